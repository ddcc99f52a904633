/*
 * Holds a box as its lowest and highest corners and offers the bounds arithmetic that the
 * hierarchy's build relies on. Boxes are usually grown from Empty with Encapsulate, which changes
 * the struct in place, while the other operations return new values. The constructor does not
 * order its corners, so IsValid tells whether Min really lies below Max.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Inverted on purpose, so the first Encapsulate replaces both corners: adding (2, 3, 4) gives
    /// Min = Max = (2, 3, 4). Until then IsValid is false.
    /// </summary>
    public static Aabb Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Size => Max - Min;

    public readonly bool IsValid => Min.X <= Max.X && Min.Y <= Max.Y && Min.Z <= Max.Z;

    public static Aabb FromPoints(Vector3 a, Vector3 b, Vector3 c) =>
        new(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));

    public static Aabb FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public void Encapsulate(Vector3 point)
    {
        Min = Vector3.Min(Min, point);
        Max = Vector3.Max(Max, point);
    }

    public void Encapsulate(in Aabb other)
    {
        Min = Vector3.Min(Min, other.Min);
        Max = Vector3.Max(Max, other.Max);
    }

    public readonly Aabb Expanded(Vector3 amount) => new(Min - amount, Max + amount);

    /// <summary>The box swept along a displacement.</summary>
    public readonly Aabb Swept(Vector3 displacement) =>
        new(Vector3.Min(Min, Min + displacement), Vector3.Max(Max, Max + displacement));

    /// <summary>
    /// Bounds are inclusive, so boxes that merely share a face, edge or corner overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly float SurfaceArea
    {
        get
        {
            // Clamping gives an inverted box, such as Empty, an area of 0; otherwise two negative
            // sides would multiply to a positive area.
            Vector3 d = Vector3.Max(Max - Min, Vector3.Zero);
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    /// <summary>Bounds of a box with the given half extents turned by a rotation.</summary>
    public static Aabb OfOrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world axis sums the absolute share of every local half extent. Half extents (1, 1,
        // 1) turned 45 degrees about Z reach 0.707 + 0.707 = 1.414 on X and Y, and 1 on Z.
        Vector3 e = new(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return FromCenter(center, e);
    }

    /// <summary>Bounds of a box given in a local frame, transformed by an affine matrix.</summary>
    public static Aabb Transform(in Aabb local, in Matrix4x4 m)
    {
        // The centre takes the whole matrix including translation, the half extents only the
        // absolute 3x3 part, so a mirroring scale of -2 still doubles the size.
        Vector3 c = Vector3.Transform(local.Center, m);
        Vector3 h = (local.Max - local.Min) * 0.5f;
        Vector3 e = new(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return FromCenter(c, e);
    }
}
