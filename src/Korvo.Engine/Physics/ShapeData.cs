using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// One collider's shape placed in world space. Box: centre, rotation, half extents. Sphere: centre, radius.
/// Capsule: centre, rotation (its axis is the rotated Y axis), radius and half the segment length.
/// Mesh: the mesh-local to world matrix. Terrain: the height field's minimum corner.
/// </summary>
internal struct ShapeData
{
    public ShapeType Type;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfHeight;
    public bool Aligned;              // box: no rotation, so rays need no turning into its frame
    public Matrix4x4 LocalToWorld;    // mesh: mesh space to world
    public Matrix4x4 WorldToLocal;    // mesh: world to mesh space; box: world directions into the box's frame
    public CollisionMesh? Mesh;
    public TerrainData? Terrain;

    public static ShapeData Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Type = ShapeType.Box,
        Center = center,
        Rotation = rotation,
        HalfExtents = halfExtents,
        WorldToLocal = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)),
        Aligned = MathF.Abs(rotation.W) >= 0.9999999f,
    };

    public static ShapeData Sphere(Vector3 center, float radius) =>
        new() { Type = ShapeType.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius };

    /// <summary>A capsule with its segment along the rotated Y axis.</summary>
    public static ShapeData Capsule(Vector3 center, Quaternion rotation, float radius, float halfSegment) =>
        new() { Type = ShapeType.Capsule, Center = center, Rotation = rotation, Radius = radius, HalfHeight = halfSegment };

    public static ShapeData FromMesh(CollisionMesh mesh, Matrix4x4 meshToWorld)
    {
        Matrix4x4.Invert(meshToWorld, out Matrix4x4 inv);
        return new ShapeData
        {
            Type = ShapeType.Mesh,
            Mesh = mesh,
            LocalToWorld = meshToWorld,
            WorldToLocal = inv,
            Center = meshToWorld.Translation,
            Rotation = Quaternion.Identity,
        };
    }

    public static ShapeData FromTerrain(TerrainData terrain, Vector3 corner) =>
        new() { Type = ShapeType.Terrain, Terrain = terrain, Center = corner, Rotation = Quaternion.Identity };

    public readonly Vector3 CapsuleAxis => Vector3.Transform(Vector3.UnitY, Rotation);

    public readonly Vector3 CapsuleA => Center - CapsuleAxis * HalfHeight;

    public readonly Vector3 CapsuleB => Center + CapsuleAxis * HalfHeight;

    public readonly Aabb ComputeBounds()
    {
        switch (Type)
        {
            case ShapeType.Box:
                return Aabb.OfOrientedBox(Center, Rotation, HalfExtents);
            case ShapeType.Sphere:
                return Aabb.FromCenter(Center, new Vector3(Radius));
            case ShapeType.Capsule:
                {
                    Vector3 a = CapsuleA;
                    Vector3 b = CapsuleB;
                    Vector3 r = new(Radius);
                    return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
                }
            case ShapeType.Mesh:
                return Mesh!.TriangleCount == 0 ? new Aabb(Center, Center) : Aabb.Transform(Mesh.LocalBounds, LocalToWorld);
            default:
                return Terrain!.BoundsAt(Center);
        }
    }
}
