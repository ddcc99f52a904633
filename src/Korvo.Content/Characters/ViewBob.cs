using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Control;

namespace Korvo.Content.Characters;

/// <summary>
/// The first-person sense of a body in motion: the held item bobs in a figure of eight with the stride, and a
/// landing dips the view and the item and springs back, deeper the harder the fall.
/// </summary>
public sealed class ViewBob : Behaviour
{
    /// <summary>Item bob at a run (metres) and strides a second per metre a second of speed.</summary>
    public float BobSize = 0.012f;

    public float StrideRate = 1.6f;

    /// <summary>Deepest dip (metres) and the fall speed that reaches it.</summary>
    public float MaxDip = 0.14f;

    public float HardFall = 12f;

    [NonSerialized]
    private FPSCamera? _rig;

    [NonSerialized]
    private float _phase;

    [NonSerialized]
    private float _dip;

    [NonSerialized]
    private float _dipSpeed;

    [NonSerialized]
    private float _fallSpeed;

    /// <summary>Current landing dip, metres (downward positive).</summary>
    public float Dip => _dip;

    /// <summary>Receiver of "OnLand": the dip is set off by how fast the body was falling.</summary>
    public void OnLand()
    {
        Land(_fallSpeed);
        _fallSpeed = 0f;
    }

    /// <summary>Sets off the dip of a landing at <paramref name="fallSpeed"/> metres a second.</summary>
    public void Land(float fallSpeed)
    {
        float share = Math.Clamp(float.IsFinite(fallSpeed) ? fallSpeed / HardFall : 0f, 0.25f, 1f);
        _dipSpeed = MathF.Max(_dipSpeed, share * MaxDip * 14f);
    }

    protected override void LateUpdate()
    {
        float dt = CurrentWorld.Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }

        CharacterSystem? character = GetComponent<CharacterSystem>();
        CharacterMotor? motor = character?.Motor;
        bool grounded = motor is null || !motor.IsAlive() || motor.grounded;
        if (!grounded && motor is not null)
        {
            _fallSpeed = MathF.Max(_fallSpeed, -motor.movement.velocity.Y);
        }

        // A spring back to rest: quick, a little under-damped so the landing reads.
        float accel = (-170f * _dip) - (18f * _dipSpeed);
        _dipSpeed += accel * dt;
        _dip = Math.Clamp(_dip + (_dipSpeed * dt), -MaxDip, MaxDip);

        float speed = character is not null && character.IsAlive() && grounded ? new Vector2(character.MoveVelocity.X, character.MoveVelocity.Z).Length() : 0f;
        _phase = (_phase + (dt * speed * StrideRate)) % (MathF.Tau * 100f);
        float amount = Math.Clamp(speed / 6f, 0f, 1f) * BobSize;
        var bob = new Vector3(MathF.Sin(_phase) * amount, -MathF.Abs(MathF.Cos(_phase)) * amount, 0f);

        _rig ??= GetComponentInChildren<FPSCamera>(includeInactive: true);
        if (_rig is { } rig && rig.IsAlive())
        {
            rig.motionOffset = bob - new Vector3(0f, _dip * 0.35f, 0f);
            rig.cameraOffset = new Vector3(0f, -_dip, 0f);
        }
    }
}
