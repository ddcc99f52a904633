/*
 * Holds small vector helpers for navigation. The main one measures a segment against a triangle: 0
 * if they cross, otherwise the least of the distances from both segment ends to the triangle and
 * from the segment to its three edges.
 */
using System;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Navigation;

internal static class Geometry3
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static float Distance2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Squared distance between segment ab and triangle pqs (0 when they cross).</summary>
    public static float SegmentTriangleDistanceSquared(Vector3 a, Vector3 b, Vector3 p, Vector3 q, Vector3 s)
    {
        // Must be tested separately: a segment through the middle of a large triangle can have its
        // ends and all edges far away.
        if (SegmentCrossesTriangle(a, b, p, q, s)) return 0f;
        float best = Vector3.DistanceSquared(a, Geometry.ClosestPointOnTriangle(a, p, q, s));
        best = MathF.Min(best, Vector3.DistanceSquared(b, Geometry.ClosestPointOnTriangle(b, p, q, s)));
        best = MathF.Min(best, SegmentSegment(a, b, p, q));
        best = MathF.Min(best, SegmentSegment(a, b, q, s));
        best = MathF.Min(best, SegmentSegment(a, b, s, p));
        return best;
    }

    private static float SegmentSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Geometry.ClosestPointsSegments(a, b, c, d, out Vector3 x, out Vector3 y);
        return Vector3.DistanceSquared(x, y);
    }

    /// <summary>Möller–Trumbore, limited to the segment.</summary>
    private static bool SegmentCrossesTriangle(Vector3 a, Vector3 b, Vector3 p, Vector3 q, Vector3 s)
    {
        Vector3 dir = b - a;
        Vector3 e1 = q - p, e2 = s - p;
        Vector3 h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // The segment is parallel or the triangle degenerate, so there is no usable inverse; the
        // caller's end and edge distances still cover a segment lying in the plane.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 o = a - p;
        float u = Vector3.Dot(o, h) * inv;
        // u and w weigh the hit towards q and s; inside means neither is negative and their sum is
        // at most 1.
        if (u < 0f || u > 1f) return false;
        Vector3 k = Vector3.Cross(o, e1);
        float w = Vector3.Dot(dir, k) * inv;
        if (w < 0f || u + w > 1f) return false;
        float t = Vector3.Dot(e2, k) * inv;
        return t >= 0f && t <= 1f;
    }
}
