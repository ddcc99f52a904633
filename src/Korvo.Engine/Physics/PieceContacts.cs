using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>Distance and sweep of an upright capsule's axis against one convex piece of the scene.</summary>
internal static class PieceContacts
{
    /// <summary>
    /// Distance from the capsule's axis to a piece (so the surface gap is this minus the radius), the normal
    /// from the piece toward the capsule, and the nearest point on the piece. Closed form for triangles,
    /// capsules and spheres; boxes go through the general convex test.
    /// </summary>
    public static bool Separation(in ConvexPiece p, Vector3 a, Vector3 b, Quaternion rotation, float radius, out float distance, out Vector3 normal, out Vector3 point)
    {
        Vector3 center = (a + b) * 0.5f;
        switch (p.Type)
        {
            case ShapeType.Box:
                {
                    distance = CapsuleSweeps.SegmentBox(a, b, p.Position, p.Rotation, p.HalfExtents, out Vector3 onAxis, out point);
                    if (distance > 1e-6f)
                    {
                        normal = (onAxis - point) / distance;
                        return true;
                    }
                    // The axis is inside the box: ask the general convex test for the way out.
                    var shape = new CastShape(center, rotation, radius, Vector3.Distance(a, b) * 0.5f);
                    if (!ConvexQueries.Penetration(shape, p, out normal, out float depth, out point)) return false;
                    distance = radius - depth;
                    return true;
                }
            case ShapeType.Sphere:
            case ShapeType.Capsule:
                {
                    Vector3 axis = Vector3.Transform(Vector3.UnitY, p.Rotation) * (p.Type == ShapeType.Capsule ? p.HalfHeight : 0f);
                    Geometry.ClosestPointsSegments(a, b, p.Position - axis, p.Position + axis, out Vector3 onAxis, out Vector3 onPiece);
                    Vector3 gap = onAxis - onPiece;
                    float length = gap.Length();
                    normal = length > 1e-6f ? gap / length : Vector3.UnitY;
                    distance = length - p.Radius;
                    point = onPiece + normal * p.Radius;
                    return true;
                }
            default:
                {
                    distance = CapsuleSweeps.SegmentTriangle(a, b, p.Position, p.B, p.C, out Vector3 onAxis, out point);
                    if (distance > 1e-6f) normal = (onAxis - point) / distance;
                    else
                    {
                        // The axis passes through the triangle: push to the side the capsule's centre is on.
                        normal = CapsuleMover.TriangleNormal(p);
                        if (p.Type != ShapeType.Terrain && Vector3.Dot(center - p.Position, normal) < 0f) normal = -normal;
                    }
                    return true;
                }
        }
    }

    public static bool Sweep(in ConvexPiece p, Vector3 a, Vector3 b, float radius, Vector3 displacement, out float fraction, out Vector3 normal, out Vector3 point)
    {
        switch (p.Type)
        {
            case ShapeType.Box:
                return CapsuleSweeps.Box(a, b, radius, displacement, p.Position, p.Rotation, p.HalfExtents, out fraction, out normal, out point);
            case ShapeType.Sphere:
            case ShapeType.Capsule:
                {
                    Vector3 axis = Vector3.Transform(Vector3.UnitY, p.Rotation) * (p.Type == ShapeType.Capsule ? p.HalfHeight : 0f);
                    return CapsuleSweeps.Capsule(a, b, radius, displacement, p.Position - axis, p.Position + axis, p.Radius, out fraction, out normal, out point);
                }
            default:
                return CapsuleSweeps.Triangle(a, b, radius, displacement, p.Position, p.B, p.C, out fraction, out normal, out point);
        }
    }
}
