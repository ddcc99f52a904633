using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;

namespace Korvo.Game.Vehicles;

/// <summary>
/// Puts a drawn wheel where its wheel collider's tyre is: down the suspension onto the ground, turned by the steer
/// angle, spun by the wheel's rpm; while the tyre slides sideways it leaves skid marks on the ground.
/// </summary>
public class WheelAlignment : Behaviour
{
    public WheelCollider? CorrespondingCollider;

    /// <summary>Template of one skid mark; none leaves no marks.</summary>
    public GameObject? SlipPrefab;

    /// <summary>Accumulated spin angle in degrees.</summary>
    public float RotationValue;

    /// <summary>Sideways slip above which the tyre skids (in the wheel collider's slip measure).</summary>
    public float SkidSlip = 10f;

    /// <summary>After the frame's updates, so a client's wheels sit on the car where it was moved to this frame.</summary>
    protected override void LateUpdate()
    {
        WheelCollider? wheel = CorrespondingCollider;
        if (wheel == null)
        {
            return;
        }

        // The collider probes the ground along its own down axis every physics step, over the suspension travel
        // plus the radius and past its own car's shapes: its pose is that ray's result.
        Transform frame = wheel.transform;
        wheel.GetWorldPose(out Vector3 position, out _);
        transform.position = position;
        transform.rotation = frame.rotation * Quat.Euler(RotationValue, wheel.steerAngle, 0f);
        float dt = CurrentWorld.Time.deltaTime;
        RotationValue = (RotationValue + wheel.rpm * 6f * dt) % 360f;

        if (SlipPrefab != null && wheel.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.sidewaysSlip) > SkidSlip)
        {
            Instantiate(SlipPrefab, hit.point, Quaternion.Identity);
        }
    }
}
