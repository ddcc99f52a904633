/*
 * Solves ray hits on a sphere, box, capsule and triangle in closed form, without shared state. The
 * ray's direction must have unit length: then t is a distance along the ray, and the sphere and
 * capsule quadratics can drop a factor. Capsule tests its wall as a cylinder and hands its round
 * ends to Sphere. The outputs count only when the result is true, as Sphere can return false with
 * t already set.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// Exact ray tests against primitive shapes. A ray starting inside a solid shape does not hit it, so a shot
/// fired from within a trigger or a body passes out through it. Normals face the ray.
/// </summary>
internal static class RayTests
{
    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root. With the origin 5 from the centre, heading at
    /// it, and radius 1: b = -5, c = 24, disc = 1, so t = 4.
    /// </summary>
    public static bool Sphere(in QueryRay ray, Vector3 center, float radius, float tMax, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        Vector3 m = ray.Origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, ray.Direction);
        // The origin is outside here, so a positive b means the ray is moving away from the
        // centre.
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > tMax) return false;
        if (t < 0f) t = 0f;
        normal = SafeNormal(ray.At(t) - center, -ray.Direction);
        return true;
    }

    /// <summary>Box test with the world-to-box rotation given as a matrix (none when <paramref name="aligned"/>).</summary>
    public static bool Box(in QueryRay ray, Vector3 center, Quaternion rotation, in Matrix4x4 worldToBox, bool aligned, Vector3 halfExtents, float tMax, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        // Only the rotation is applied, so the centre is subtracted first. Rotation keeps lengths,
        // so t needs no conversion back.
        Vector3 o = aligned ? ray.Origin - center : Vector3.TransformNormal(ray.Origin - center, worldToBox);
        Vector3 d = aligned ? ray.Direction : Vector3.TransformNormal(ray.Direction, worldToBox);
        if (MathF.Abs(o.X) <= halfExtents.X && MathF.Abs(o.Y) <= halfExtents.Y && MathF.Abs(o.Z) <= halfExtents.Z) return false;
        float tEnter = 0f;
        float tExit = tMax;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i);
            float di = Component(d, i);
            float hi = Component(halfExtents, i);
            // Parallel to this pair of faces: dividing would give infinities or NaN, and only the
            // origin's place between them matters.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-hi - oi) * inv1;
            float t2 = (hi - oi) * inv1;
            float s = -1f;
            // A swap means the ray runs towards negative and enters by the positive face. With oi
            // = 5, di = -1, hi = 1, t1 = 6 and t2 = 4 trade places and the normal is +1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // No face was crossed ahead of the origin, so there is none to take a normal from.
        if (axis < 0) return false;
        t = tEnter;
        Vector3 local = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = aligned ? local : Vector3.Transform(local, rotation);
        return true;
    }

    /// <summary>Capsule around the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static bool Capsule(in QueryRay ray, Vector3 a, Vector3 b, float radius, float tMax, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (Geometry.SegmentPointDistanceSquared(a, b, ray.Origin) <= radius * radius) return false;
        Vector3 ab = b - a;
        Vector3 ao = ray.Origin - a;
        float abLen2 = Vector3.Dot(ab, ab);
        float best = float.MaxValue;
        if (abLen2 > 1e-12f)
        {
            // Infinite cylinder about the axis, then clip to the segment.
            float abd = Vector3.Dot(ab, ray.Direction);
            float abo = Vector3.Dot(ab, ao);
            // The quadratic is multiplied through by abLen2 to avoid a division. A qa near zero
            // means the ray runs along the axis, where only the ends can be hit.
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, ray.Direction) - abo * abd;
            float qc = abLen2 * Vector3.Dot(ao, ao) - abo * abo - radius * radius * abLen2;
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis scaled by abLen2, so 0 to abLen2 spans the segment.
                    float s = abo + tc * abd;
                    if (tc >= 0f && s >= 0f && s <= abLen2) best = tc;
                }
            }
        }
        if (Sphere(ray, a, radius, tMax, out float ta, out _) && ta < best) best = ta;
        if (Sphere(ray, b, radius, tMax, out float tb, out _) && tb < best) best = tb;
        if (best > tMax) return false;
        t = best;
        Vector3 p = ray.At(t);
        Vector3 closest = Geometry.ClosestPointOnSegment(a, b, p);
        normal = SafeNormal(p - closest, -ray.Direction);
        return true;
    }

    /// <summary>Two-sided triangle test (Möller–Trumbore); the normal is turned to face the ray.</summary>
    public static bool Triangle(in QueryRay ray, Vector3 a, Vector3 b, Vector3 c, float tMax, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        Vector3 p = Vector3.Cross(ray.Direction, e2);
        float det = Vector3.Dot(e1, p);
        // A tiny determinant means a ray parallel to the plane or a triangle without area; testing
        // its size keeps both sides hittable.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        Vector3 s = ray.Origin - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(ray.Direction, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float tt = Vector3.Dot(e2, q) * invDet;
        if (tt < 0f || tt > tMax) return false;
        t = tt;
        Vector3 n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, ray.Direction) > 0f) n = -n;
        normal = Vector3.Normalize(n);
        return true;
    }

    internal static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Uses the fallback for vectors shorter than about 1e-10, where dividing by the length could
    /// give NaN.
    /// </summary>
    internal static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len2 = v.LengthSquared();
        return len2 > 1e-20f ? v / MathF.Sqrt(len2) : fallback;
    }
}
