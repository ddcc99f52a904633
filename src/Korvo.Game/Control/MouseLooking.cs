/*
 * Accumulates mouse input and sway into target angles (rotationXtemp, rotationYtemp), lets the
 * shown angles (rotationX, rotationY) trail behind them, and writes the result relative to the
 * rotation captured in Start. Holdbreath and Stun only store values, which the next Update picks
 * up. All easing advances by a fixed fraction per Update call.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Maths;

namespace Korvo.Game.Control;

/// <summary>
/// A smoothed mouse look with an optional breathing sway of the aim (a sniper's scope), which holding the breath
/// steadies, and a pitch kick that fades.
/// </summary>
public class MouseLooking : Behaviour
{
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>
    /// Divisor of the smoothing: 3 closes a third of the remaining gap per update, 1 or less
    /// follows at once.
    /// </summary>
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX;
    public float noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;

    protected override void Start() => originalRotation = transform.localRotation;

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);

    protected override void Update()
    {
        sensitivityY = sensitivityX;
        // The kick loses a twentieth per update: 10 becomes 9.5, then 9.025.
        stunY += (0f - stunY) / 20f;
        if (Noise)
        {
            float now = CurrentWorld.Time.time;
            int r1 = CurrentWorld.Random.Range(-10, 10);
            int r2 = CurrentWorld.Random.Range(-10, 10);
            // Moving only a hundredth of the way to each new random value turns the jumps into a
            // slow drift.
            noisedeltaX += (noiseX * MathF.Cos(now) * r1 / 5f - noisedeltaX) / 100f;
            noisedeltaY += (noiseY * MathF.Sin(now) * r2 / 5f - noisedeltaY) / 100f;
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }

        rotationXtemp += Input.GetAxis("Mouse X") * sensitivityX + noisedeltaX * breathHolderVal;
        rotationYtemp += Input.GetAxis("Mouse Y") * sensitivityY + noisedeltaY * breathHolderVal;

        // A delay below one frame would overshoot: it means "follow at once".
        float delay = delayMouse >= 1f ? delayMouse : 1f;
        rotationX += (rotationXtemp - rotationX) / delay;
        rotationY += (rotationYtemp - rotationY) / delay;
        // Both angles are zeroed together; with only rotationX reset, the smoothing would swing
        // the view back through a whole turn towards the old target.
        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        // The target is clamped too, otherwise pushing on to 90 against a limit of 60 would have
        // to be undone before the view moved back.
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);
        // The kick is added after clamping, so it can carry the pitch past the limits without
        // altering the stored angle.
        transform.localRotation = originalRotation * Quat.AngleAxis(rotationX, Vector3.UnitY) * Quat.AngleAxis(rotationY + stunY, -Vector3.UnitX);
        // Eases a tenth of the way per update: from 1 towards 0 it goes 0.9, 0.81, so the sway
        // fades rather than stops.
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }
}
