namespace Korvo.Engine.Physics;

/// <summary>How <c>Rigidbody.AddForce</c> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent), applied over the step.</summary>
    Force = 0,

    /// <summary>Instant impulse (mass-dependent).</summary>
    Impulse = 1,

    /// <summary>Instant change of velocity (ignores mass).</summary>
    VelocityChange = 2,

    /// <summary>Continuous acceleration (ignores mass).</summary>
    Acceleration = 5,
}
