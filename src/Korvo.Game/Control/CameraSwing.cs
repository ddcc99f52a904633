/*
 * Multiplies a small turn onto the transform each frame, scaled by the sine of game time, so the
 * pan periodically reverses.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Game.Control;

/// <summary>A slow back-and-forth pan (menu backgrounds).</summary>
public class CameraSwing : Behaviour
{
    public Vector3 Speed = new(0f, 0.01f, 0f);

    protected override void Update()
    {
        Vector3 angles = Speed * MathF.Sin(CurrentWorld.Time.time);
        transform.rotation *= Quat.Euler(angles);
    }
}
