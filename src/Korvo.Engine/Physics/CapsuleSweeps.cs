using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// Closed-form distance and sweep tests of a capsule (segment a–b grown by a radius) against triangles,
/// segments (capsules) and points (spheres). A sweep moves the capsule by a displacement and returns the first
/// touch as a fraction of it, the surface normal there (facing the capsule) and the contact point on the
/// other shape. Sweeps assume the shapes do not touch at the start; test the distance first.
/// </summary>
internal static class CapsuleSweeps
{
    private const float Epsilon = 1e-6f;

    // ------------------------------------------------------------ distances

    /// <summary>Closest points between segment a–b and triangle p0 p1 p2; returns the distance.</summary>
    public static float SegmentTriangle(Vector3 a, Vector3 b, Vector3 p0, Vector3 p1, Vector3 p2, out Vector3 onSegment, out Vector3 onTriangle)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float nl = n.Length();
        if (nl > Epsilon)
        {
            n /= nl;
            float da = Vector3.Dot(a - p0, n), db = Vector3.Dot(b - p0, n);
            if (da * db <= 0f && da != db)
            {
                // The segment crosses the plane: distance 0 if the crossing is inside.
                Vector3 x = a + (b - a) * (da / (da - db));
                if (Inside(x, p0, p1, p2, n))
                {
                    onSegment = onTriangle = x;
                    return 0f;
                }
            }
        }
        float best = float.MaxValue;
        onSegment = a;
        onTriangle = p0;
        Consider(a, Geometry.ClosestPointOnTriangle(a, p0, p1, p2), ref best, ref onSegment, ref onTriangle);
        Consider(b, Geometry.ClosestPointOnTriangle(b, p0, p1, p2), ref best, ref onSegment, ref onTriangle);
        Geometry.ClosestPointsSegments(a, b, p0, p1, out Vector3 s, out Vector3 q);
        Consider(s, q, ref best, ref onSegment, ref onTriangle);
        Geometry.ClosestPointsSegments(a, b, p1, p2, out s, out q);
        Consider(s, q, ref best, ref onSegment, ref onTriangle);
        Geometry.ClosestPointsSegments(a, b, p2, p0, out s, out q);
        Consider(s, q, ref best, ref onSegment, ref onTriangle);
        return MathF.Sqrt(best);
    }

    private static void Consider(Vector3 s, Vector3 q, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = Vector3.DistanceSquared(s, q);
        if (d >= best) return;
        best = d;
        onSegment = s;
        onTriangle = q;
    }

    private static bool Inside(Vector3 x, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
    {
        const float slack = -1e-5f;
        return Vector3.Dot(Vector3.Cross(p1 - p0, x - p0), n) >= slack &&
               Vector3.Dot(Vector3.Cross(p2 - p1, x - p1), n) >= slack &&
               Vector3.Dot(Vector3.Cross(p0 - p2, x - p2), n) >= slack;
    }

    /// <summary>
    /// Closest points between segment a–b and a box (centre, rotation, half extents); returns the distance,
    /// 0 when the segment enters the box (then the points are where it does).
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, Vector3 center, Quaternion rotation, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        Quaternion inv = Quaternion.Conjugate(rotation);
        Vector3 la = Vector3.Transform(a - center, inv), lb = Vector3.Transform(b - center, inv);
        float d = SegmentAabb(la, lb, half, out Vector3 ls, out Vector3 lq);
        onSegment = center + Vector3.Transform(ls, rotation);
        onBox = center + Vector3.Transform(lq, rotation);
        return d;
    }

    private static float SegmentAabb(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        // Does the segment enter the box?
        Vector3 dir = b - a;
        float t0 = 0f, t1 = 1f;
        bool enters = true;
        for (int i = 0; i < 3 && enters; i++)
        {
            float o = RayTests.Component(a, i), dd = RayTests.Component(dir, i), hi = RayTests.Component(h, i);
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (o < -hi || o > hi) enters = false;
                continue;
            }
            float u = (-hi - o) / dd, w = (hi - o) / dd;
            if (u > w) (u, w) = (w, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, w);
            if (t0 > t1) enters = false;
        }
        if (enters)
        {
            onSegment = onBox = a + dir * t0;
            return 0f;
        }
        float best = float.MaxValue;
        onSegment = a;
        onBox = a;
        Consider(a, Vector3.Clamp(a, -h, h), ref best, ref onSegment, ref onBox);
        Consider(b, Vector3.Clamp(b, -h, h), ref best, ref onSegment, ref onBox);
        // The twelve edges: for each axis, the four edges running along it.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                float s1 = (corner & 1) != 0 ? 1f : -1f, s2 = (corner & 2) != 0 ? 1f : -1f;
                Vector3 p, q;
                switch (axis)
                {
                    case 0:
                        p = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                        q = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                        break;
                    case 1:
                        p = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                        q = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                        break;
                    default:
                        p = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                        q = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                        break;
                }
                Geometry.ClosestPointsSegments(a, b, p, q, out Vector3 sp, out Vector3 sq);
                Consider(sp, sq, ref best, ref onSegment, ref onBox);
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// First touch of the moving capsule with a box, by conservative advancement: the distance along a
    /// straight move is convex, so Newton steps from the start never pass the first contact.
    /// </summary>
    public static bool Box(Vector3 a, Vector3 b, float r, Vector3 v, Vector3 center, Quaternion rotation, Vector3 half, out float fraction, out Vector3 normal, out Vector3 point)
    {
        fraction = 0f;
        normal = default;
        point = default;
        float t = 0f;
        for (int iteration = 0; iteration < 24; iteration++)
        {
            Vector3 shift = v * t;
            float d = SegmentBox(a + shift, b + shift, center, rotation, half, out Vector3 onAxis, out Vector3 onBox);
            if (d <= 1e-6f) return false; // overlapping: not a sweep contact
            Vector3 n = (onAxis - onBox) / d;
            float gap = d - r;
            if (gap <= 1e-4f)
            {
                fraction = t;
                normal = n;
                point = onBox;
                return true;
            }
            float closing = -Vector3.Dot(v, n);
            if (closing <= 1e-9f) return false; // moving apart: a convex distance only grows from here
            t += gap / closing;
            if (t > 1f) return false;
        }
        // Not settled (a grazing move): stop where it got, which is still short of any contact.
        Vector3 at = v * t;
        float last = SegmentBox(a + at, b + at, center, rotation, half, out Vector3 axisPoint, out Vector3 boxPoint);
        if (last <= 1e-6f) return false;
        fraction = t;
        normal = (axisPoint - boxPoint) / last;
        point = boxPoint;
        return true;
    }

    // ------------------------------------------------------------ sweeps

    /// <summary>First touch of the moving capsule (a–b, radius r, moved by v) with a triangle.</summary>
    public static bool Triangle(Vector3 a, Vector3 b, float r, Vector3 v, Vector3 p0, Vector3 p1, Vector3 p2, out float fraction, out Vector3 normal, out Vector3 point)
    {
        fraction = float.MaxValue;
        normal = default;
        point = default;
        float length = v.Length();
        if (length < Epsilon) return false;
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float nl = n.Length();
        if (nl < Epsilon) return false;
        n /= nl;
        // An end sphere meeting the face.
        Face(a, r, v, p0, p1, p2, n, ref fraction, ref normal, ref point);
        Face(b, r, v, p0, p1, p2, n, ref fraction, ref normal, ref point);
        // The capsule meeting an edge or a corner.
        Segment(a, b, r, v, length, p0, p1, ref fraction, ref normal, ref point);
        Segment(a, b, r, v, length, p1, p2, ref fraction, ref normal, ref point);
        Segment(a, b, r, v, length, p2, p0, ref fraction, ref normal, ref point);
        return fraction <= 1f;
    }

    /// <summary>First touch of the moving capsule with a static capsule c–d of radius <paramref name="rc"/>.</summary>
    public static bool Capsule(Vector3 a, Vector3 b, float r, Vector3 v, Vector3 c, Vector3 d, float rc, out float fraction, out Vector3 normal, out Vector3 point)
    {
        fraction = float.MaxValue;
        normal = default;
        point = default;
        float length = v.Length();
        if (length < Epsilon) return false;
        Segment(a, b, r + rc, v, length, c, d, ref fraction, ref normal, ref point);
        if (fraction > 1f) return false;
        point -= normal * rc; // the contact lies on the static capsule's surface, not its axis
        return true;
    }

    private static void Face(Vector3 e, float r, Vector3 v, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n, ref float best, ref Vector3 normal, ref Vector3 point)
    {
        float d0 = Vector3.Dot(e - p0, n);
        float side = d0 >= 0f ? 1f : -1f;
        float distance = d0 * side;
        float approach = Vector3.Dot(v, n) * side;
        if (approach >= -Epsilon || distance < r) return;
        float t = (distance - r) / -approach;
        if (t >= best || t > 1f) return;
        Vector3 q = e + v * t - n * (side * r);
        if (!Inside(q, p0, p1, p2, n)) return;
        best = t;
        normal = n * side;
        point = q;
    }

    /// <summary>The moving segment a–b (radius r, moved by v) against a static segment c–d.</summary>
    private static void Segment(Vector3 a, Vector3 b, float r, Vector3 v, float length, Vector3 c, Vector3 d, ref float best, ref Vector3 normal, ref Vector3 point)
    {
        Vector3 dir = v / length;
        float limit = MathF.Min(best, 1f) * length;
        // Moving end points against the static segment's capsule.
        if (RayTests.Capsule(new QueryRay(a, dir), c, d, r, limit, out float th, out Vector3 nh) && th / length < best)
        {
            best = th / length;
            normal = nh;
            point = Geometry.ClosestPointOnSegment(c, d, a + v * best);
            limit = th;
        }
        if (RayTests.Capsule(new QueryRay(b, dir), c, d, r, limit, out th, out nh) && th / length < best)
        {
            best = th / length;
            normal = nh;
            point = Geometry.ClosestPointOnSegment(c, d, b + v * best);
            limit = th;
        }
        // Static end points against the moving segment (seen from the segment, they move by −v).
        if (RayTests.Capsule(new QueryRay(c, -dir), a, b, r, limit, out th, out nh) && th / length < best)
        {
            best = th / length;
            normal = -nh;
            point = c;
            limit = th;
        }
        if (RayTests.Capsule(new QueryRay(d, -dir), a, b, r, limit, out th, out nh) && th / length < best)
        {
            best = th / length;
            normal = -nh;
            point = d;
        }
        // Interiors: the two lines come within r of each other along their common normal.
        Vector3 u = b - a, w = d - c;
        Vector3 m = Vector3.Cross(u, w);
        float ml = m.Length();
        if (ml <= 1e-5f * MathF.Max(1e-6f, u.Length() * w.Length())) return; // parallel: the end points cover it
        m /= ml;
        float s0 = Vector3.Dot(a - c, m);
        float side = s0 >= 0f ? 1f : -1f;
        float distance = s0 * side;
        float approach = Vector3.Dot(v, m) * side;
        if (approach >= -Epsilon || distance < r) return;
        float t = (distance - r) / -approach;
        if (t >= best || t > 1f) return;
        Vector3 at = a + v * t;
        if (!LineParameters(at, u, c, w, out float ps, out float pq) || ps < 0f || ps > 1f || pq < 0f || pq > 1f) return;
        best = t;
        normal = m * side;
        point = c + w * pq;
    }

    /// <summary>Parameters of the closest points of lines p + u·s and q + w·t.</summary>
    private static bool LineParameters(Vector3 p, Vector3 u, Vector3 q, Vector3 w, out float s, out float t)
    {
        Vector3 r = p - q;
        float a = Vector3.Dot(u, u), b = Vector3.Dot(u, w), c = Vector3.Dot(w, w);
        float d = Vector3.Dot(u, r), e = Vector3.Dot(w, r);
        float denom = a * c - b * b;
        s = t = 0f;
        if (denom < 1e-12f) return false;
        s = (b * e - c * d) / denom;
        t = (a * e - b * d) / denom;
        return true;
    }
}
