using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// Writes at most one line per key per interval and counts the rest, so a peer that repeats a bad request
/// cannot fill the log. The count of what was held back is written with the next line of that key.
/// </summary>
public sealed class RateLimitedLog
{
    private readonly Log _log;
    private readonly Func<float> _now;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public RateLimitedLog(Log log, Func<float> now, float intervalSeconds = 1f)
    {
        _log = log;
        _now = now;
        IntervalSeconds = intervalSeconds;
    }

    public float IntervalSeconds { get; }

    /// <summary>Keys kept at most; the stalest are forgotten first so a flood of keys stays bounded.</summary>
    public int MaxKeys { get; set; } = 4096;

    /// <summary>Lines held back in all since the log was made.</summary>
    public long Suppressed { get; private set; }

    /// <summary>Writes <paramref name="text"/> unless a line of <paramref name="key"/> was written within the interval; true when written.</summary>
    public bool Write(LogLevel level, string key, string text)
    {
        float now = _now();
        if (_entries.TryGetValue(key, out Entry entry) && now - entry.LastWritten < IntervalSeconds && now >= entry.LastWritten)
        {
            entry.Held++;
            _entries[key] = entry;
            Suppressed++;
            return false;
        }

        if (entry.Held > 0)
        {
            text += $" ({entry.Held} more like it not logged)";
        }

        if (_entries.Count >= MaxKeys && !_entries.ContainsKey(key))
        {
            ForgetStalest(now);
        }

        _entries[key] = new Entry(now, 0);
        _log.Write(level, text);
        return true;
    }

    public bool Warning(string key, string text) => Write(LogLevel.Warning, key, text);

    private void ForgetStalest(float now)
    {
        // Past the interval an entry only carries its held count; dropping it loses at most that count.
        var stale = new List<string>();
        foreach (KeyValuePair<string, Entry> pair in _entries)
        {
            if (now - pair.Value.LastWritten >= IntervalSeconds)
            {
                stale.Add(pair.Key);
            }
        }

        if (stale.Count == 0)
        {
            _entries.Clear();
            return;
        }

        foreach (string key in stale)
        {
            _entries.Remove(key);
        }
    }

    private record struct Entry(float LastWritten, int Held);
}
