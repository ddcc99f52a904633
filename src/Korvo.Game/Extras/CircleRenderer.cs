using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Extras;

/// <summary>Outlines a circle (the safe area on the map and in the world) with a line of <see cref="segments"/> pieces.</summary>
public sealed class CircleRenderer : Behaviour
{
    public int segments = 50;
    public LineStrip? line;

    protected override void Awake() => line ??= GetComponent<LineStrip>();

    /// <summary>Moves the outline to <paramref name="position"/>, 100 units up, and draws it at <paramref name="radius"/>.</summary>
    public void SetCircle(Vector3 position, float radius)
    {
        transform.position = position + new Vector3(0f, 100f, 0f);
        line ??= GetComponent<LineStrip>();
        if (line is null)
        {
            return;
        }

        line.useWorldSpace = false;
        line.SetPositions(CreatePoints(radius));
    }

    /// <summary>Points 0 … <see cref="segments"/> round the circle, starting 20° round from +z.</summary>
    public Vector3[] CreatePoints(float radius)
    {
        var count = Math.Max(0, segments) + 1;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var a = (20f + (i * 360f / segments)) * MathF.PI / 180f;
            points[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }

        return points;
    }
}
