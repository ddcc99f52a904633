/*
 * Moves and turns its own transform directly from the input axes each frame, with no character or
 * physics involved. Update moves first, along the facing left by the previous frame, and then
 * applies the mouse to the yaw and pitch it keeps between frames.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Maths;

namespace Korvo.Game.Control;

/// <summary>A free-flying camera for scenes without a character and for the spectator mode.</summary>
public class FPSFlyCamera : Behaviour
{
    public float Speed = 100f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;
    public float speedmult = 1f;

    protected override void Start() => originalRotation = transform.localRotation;

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);

    protected override void Update()
    {
        // With the defaults and a frame time of 0.02 s this is 2 units, or 4 with Shift held.
        float step = Speed * speedmult * CurrentWorld.Time.deltaTime;
        transform.position += transform.forward * (Input.GetAxis("Vertical") * step) + transform.right * (Input.GetAxis("Horizontal") * step);
        rotationX += Input.GetAxis("Mouse X") * sensitivityX;
        rotationY += Input.GetAxis("Mouse Y") * sensitivityY;
        // Read after the move, so Shift takes effect from the next frame.
        speedmult = Input.GetKey(KeyCode.LeftShift) ? 2f : 1f;
        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        // Yaw is applied outside pitch, which keeps the horizon level.
        transform.localRotation = Quat.AngleAxis(rotationX, Vector3.UnitY) * Quat.AngleAxis(rotationY, -Vector3.UnitX);
    }
}
