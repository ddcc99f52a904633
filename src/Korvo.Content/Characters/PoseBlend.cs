using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Content.Characters;

/// <summary>
/// Eases a body out of the pose it was given when it was made (a dead body takes the living one's pose) into its
/// animator's clip, so the fall starts from where the character stood, ran or crouched instead of snapping upright.
/// </summary>
public sealed class PoseBlend : Behaviour
{
    public float Seconds = 0.3f;

    [NonSerialized]
    private readonly List<(Transform Bone, Vector3 Position, Quaternion Rotation)> _start = [];

    [NonSerialized]
    private float _born = float.NaN;

    /// <summary>Share of the start pose still shown, 1 at first and 0 once blended.</summary>
    public float Remaining => float.IsNaN(_born) || Seconds <= 0f ? 0f : Math.Clamp(1f - ((CurrentWorld.Time.time - _born) / Seconds), 0f, 1f);

    protected override void Start()
    {
        _born = CurrentWorld.Time.time;
        if (transform.Find(Templates.CharacterBones.Model) is { } model)
        {
            Capture(model);
        }
    }

    /// <summary>Receiver of "OnAnimatorIK": this frame's clip pose, pulled toward the pose the body began in.</summary>
    public void OnAnimatorIK(int layer)
    {
        float w = Remaining;
        if (w <= 0f)
        {
            return;
        }

        foreach ((Transform bone, Vector3 position, Quaternion rotation) in _start)
        {
            if (bone.gameObject.IsDestroyed)
            {
                continue;
            }

            bone.localRotation = Quat.Slerp(bone.localRotation, rotation, w);
            bone.localPosition = Vector3.Lerp(bone.localPosition, position, w);
        }
    }

    private void Capture(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            _start.Add((child, child.localPosition, child.localRotation));
            Capture(child);
        }
    }
}
