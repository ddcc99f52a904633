using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>Where a ray or shape cast met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    /// <summary>Triangle index on a mesh or terrain (terrain: cell × 2, +1 for the lower triangle); -1 otherwise.</summary>
    public int triangleIndex;

    public Collider collider;

    public readonly Transform transform => collider.transform;

    public readonly GameObject gameObject => collider.gameObject;

    /// <summary>The topmost transform of the hit object's hierarchy.</summary>
    public readonly Transform root => collider.transform.root;

    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
