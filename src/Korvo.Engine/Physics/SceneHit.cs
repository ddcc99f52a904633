using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>One query result: the item hit, where, and the surface normal there (facing the query).</summary>
internal struct SceneHit
{
    public int Item;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Triangle index for meshes, cell index × 2 (+1 for the lower triangle) for terrain, else -1.</summary>
    public int Triangle;
}
