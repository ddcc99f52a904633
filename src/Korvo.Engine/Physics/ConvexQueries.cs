/*
 * Penetration picks a support shape for the piece, PenetrationWith picks one for the cast shape,
 * and PenetrationPair runs the narrow phase and converts its result. The piece goes first and the
 * cast shape second all the way down, and the meaning of the normal and point depends on that
 * order.
 */
using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvo.Engine.Physics;

/// <summary>Penetration between a cast shape and a convex piece, on Jitter2's narrow phase (the fallback for deep box overlaps).</summary>
internal static class ConvexQueries
{
    /// <summary>
    /// Lower limit for radii and box half extents, which keeps zero-sized shapes from collapsing to
    /// a point or a plane.
    /// </summary>
    private const float MinSize = 1e-4f;

    /// <summary>
    /// Signed distance between the shape and the piece: positive <paramref name="depth"/> is overlap. Moving the
    /// shape by <paramref name="normal"/> × depth separates them; <paramref name="point"/> is on the piece.
    /// </summary>
    public static bool Penetration(in CastShape shape, in ConvexPiece piece, out Vector3 normal, out float depth, out Vector3 point)
    {
        return piece.Type switch
        {
            ShapeType.Box => PenetrationWith(new SupportPrimitives.Box(Vector3.Max(piece.HalfExtents, new Vector3(MinSize)).ToJ()), piece, shape, out normal, out depth, out point),
            ShapeType.Sphere => PenetrationWith(new SupportPrimitives.Sphere(MathF.Max(piece.Radius, MinSize)), piece, shape, out normal, out depth, out point),
            ShapeType.Capsule => PenetrationWith(new SupportPrimitives.Capsule(MathF.Max(piece.Radius, MinSize), MathF.Max(piece.HalfHeight, 0f)), piece, shape, out normal, out depth, out point),
            _ => PenetrationWith(Triangle(piece), piece, shape, out normal, out depth, out point),
        };
    }

    /// <summary>
    /// Vertices are offsets from the first vertex, since the piece's Position is applied later as
    /// the translation.
    /// </summary>
    private static TriangleSupport Triangle(in ConvexPiece p) =>
        new(JVector.Zero, (p.B - p.Position).ToJ(), (p.C - p.Position).ToJ());

    private static bool PenetrationWith<TA>(in TA a, in ConvexPiece piece, in CastShape shape, out Vector3 normal, out float depth, out Vector3 point)
        where TA : struct, ISupportMappable
    {
        // A cast shape has only two forms: without a straight middle part it is a sphere,
        // otherwise a capsule.
        if (shape.HalfHeight <= 0f)
        {
            var s = new SupportPrimitives.Sphere(MathF.Max(shape.Radius, MinSize));
            return PenetrationPair(a, s, piece, shape, out normal, out depth, out point);
        }
        var c = new SupportPrimitives.Capsule(MathF.Max(shape.Radius, MinSize), shape.HalfHeight);
        return PenetrationPair(a, c, piece, shape, out normal, out depth, out point);
    }

    private static bool PenetrationPair<TA, TB>(in TA a, in TB b, in ConvexPiece piece, in CastShape shape, out Vector3 normal, out float depth, out Vector3 point)
        where TA : struct, ISupportMappable where TB : struct, ISupportMappable
    {
        JQuaternion qa = piece.Rotation.ToJ();
        JQuaternion qb = shape.Rotation.ToJ();
        JVector pa = piece.Position.ToJ();
        JVector pb = shape.Center.ToJ();
        // Swapping the two shapes would reverse the normal and put the reported point on the cast
        // shape instead of the piece.
        bool ok = NarrowPhase.Collision(a, b, qa, qb, pa, pb, out JVector pointA, out _, out JVector n, out float pen);
        normal = n.ToN();
        depth = pen;
        point = pointA.ToN();
        // True means the numbers are usable, not that the shapes overlap; the sign of depth tells
        // that. The out values are written even on false, when they may be NaN or infinite, so
        // callers must check the result first.
        return ok && float.IsFinite(pen) && Geometry.IsFinite(normal);
    }
}
