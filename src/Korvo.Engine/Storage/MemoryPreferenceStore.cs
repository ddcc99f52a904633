/*
 * Keeps preferences in one dictionary whose values are strings or boxed ints, put there by the two
 * setters. The getters test the stored type, so the last write to a key decides which of them
 * finds it.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Storage;

/// <summary>A preference store that lives only in memory, for tests of the subsystems that use one.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Ordinal comparison makes "Volume" and "volume" separate keys.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out object? value) && value is string text ? text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // After SetString("a", "5") this gives the default, as text is not parsed.
        return values.TryGetValue(key, out object? value) && value is int number ? number : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A stored null would make HasKey true while GetString still gave the default.
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// Empty because setters change the dictionary directly, leaving nothing to flush.
    /// </summary>
    public void Save()
    {
    }
}
