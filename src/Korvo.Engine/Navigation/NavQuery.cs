using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>Placing points on the graph and running a whole path search at once.</summary>
internal static class NavQuery
{
    /// <summary>The region a standing agent (feet at p) is on, with p moved into it.</summary>
    public static bool Place(NavMeshData d, Vector3 p, out int region, out Vector3 point)
    {
        NavMeshBuildSettings s = d.Settings;
        region = d.Locate(p, below: s.agentHeight, above: s.agentClimb + d.CellSize);
        if (region >= 0)
        {
            point = d.ClampInto(region, p);
            return true;
        }
        return d.Nearest(p, s.agentHeight, -1, out region, out point);
    }

    /// <summary>How far from a destination the graph is searched before it counts as out of reach.</summary>
    public static float GoalReach(NavMeshData d) => MathF.Max(2f * d.Settings.agentHeight, 4f);

    /// <summary>
    /// Where a path from <paramref name="startRegion"/> towards <paramref name="goal"/> should end. False (partial)
    /// when the destination is off the graph or cut off from the start; the end is then the reachable point nearest it.
    /// </summary>
    public static bool ResolveGoal(NavMeshData d, int startRegion, Vector3 goal, out int goalRegion, out Vector3 goalPoint)
    {
        int component = d.Regions[startRegion].Component;
        bool exact = Place(d, goal, out goalRegion, out goalPoint) ||
                     d.Nearest(goal, GoalReach(d), -1, out goalRegion, out goalPoint);
        if (exact && d.Regions[goalRegion].Component == component) return true;
        if (!d.Nearest(goal, float.PositiveInfinity, component, out goalRegion, out goalPoint))
        {
            goalRegion = startRegion;
            goalPoint = d.ClampInto(startRegion, goal);
        }
        return false;
    }

    /// <summary>A whole search at once; the corners go to <paramref name="corners"/>.</summary>
    public static NavMeshPathStatus Compute(PathSearch search, NavMeshData d, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!Geometry3.IsFinite(start) || !Geometry3.IsFinite(goal)) return NavMeshPathStatus.PathInvalid;
        if (!Place(d, start, out int startRegion, out Vector3 startPoint)) return NavMeshPathStatus.PathInvalid;
        return Compute(search, d, startRegion, startPoint, goal, corners);
    }

    public static NavMeshPathStatus Compute(PathSearch search, NavMeshData d, int startRegion, Vector3 startPoint, Vector3 goal, List<Vector3> corners)
    {
        bool exact = ResolveGoal(d, startRegion, goal, out int goalRegion, out Vector3 goalPoint);
        search.Begin(d, startRegion, startPoint, goalRegion, goalPoint);
        while (search.Running) search.Step(int.MaxValue);
        search.Finish(corners);
        return exact && search.Reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }
}
