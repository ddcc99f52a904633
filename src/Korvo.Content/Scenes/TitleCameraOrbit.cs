using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Content.Scenes;

/// <summary>Circles the camera slowly round a point, looking at it: the living background behind the title.</summary>
public sealed class TitleCameraOrbit : Behaviour
{
    public Vector3 target = new(-4f, 9f, -4f);
    public float distance = 78f;
    public float height = 22f;

    /// <summary>Degrees per second.</summary>
    public float speed = 2.5f;

    /// <summary>Start angle in degrees (0 looks along +Z).</summary>
    public float angle = 28f;

    public void Place()
    {
        var radians = angle * Mathf.Deg2Rad;
        var offset = new Vector3(-MathF.Sin(radians), 0f, -MathF.Cos(radians)) * distance;
        transform.position = target + offset + new Vector3(0f, height, 0f);
        transform.rotation = Quat.LookRotation(target - transform.position, Vector3.UnitY);
    }

    protected override void Update()
    {
        angle = Mathf.Repeat(angle + (speed * world!.Time.deltaTime), 360f);
        Place();
    }
}
