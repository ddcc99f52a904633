using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Control;

/// <summary>Moving-platform settings and state of a <see cref="CharacterMotor"/>.</summary>
[Serializable]
public sealed class CharacterMotorMovingPlatform
{
    /// <summary>Platform riding on.</summary>
    public bool enabled = true;

    public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;

    /// <summary>Object under the character in this step.</summary>
    public Transform? hitPlatform;

    /// <summary>Platform being ridden.</summary>
    public Transform? activePlatform;

    /// <summary>Feet point in the platform's local space.</summary>
    public Vector3 activeLocalPoint;

    /// <summary>Feet point in world space.</summary>
    public Vector3 activeGlobalPoint;

    /// <summary>Character rotation relative to the platform.</summary>
    public Quaternion activeLocalRotation = Quaternion.Identity;

    /// <summary>Character rotation in world space.</summary>
    public Quaternion activeGlobalRotation = Quaternion.Identity;

    /// <summary>Platform's local-to-world matrix at the previous physics step.</summary>
    public Matrix4x4 lastMatrix;

    /// <summary>Platform velocity at the feet point.</summary>
    public Vector3 platformVelocity;

    /// <summary>The platform was entered in this step.</summary>
    public bool newPlatform;
}
