using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// String pulling through a corridor of portals (the "simple stupid funnel"): the shortest line through every
/// portal, bending only at portal ends. Works in the horizontal plane; corners keep the heights of the portal ends.
/// The first portal is the start point twice, the last the end point twice.
/// </summary>
internal static class Funnel
{
    private const float Same = 1e-10f;

    /// <summary>Cross product in the horizontal plane (x right, z up): positive when b lies counter-clockwise of a.</summary>
    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    private static bool Equal2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < Same;
    }

    public static void Pull(List<Vector3> lefts, List<Vector3> rights, List<Vector3> corners)
    {
        int n = lefts.Count;
        Vector3 apex = lefts[0], left = lefts[0], right = rights[0];
        int leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < n; i++)
        {
            Vector3 pl = lefts[i], pr = rights[i];
            // Does the new right end narrow the funnel?
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (Equal2D(apex, right) || Cross(pr - apex, left - apex) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // It crossed the left edge: the left end is a corner and the new apex.
                    apex = left;
                    Add(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }
            // Does the new left end narrow the funnel?
            if (Cross(pl - apex, left - apex) >= 0f)
            {
                if (Equal2D(apex, left) || Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    Add(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }
        Add(corners, lefts[n - 1]);
    }

    private static void Add(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Equal2D(corners[^1], p) && System.MathF.Abs(corners[^1].Y - p.Y) < 1e-4f) return;
        corners.Add(p);
    }
}
