using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>A moving query shape: a capsule along its rotated Y axis, or a sphere when the half height is 0.</summary>
internal struct CastShape(Vector3 center, Quaternion rotation, float radius, float halfHeight)
{
    public Vector3 Center = center;
    public Quaternion Rotation = rotation;
    public float Radius = radius;
    public float HalfHeight = halfHeight;

    public readonly Vector3 HalfSize
    {
        get
        {
            Vector3 axis = Vector3.Transform(Vector3.UnitY, Rotation) * HalfHeight;
            return Vector3.Abs(axis) + new Vector3(Radius);
        }
    }

    public readonly Aabb Bounds => Aabb.FromCenter(Center, HalfSize);
}
