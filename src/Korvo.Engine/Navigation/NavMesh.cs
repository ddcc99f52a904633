using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Queries on the current world's navigation graph (<see cref="World.Current"/>). Without a world or a graph every
/// query finds nothing; bad input (non-finite positions) finds nothing and writes a warning to the world's log.
/// </summary>
public static class NavMesh
{
    private static NavigationSystem? Current => NavigationSystem.Current;

    /// <summary>The graph in use, or null.</summary>
    public static NavMeshData? data => Current?.Data;

    /// <summary>
    /// Puts a graph in use (or none), for instance one baked earlier for the same level. It belongs to the scene
    /// being built (else the active scene) and is dropped when that scene unloads.
    /// </summary>
    public static void SetData(NavMeshData? value)
    {
        NavigationSystem? system = Current;
        system?.SetData(value, value != null ? system.World.Scenes.CreationScene : null);
    }

    /// <summary>Node expansions path requests may use per frame, all agents together (default 2048).</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => Current?.IterationsPerFrame ?? 2048;
        set
        {
            if (Current is { } s) s.IterationsPerFrame = Math.Max(1, value);
        }
    }

    /// <summary>Node expansions path requests used in the last frame.</summary>
    public static int pathfindingIterationsLastFrame => Current?.IterationsLastFrame ?? 0;

    /// <summary>Path requests waiting or being searched.</summary>
    public static int pendingPathRequests => Current?.PendingCount ?? 0;

    /// <summary>The walkable point nearest <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!Ready(out NavigationSystem? system, out NavMeshData? graph)) return false;
        if (!Geometry3.IsFinite(sourcePosition) || float.IsNaN(maxDistance))
        {
            system.Warn("NavMesh.SamplePosition: ignored a position or distance that is not finite");
            return false;
        }
        if (!graph.Nearest(sourcePosition, maxDistance, -1, out _, out Vector3 point)) return false;
        hit = new NavMeshHit { position = point, distance = Vector3.Distance(point, sourcePosition), hit = true };
        return true;
    }

    /// <summary>
    /// As <see cref="SamplePosition"/>, on the largest connected part of the graph only: a spawn point there can
    /// reach the rest of the level (not a walled-in yard, a roof or a room with no way out).
    /// </summary>
    public static bool SampleMainPosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!Ready(out NavigationSystem? system, out NavMeshData? graph)) return false;
        if (!Geometry3.IsFinite(sourcePosition) || float.IsNaN(maxDistance))
        {
            system.Warn("NavMesh.SampleMainPosition: ignored a position or distance that is not finite");
            return false;
        }
        if (graph.MainComponent < 0 || !graph.Nearest(sourcePosition, maxDistance, graph.MainComponent, out _, out Vector3 point)) return false;
        hit = new NavMeshHit { position = point, distance = Vector3.Distance(point, sourcePosition), hit = true };
        return true;
    }

    /// <summary>
    /// Traces a straight walk over the graph from <paramref name="sourcePosition"/> towards
    /// <paramref name="targetPosition"/>. True when an edge stops it (the hit holds where, and the edge's normal);
    /// false when the target is reached. A source off the graph is a hit at the source.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        hit = default;
        if (!Ready(out NavigationSystem? system, out NavMeshData? graph)) return false;
        if (!Geometry3.IsFinite(sourcePosition) || !Geometry3.IsFinite(targetPosition))
        {
            system.Warn("NavMesh.Raycast: ignored a position that is not finite");
            return false;
        }
        if (!NavQuery.Place(graph, sourcePosition, out int region, out Vector3 start))
        {
            hit = new NavMeshHit { position = sourcePosition, hit = true };
            return true;
        }
        if (!graph.Walk(ref region, start, targetPosition, out float t, out int side))
        {
            Vector3 end = graph.ClampInto(region, targetPosition);
            hit = new NavMeshHit { position = end, distance = Geometry3.Distance2D(start, end) };
            return false;
        }
        Vector3 at = start + (targetPosition - start) * t;
        at = graph.ClampInto(region, at);
        Vector3 normal = side switch { 0 => -Vector3.UnitX, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => Vector3.UnitZ };
        hit = new NavMeshHit { position = at, normal = normal, distance = Geometry3.Distance2D(start, at), hit = true };
        return true;
    }

    /// <summary>
    /// Computes a path at once (outside the per-frame budget). False when there is none: the source is off the
    /// graph or the input is bad. A destination out of reach gives a partial path.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Ready(out NavigationSystem? system, out NavMeshData? graph)) return false;
        if (!Geometry3.IsFinite(sourcePosition) || !Geometry3.IsFinite(targetPosition))
        {
            system.Warn("NavMesh.CalculatePath: ignored a position that is not finite");
            return false;
        }
        path.status = NavQuery.Compute(system.SyncSearch, graph, sourcePosition, targetPosition, path.Corners);
        return path.Corners.Count > 0;
    }

    private static bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NavigationSystem? system,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NavMeshData? graph)
    {
        system = Current;
        graph = system?.Data;
        return system != null && graph != null;
    }
}
