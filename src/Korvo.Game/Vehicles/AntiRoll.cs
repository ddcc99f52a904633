using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Vehicles;

/// <summary>
/// The anti-roll bar of one axle: when one wheel's spring is more compressed than the other's, the body is pushed
/// down on that side's opposite and up on the compressed side, so the car leans less in a turn and does not tip.
/// </summary>
public class AntiRoll : Behaviour
{
    public WheelCollider? WheelL;
    public WheelCollider? WheelR;
    public float antiRoll = 5000f;

    [NonSerialized]
    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body == null || _body.isKinematic || WheelL == null || WheelR == null)
        {
            return;
        }

        bool groundedL = WheelL.GetGroundHit(out WheelHit hitL);
        bool groundedR = WheelR.GetGroundHit(out WheelHit hitR);
        float travelL = groundedL ? Travel(WheelL, hitL) : 1f;
        float travelR = groundedR ? Travel(WheelR, hitR) : 1f;
        float force = (travelL - travelR) * antiRoll;
        if (groundedL)
        {
            _body.AddForceAtPosition(WheelL.transform.up * -force, WheelL.transform.position, ForceMode.Force);
        }

        if (groundedR)
        {
            _body.AddForceAtPosition(WheelR.transform.up * force, WheelR.transform.position, ForceMode.Force);
        }
    }

    /// <summary>0 with the spring fully compressed, 1 fully extended.</summary>
    private static float Travel(WheelCollider wheel, WheelHit hit)
    {
        float distance = wheel.suspensionDistance;
        if (distance <= 0f)
        {
            return 0f;
        }

        float below = -wheel.transform.InverseTransformPoint(hit.point).Y;
        return (below - wheel.radius) / distance;
    }
}
