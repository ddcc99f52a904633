using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>Turns a placed door's hinge toward open or closed as its <see cref="DoorFrame"/> says, over a short swing.</summary>
public sealed class DoorSwing : Behaviour
{
    public DoorFrame? door;
    public Transform? hinge;

    /// <summary>How far the leaf opens, in degrees about the vertical.</summary>
    public float openAngle = -100f;

    /// <summary>Degrees per second.</summary>
    public float speed = 360f;

    [NonSerialized]
    private float _angle;

    protected override void Update()
    {
        if (!door.IsAlive() || !hinge.IsAlive())
        {
            return;
        }

        float target = door.IsOpen ? openAngle : 0f;
        float step = speed * world!.Time.deltaTime;
        _angle = MathF.Abs(target - _angle) <= step ? target : _angle + (MathF.Sign(target - _angle) * step);
        hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }

    /// <summary>The hinge's current angle in degrees (0 closed).</summary>
    public float Angle => _angle;
}
