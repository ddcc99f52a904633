using System;
using System.Collections.Generic;

namespace Korvo.Engine.Animation;

/// <summary>
/// One state machine of a controller. Layers play at once; a later layer overrides the bones of its mask by its
/// weight (an upper-body layer over a lower-body one).
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyState = [];

    public AnimatorControllerLayer(string name) => this.name = name;

    public string name { get; }

    public float defaultWeight { get; set; } = 1f;

    /// <summary>Bones this layer moves; null for all.</summary>
    public AvatarMask? mask { get; set; }

    /// <summary>Send "OnAnimatorIK" (with the layer index) to the object after the pose is applied each frame.</summary>
    public bool iKPass { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state the layer starts in; the first added when not set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Transitions checked from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null)
        {
            throw new ArgumentException($"Layer \"{name}\" already has a state \"{stateName}\".", nameof(stateName));
        }
        var state = new AnimatorState(stateName, clip);
        _states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (AnimatorState state in _states)
        {
            if (state.name == stateName)
            {
                return state;
            }
        }
        return null;
    }
}
