using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// A convex part of the scene in world space, gathered for sweeps: a whole box, sphere or capsule, or one
/// triangle of a mesh or terrain. <see cref="Item"/> is the scene item it belongs to.
/// </summary>
internal struct ConvexPiece
{
    public ShapeType Type;   // Box, Sphere, Capsule; Mesh and Terrain pieces are triangles
    public Vector3 Position; // shape centre, or the triangle's first vertex
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfHeight;
    public Vector3 B;        // triangle's second and third vertices
    public Vector3 C;
    public Aabb Bounds;
    public int Item;
    public int Triangle;
    public bool Dynamic;

    public readonly bool IsTriangle => Type is ShapeType.Mesh or ShapeType.Terrain;

    public static ConvexPiece FromShape(in ShapeData s, in Aabb bounds, int item) => new()
    {
        Type = s.Type,
        Position = s.Center,
        Rotation = s.Rotation,
        HalfExtents = s.HalfExtents,
        Radius = s.Radius,
        HalfHeight = s.HalfHeight,
        Bounds = bounds,
        Item = item,
        Triangle = -1,
    };

    public static ConvexPiece FromTriangle(ShapeType owner, Vector3 a, Vector3 b, Vector3 c, int item, int triangle) => new()
    {
        Type = owner,
        Position = a,
        B = b,
        C = c,
        Rotation = Quaternion.Identity,
        Bounds = Aabb.FromPoints(a, b, c),
        Item = item,
        Triangle = triangle,
    };
}
