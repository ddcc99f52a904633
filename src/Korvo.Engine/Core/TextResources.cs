using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// Text resources by path ("Localisation/English"), registered by content. Paths are names, never file paths:
/// nothing here touches the file system.
/// </summary>
public sealed class TextResources
{
    private readonly Dictionary<string, Func<string?>> _sources = new(StringComparer.Ordinal);

    /// <summary>The current world's resources (each world has one, created on first use).</summary>
    public static TextResources Current =>
        (World.Current ?? throw new InvalidOperationException("Resources are read inside a world step or world.Enter()."))
            .Services.GetOrCreate(static () => new TextResources());

    public void Register(string path, Func<string?> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(load);
        _sources[path] = load;
    }

    public void Register(string path, string text) => Register(path, () => text);

    public bool Contains(string path) => path is not null && _sources.ContainsKey(path);

    /// <summary>The registered paths that start with <paramref name="prefix"/>, in ordinal order.</summary>
    public IReadOnlyList<string> PathsUnder(string prefix)
    {
        var paths = new List<string>();
        foreach (string path in _sources.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(path);
            }
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>The text, or null when no resource has this path.</summary>
    public string? Load(string path) => path is not null && _sources.TryGetValue(path, out Func<string?>? load) ? load() : null;
}
