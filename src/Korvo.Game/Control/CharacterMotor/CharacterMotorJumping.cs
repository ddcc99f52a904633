using System;
using System.Numerics;

namespace Korvo.Game.Control;

/// <summary>Jump settings and state of a <see cref="CharacterMotor"/>.</summary>
[Serializable]
public sealed class CharacterMotorJumping
{
    /// <summary>Jumping allowed.</summary>
    public bool enabled = true;

    /// <summary>Jump height reached with a tap.</summary>
    public float baseHeight = 1.6f;

    /// <summary>Extra height reached while the button stays held.</summary>
    public float extraHeight = 1.6f;

    /// <summary>How far the jump leans to the ground normal on walkable ground (0 straight up, 1 along the normal).</summary>
    public float perpAmount = 2.0f;

    /// <summary>The same on ground that is too steep.</summary>
    public float steepPerpAmount = 1.5f;

    /// <summary>In a jump that has not landed yet.</summary>
    public bool jumping;

    /// <summary>The button that started the jump is still held.</summary>
    public bool holdingJumpButton;

    /// <summary>Game time of the last take-off.</summary>
    public float lastStartTime;

    /// <summary>Game time of the last unconsumed jump press; -100 means none.</summary>
    public float lastButtonDownTime = -100f;

    /// <summary>Direction of the last jump.</summary>
    public Vector3 jumpDir = Vector3.UnitY;
}
