using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>Where a wheel touches the ground and how its tyre slips there.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>Rolling direction along the ground.</summary>
    public Vector3 forwardDir;

    /// <summary>Sideways direction along the ground (to the wheel's right).</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force in newtons.</summary>
    public float force;

    /// <summary>Slip ratio along the rolling direction: (wheel surface speed − ground speed) / ground speed.</summary>
    public float forwardSlip;

    /// <summary>Sideways slip: sideways ground speed over rolling ground speed (the tangent of the slip angle).</summary>
    public float sidewaysSlip;

    public Collider collider;
}
