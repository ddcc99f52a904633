using System.Collections.Generic;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Keeps baked graphs by what they were baked from (the level's geometry and the settings), so building the same
/// level again, in another world or after a reload, reuses the graph instead of baking it. Safe to share between
/// worlds on different threads.
/// </summary>
public sealed class NavMeshCache
{
    private readonly Dictionary<ulong, NavMeshData> entries = [];
    private readonly object gate = new();

    public int Count
    {
        get
        {
            lock (gate) return entries.Count;
        }
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    internal bool TryGet(ulong key, out NavMeshData? data)
    {
        lock (gate) return entries.TryGetValue(key, out data);
    }

    /// <summary>Keeps <paramref name="data"/> unless an equal bake got there first; returns the one kept.</summary>
    internal NavMeshData GetOrAdd(ulong key, NavMeshData data)
    {
        lock (gate)
        {
            if (entries.TryGetValue(key, out NavMeshData? kept)) return kept;
            entries[key] = data;
            return data;
        }
    }
}
