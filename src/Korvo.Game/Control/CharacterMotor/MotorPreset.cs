using System;
using System.Numerics;

namespace Korvo.Game.Control;

/// <summary>Capsule shape for one body state (standing, crouching, ...).</summary>
[Serializable]
public sealed class MotorPreset
{
    /// <summary>Capsule centre.</summary>
    public Vector3 Center = new(0f, 0.9f, 0f);

    public float Height = 1.8f;

    /// <summary>Capsule radius.</summary>
    public float Redius = 0.3f;

    /// <summary>Local position of the first-person camera in this body state; read by the character's view, not the motor.</summary>
    public Vector3 FPSCamOffset = new(0f, 1.5f, 0f);
}
