using System;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Characters;

/// <summary>
/// Puts the feet on the ground where it is not flat: on a slope or a stair the hips sink to the lower foot, the
/// higher leg bends its knee to stand on its step, and each foot tips to the ground under it. It works while the
/// character stands or walks slowly on the ground, fading out with speed, and only within sight of the listener
/// (the camera), looking for the ground a few times a second.
/// </summary>
public sealed class FootPlacement : Behaviour
{
    /// <summary>Highest step a foot reaches up or down, metres.</summary>
    public float Reach = 0.35f;

    /// <summary>Speeds (m/s) over which the placement fades out: full at rest, none at a jog.</summary>
    public float FullBelow = 1f;

    public float NoneAbove = 3f;

    /// <summary>Beyond this distance from the listener the feet are left to the clips.</summary>
    public float Range = 40f;

    /// <summary>Frames between two looks for the ground.</summary>
    public int ProbeEvery = 3;

    [NonSerialized]
    private readonly Ground[] _ground = [new(), new()];

    [NonSerialized]
    private int _frame;

    [NonSerialized]
    private float _weight;

    /// <summary>How much of the placement is applied now, 0..1.</summary>
    public float Weight => _weight;

    /// <summary>The ground height found under each foot relative to the character's feet (left, right), metres.</summary>
    public (float Left, float Right) Offsets => (_ground[0].offset, _ground[1].offset);

    /// <summary>Receiver of "OnAnimatorIK": the legs are fitted to the ground over this frame's pose.</summary>
    public void OnAnimatorIK(int layer)
    {
        if (GetComponent<Animator>() is not { } animator || animator.GetBoneTransform(B.Hips) is not { } hips)
        {
            return;
        }

        float wanted = Wanted();
        float dt = CurrentWorld.Time.deltaTime;
        _weight += (wanted - _weight) * Math.Clamp(dt * 8f, 0f, 1f);
        if (_weight < 0.01f)
        {
            return;
        }

        string[] feet = [B.LeftFoot, B.RightFoot];
        bool probe = _frame++ % Math.Max(1, ProbeEvery) == 0;
        for (int i = 0; i < 2; i++)
        {
            if (probe && animator.GetBoneTransform(feet[i]) is { } foot)
            {
                _ground[i].Look(foot.position, transform, Reach);
            }
        }

        float drop = MathF.Min(0f, MathF.Min(_ground[0].offset, _ground[1].offset)) * _weight;
        float scale = hips.parent is { } model ? MathF.Max(0.01f, model.lossyScale.Y) : 1f;
        hips.localPosition += new Vector3(0f, drop / scale, 0f);
        Leg(animator, B.LeftUpperLeg, B.LeftLowerLeg, B.LeftFoot, ((_ground[0].offset * _weight) - drop), _ground[0].normal);
        Leg(animator, B.RightUpperLeg, B.RightLowerLeg, B.RightFoot, ((_ground[1].offset * _weight) - drop), _ground[1].normal);
    }

    private float Wanted()
    {
        CharacterSystem? character = GetComponent<CharacterSystem>();
        if (character is null || !character.IsAlive() || transform.parent is not null)
        {
            return 0f;
        }

        if (character.Motor is { } motor && motor.IsAlive() && !motor.grounded)
        {
            return 0f;
        }

        if (AudioSystem.Of(CurrentWorld).activeListener is not { } listener || !listener.IsAlive()
            || Vector3.DistanceSquared(listener.transform.position, transform.position) > Range * Range)
        {
            return 0f;
        }

        float speed = new Vector2(character.MoveVelocity.X, character.MoveVelocity.Z).Length();
        return NoneAbove > FullBelow ? Math.Clamp((NoneAbove - speed) / (NoneAbove - FullBelow), 0f, 1f) : 0f;
    }

    /// <summary>Raises one foot by <paramref name="raise"/> metres: the knee bends for the length, the thigh turns to point the leg at it.</summary>
    private static void Leg(Animator animator, string thighName, string shinName, string footName, float raise, Vector3 normal)
    {
        if (animator.GetBoneTransform(thighName) is not { } thigh || animator.GetBoneTransform(shinName) is not { } shin
            || animator.GetBoneTransform(footName) is not { } foot)
        {
            return;
        }

        if (raise > 0.005f)
        {
            Vector3 hip = thigh.position, knee = shin.position, ankle = foot.position;
            float upper = Vector3.Distance(hip, knee), lower = Vector3.Distance(knee, ankle);
            Vector3 target = ankle + new Vector3(0f, raise, 0f);
            float now = Vector3.Distance(hip, ankle), want = Vector3.Distance(hip, target);
            float shortest = MathF.Abs(upper - lower) + 0.02f, longest = upper + lower - 0.002f;
            now = Math.Clamp(now, shortest, longest);
            want = Math.Clamp(want, shortest, longest);

            // Law of cosines: the knee's inner angle for each length; closing it shortens the leg.
            float bend = Inner(upper, lower, now) - Inner(upper, lower, want);
            shin.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, bend);
            Vector3 reached = foot.position - hip, aim = target - hip;
            if (reached.LengthSquared() > 1e-6f && aim.LengthSquared() > 1e-6f)
            {
                thigh.rotation = ModelKit.FromTo(Vector3.Normalize(reached), Vector3.Normalize(aim)) * thigh.rotation;
            }
        }

        // The sole follows the ground's slope, within what an ankle allows.
        if (normal.Y > 0.8f)
        {
            foot.rotation = ModelKit.FromTo(Vector3.UnitY, Vector3.Normalize(normal)) * foot.rotation;
        }
    }

    private static float Inner(float a, float b, float c) => MathF.Acos(Math.Clamp(((a * a) + (b * b) - (c * c)) / (2f * a * b), -1f, 1f));

    /// <summary>What one foot stands on: the ground's height relative to the character's feet, and its slope.</summary>
    private sealed class Ground
    {
        public float offset;
        public Vector3 normal = Vector3.UnitY;

        public void Look(Vector3 foot, Transform body, float reach)
        {
            float baseY = body.position.Y;
            var from = new Vector3(foot.X, baseY + reach + 0.2f, foot.Z);
            Transform own = body.root;
            float nearest = float.PositiveInfinity;
            RaycastHit best = default;
            foreach (RaycastHit hit in Physics.RaycastAll(from, -Vector3.UnitY, (2f * reach) + 0.2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                if (hit.collider.IsAlive() && hit.collider.transform.root != own && hit.distance < nearest)
                {
                    nearest = hit.distance;
                    best = hit;
                }
            }

            if (float.IsPositiveInfinity(nearest))
            {
                offset = 0f;
                normal = Vector3.UnitY;
                return;
            }

            offset = Math.Clamp(best.point.Y - baseY, -reach, reach);
            normal = best.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(best.normal) : Vector3.UnitY;
        }
    }
}
