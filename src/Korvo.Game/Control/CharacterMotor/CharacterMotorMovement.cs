using System;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Game.Control;

/// <summary>Velocity state of a <see cref="CharacterMotor"/>.</summary>
[Serializable]
public sealed class CharacterMotorMovement
{
    /// <summary>Result of the last controller move; bit value 2 means the capsule touched something above it.</summary>
    public CollisionFlags collisionFlags;

    /// <summary>Velocity actually achieved, in units per second.</summary>
    public Vector3 velocity;

    /// <summary>Platform velocity inherited at take-off.</summary>
    public Vector3 frameVelocity;

    /// <summary>Contact point of the last ground hit.</summary>
    public Vector3 hitPoint;

    /// <summary>Contact point of the previous step's ground hit.</summary>
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0f, 0f);
}
