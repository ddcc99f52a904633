using System.Collections.Generic;

namespace Korvo.Engine.Animation;

/// <summary>A state of a layer: a clip (or none: the rest pose), its playback speed and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        this.name = name;
        motion = clip;
    }

    public string name { get; }

    public AnimationClip? motion { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by (a walk cycle following the walking speed), or null.</summary>
    public string? speedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>Seconds one pass takes at speed 1; a state without a clip counts as one second.</summary>
    public float length => motion is { length: > 0f } clip ? clip.length : 1f;

    public bool loop => motion?.loop ?? false;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        _transitions.Add(transition);
        return transition;
    }
}
