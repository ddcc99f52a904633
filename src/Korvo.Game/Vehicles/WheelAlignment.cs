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

    /// <summary>Metres per second the tyre must cover for a mark: a parked car settling on its springs leaves none.</summary>
    public float SkidMinSpeed = 0.25f;

    /// <summary>Metres between two marks of one tyre: marks follow the path, not the frame rate.</summary>
    public float SkidSpacing = 0.25f;

    [NonSerialized]
    private Vector3 _lastPose;

    [NonSerialized]
    private Vector3 _lastMark = new(float.NaN);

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

        float speed = dt > 0f ? Vector3.Distance(position, _lastPose) / dt : 0f;
        _lastPose = position;
        if (SlipPrefab != null && speed >= SkidMinSpeed && wheel.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.sidewaysSlip) > SkidSlip
            && !(Vector3.DistanceSquared(hit.point, _lastMark) < SkidSpacing * SkidSpacing))
        {
            _lastMark = hit.point;
            Instantiate(SlipPrefab, hit.point, Quaternion.Identity);
        }
    }
}
