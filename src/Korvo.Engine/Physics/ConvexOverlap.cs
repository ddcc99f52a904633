/*
 * Answers yes or no for any pairing of box, sphere, capsule and triangle by choosing the support
 * shape in two stages: Test for the first piece, WithA for the second. Pair then places both in
 * world space and runs the narrow phase. The shapes stay generic structs throughout, so they are
 * not boxed.
 */
using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvo.Engine.Physics;

/// <summary>Boolean overlap of two convex pieces on Jitter2's narrow phase.</summary>
internal static class ConvexOverlap
{
    /// <summary>
    /// Floor for radii and box half extents, so a flat box of (1, 0, 1) is tested as (1, 0.0001,
    /// 1).
    /// </summary>
    private const float MinSize = 1e-4f;

    public static bool Test(in ConvexPiece a, in ConvexPiece b)
    {
        // The default arm takes triangles. Vertices are made relative to the first one because
        // Pair adds Position back: a vertex at x = 6 with Position at x = 5 is stored as 1.
        return a.Type switch
        {
            ShapeType.Box => WithA(new SupportPrimitives.Box(Vector3.Max(a.HalfExtents, new Vector3(MinSize)).ToJ()), a, b),
            ShapeType.Sphere => WithA(new SupportPrimitives.Sphere(MathF.Max(a.Radius, MinSize)), a, b),
            ShapeType.Capsule => WithA(new SupportPrimitives.Capsule(MathF.Max(a.Radius, MinSize), MathF.Max(a.HalfHeight, 0f)), a, b),
            _ => WithA(new TriangleSupport(JVector.Zero, (a.B - a.Position).ToJ(), (a.C - a.Position).ToJ()), a, b),
        };
    }

    private static bool WithA<TA>(in TA sa, in ConvexPiece a, in ConvexPiece b) where TA : struct, ISupportMappable
    {
        return b.Type switch
        {
            ShapeType.Box => Pair(sa, new SupportPrimitives.Box(Vector3.Max(b.HalfExtents, new Vector3(MinSize)).ToJ()), a, b),
            ShapeType.Sphere => Pair(sa, new SupportPrimitives.Sphere(MathF.Max(b.Radius, MinSize)), a, b),
            ShapeType.Capsule => Pair(sa, new SupportPrimitives.Capsule(MathF.Max(b.Radius, MinSize), MathF.Max(b.HalfHeight, 0f)), a, b),
            _ => Pair(sa, new TriangleSupport(JVector.Zero, (b.B - b.Position).ToJ(), (b.C - b.Position).ToJ()), a, b),
        };
    }

    private static bool Pair<TA, TB>(in TA sa, in TB sb, in ConvexPiece a, in ConvexPiece b)
        where TA : struct, ISupportMappable where TB : struct, ISupportMappable
    {
        JQuaternion qa = a.Rotation.ToJ();
        JQuaternion qb = b.Rotation.ToJ();
        JVector pa = a.Position.ToJ();
        JVector pb = b.Position.ToJ();
        return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
    }
}
