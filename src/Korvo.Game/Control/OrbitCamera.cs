/*
 * Keeps yaw (x) and pitch (y) in degrees, which Start takes from the camera's own rotation and Aim
 * changes. LateUpdate turns them into a rotation and places the camera behind the target along it.
 * Without an existing target the camera stays where it is.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;

namespace Korvo.Game.Control;

/// <summary>A camera circling a target at a distance, turned by look input (the free view).</summary>
public class OrbitCamera : Behaviour
{
    /// <summary>Look input is taken as if it came at this fixed step.</summary>
    public const float AimStep = 0.02f;

    public GameObject? Target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float x;
    public float y;

    protected override void Start()
    {
        Vector3 angles = transform.eulerAngles;
        x = angles.Y;
        // A pitch read as 350 must become -10, or the clamp would push it to yMaxLimit.
        y = LookAngles.Signed(angles.X);
    }

    public void Aim(Vector2 direction)
    {
        // Only yaw scales with distance: at the defaults an input of 1 turns 12 degrees sideways
        // but 2.4 in pitch. Limits are applied later, in LateUpdate.
        x += direction.X * xSpeed * distance * AimStep;
        y -= direction.Y * ySpeed * AimStep;
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);

    protected override void LateUpdate()
    {
        if (!Target.Exists())
        {
            return;
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Quaternion rotation = Quat.Euler(y, x, 0f);
        transform.rotation = rotation;
        transform.position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + Target.transform.position;
    }
}
