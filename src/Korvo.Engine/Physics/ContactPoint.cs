using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>One contact of a collision, as seen from the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);
