using System;

namespace Korvo.Game.Control;

/// <summary>How a <see cref="CharacterMotor"/> slides on ground steeper than the controller's slope limit.</summary>
[Serializable]
public sealed class CharacterMotorSliding
{
    public bool enabled = true;

    public float slidingSpeed = 15f;

    /// <summary>How much sideways input steers the slide.</summary>
    public float sidewaysControl = 1.0f;

    /// <summary>How much input along the slope changes the slide speed.</summary>
    public float speedControl = 0.4f;
}
