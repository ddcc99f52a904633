using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>
/// Lifts and lowers the sea a little, slowly, so the water's edge and its foam run up the beach and back. Only
/// the drawn water moves; the sea level that swimming and the shooters' paths go by stays where it is.
/// </summary>
public sealed class SeaSwell : Behaviour
{
    public float amplitude = 0.12f;
    public float period = 7f;

    protected override void Update()
    {
        var t = CurrentWorld.Time.time;
        // Two swells out of step, so the rise and fall never settles into a plain beat.
        var y = amplitude * ((0.7f * MathF.Sin(t * MathF.Tau / period)) + (0.3f * MathF.Sin((t * MathF.Tau / (period * 0.43f)) + 1.3f)));
        transform.position = new Vector3(0f, y, 0f);
    }
}
