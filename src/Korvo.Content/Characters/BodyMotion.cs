using System;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Characters;

/// <summary>
/// What the clips cannot know, laid over them each frame after the pose is written: the body's place in the sky
/// (free fall or under the canopy, told to the animator), the bank and pitch of the dive and the canopy's swing
/// with the steering, and a flinch when the character is hurt (its health drops, on every peer alike).
/// </summary>
public sealed class BodyMotion : Behaviour
{
    /// <summary>Bank of the dive at full sideways speed, degrees, and the speed that reaches it (m/s).</summary>
    public float DiveBank = 32f;

    public float DivePitch = 14f;
    public float SteerSpeed = 6f;

    /// <summary>How long a flinch lasts, seconds, and how far it throws the upper body back (degrees).</summary>
    public float FlinchSeconds = 0.35f;

    public float FlinchAngle = 16f;

    [NonSerialized]
    private Vector2 _lean;

    [NonSerialized]
    private float _flinch;

    [NonSerialized]
    private float _flinchSide = 1f;

    [NonSerialized]
    private int _lastHp = -1;

    [NonSerialized]
    private int _sky;

    /// <summary>Current bank (x) and pitch (y) as shares of the full lean, −1..1.</summary>
    public Vector2 Lean => _lean;

    /// <summary>How much of a flinch is left, 0..1.</summary>
    public float Flinch => _flinch;

    /// <summary>0 on the ground, <see cref="PersonAnimations.FreeFall"/> or <see cref="PersonAnimations.UnderCanopy"/>.</summary>
    public int Sky => _sky;

    protected override void Update()
    {
        float dt = CurrentWorld.Time.deltaTime;
        CharacterSystem? character = GetComponent<CharacterSystem>();
        _sky = SkyOf(GetComponent<CharacterSkyDriving>());
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetInteger(PersonAnimations.SkyParameter, _sky);
        }

        Vector2 wanted = Vector2.Zero;
        if (_sky != 0 && character is not null)
        {
            Vector3 v = character.MoveVelocity;
            wanted = new Vector2(Math.Clamp(Vector3.Dot(v, transform.right) / SteerSpeed, -1f, 1f), Math.Clamp(Vector3.Dot(v, transform.forward) / SteerSpeed, -1f, 1f));
        }

        _lean = Vector2.Lerp(_lean, wanted, Math.Clamp(dt * 4f, 0f, 1f));

        if (character is not null && character.IsAlive())
        {
            int hp = character.HP;
            if (_lastHp >= 0 && hp < _lastHp && hp > 0)
            {
                _flinch = 1f;
                // Looks only: the side comes from the wound, not from the world's random sequence.
                _flinchSide = (hp & 1) == 0 ? 1f : -1f;
            }

            _lastHp = hp;
        }

        _flinch = FlinchSeconds > 0f ? MathF.Max(0f, _flinch - (dt / FlinchSeconds)) : 0f;
    }

    /// <summary>Where a character is in the sky by its jump: falling free, under the canopy, or not in the sky.</summary>
    public static int SkyOf(CharacterSkyDriving? sky)
    {
        if (sky is null || !sky.IsAlive() || !sky.isJumpped || sky.isGrounded)
        {
            return 0;
        }

        return sky.Released ? PersonAnimations.UnderCanopy : PersonAnimations.FreeFall;
    }

    /// <summary>Receiver of "OnAnimatorIK": the lean and the flinch go over this frame's pose.</summary>
    public void OnAnimatorIK(int layer)
    {
        if (GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        if (_sky != 0 && animator.GetBoneTransform(B.Hips) is { } hips)
        {
            float scale = _sky == PersonAnimations.FreeFall ? 1f : 0.5f;

            // Bank into the turn about the body's forward axis; diving forward tips the head further down.
            Quaternion lean = Quat.AngleAxis(-_lean.X * DiveBank * scale, Vector3.UnitZ) * Quat.AngleAxis(_lean.Y * DivePitch * scale, Vector3.UnitX);
            hips.localRotation = lean * hips.localRotation;
        }

        if (_flinch > 0f)
        {
            // Quick out, slow back: the blow lands at once and the body recovers.
            float k = _flinch * _flinch;
            if (animator.GetBoneTransform(B.Spine) is { } spine)
            {
                spine.localRotation = Quat.Euler(-FlinchAngle * k, _flinchSide * FlinchAngle * 0.6f * k, 0f) * spine.localRotation;
            }

            if (animator.GetBoneTransform(B.Head) is { } head)
            {
                head.localRotation = Quat.Euler(-FlinchAngle * 0.8f * k, 0f, _flinchSide * FlinchAngle * 0.5f * k) * head.localRotation;
            }
        }
    }
}
