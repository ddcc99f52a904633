using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>Loot lying on the ground bobs a few centimetres and turns slowly, so it catches the eye.</summary>
public sealed class LootBob : Behaviour
{
    public float height = 0.05f;

    /// <summary>Bobs per second.</summary>
    public float rate = 0.6f;

    /// <summary>Degrees per second.</summary>
    public float turn = 40f;

    [NonSerialized]
    private Vector3 _rest;

    [NonSerialized]
    private float _phase;

    protected override void Start()
    {
        _rest = transform.localPosition;
        // Items side by side do not bob in step.
        var p = transform.position;
        _phase = ((p.X * 0.37f) + (p.Z * 0.61f)) % 1f;
    }

    protected override void Update()
    {
        var t = world!.Time.time;
        var y = (MathF.Sin((t * rate + _phase) * MathF.Tau) * 0.5f + 0.5f) * height;
        transform.localPosition = _rest + new Vector3(0f, y, 0f);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * turn * MathF.PI / 180f) * _baseRotation;
    }

    [NonSerialized]
    private Quaternion _baseRotation = Quaternion.Identity;

    protected override void Awake() => _baseRotation = transform.localRotation;
}
