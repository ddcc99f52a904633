/*
 * Stateless helpers for directions, projections, angles in degrees and smoothing on Vector3.
 * Normalized returns exactly zero when a vector is too short to have a direction, and Slerp here,
 * like several Quat methods, tests for that zero to choose a fallback. SmoothDamp runs the scalar
 * version on each axis and writes the velocity back, so the caller must keep that variable between
 * steps.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Maths;

/// <summary>Vector helpers that System.Numerics lacks; every one is safe for zero-length input.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        // Lengths up to 1E-05 count as no direction, which also avoids dividing by zero. Callers
        // compare the result with Vector3.Zero, so keep it exact.
        return length > 1E-05f ? v / length : Vector3.Zero;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // The zero test matters when maxDistanceDelta is negative: the first test then fails, and
        // the division below would give NaN.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        // Comparing squares saves the square root for vectors already short enough. With a limit
        // of 5, (6, 0, 8) becomes (3, 0, 4).
        if (lengthSquared > maxLength * maxLength && lengthSquared > 0f)
        {
            return v / MathF.Sqrt(lengthSquared) * maxLength;
        }
        return v;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) gives 6 / 4 = 1.5, hence (3, 0, 0).
        return sqr < 1E-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// With a near-zero normal the projection is zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1E-15f)
        {
            return 0f;
        }
        // Rounding can push the cosine slightly past 1, and Acos would then return NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from one direction to another, signed by the turn around <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Forward to Right around Up gives 90, and the reverse gives -90. A zero sign, as for
        // opposite directions, leaves the angle positive.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0f ? -angle : angle;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Each axis is smoothed alone, so maxSpeed applies per axis and not to the vector's
        // length, and one axis can snap to its target while the others still move.
        float vx = currentVelocity.X, vy = currentVelocity.Y, vz = currentVelocity.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        currentVelocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Spherical interpolation of directions, interpolating length linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float lengthA = a.Length();
        float lengthB = b.Length();
        // A near-zero vector has no direction to turn from or to, so the blend is a straight line.
        if (lengthA < 1E-06f || lengthB < 1E-06f)
        {
            return Vector3.Lerp(a, b, t);
        }
        Vector3 dirA = a / lengthA;
        Vector3 dirB = b / lengthB;
        float dot = Math.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of dirB perpendicular to dirA; together they span the plane of the turn.
        Vector3 relative = Normalized(dirB - dirA * dot);
        if (relative == Vector3.Zero)
        {
            // Parallel directions leave no perpendicular part, so a substitute is built. It
            // matters for opposite ones, which need some plane to turn through: Forward to Back at
            // 0.5 passes through Left. Right replaces Up when dirA is nearly vertical, where the
            // cross product with Up would vanish.
            relative = Normalized(Vector3.Cross(dirA, MathF.Abs(dirA.Y) < 0.99f ? Up : Right));
        }
        Vector3 direction = dirA * MathF.Cos(theta) + relative * MathF.Sin(theta);
        // Direction and length blend separately: (2, 0, 0) to (0, 4, 0) at 0.5 points along the
        // diagonal with length 3.
        return direction * Mathf.LerpUnclamped(lengthA, lengthB, t);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
