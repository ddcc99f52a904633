using System.Collections.Generic;

namespace Korvo.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="destination"/>: taken when all conditions hold and,
/// with <see cref="hasExitTime"/>, once the source state has played to <see cref="exitTime"/>. The two states
/// cross-fade over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    public AnimatorStateTransition(AnimatorState destination) => this.destination = destination;

    public AnimatorState destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = its end). Below 1 on a looping state: at that point of every loop.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade time in seconds (0 cuts straight over).</summary>
    public float duration { get; set; } = 0.1f;

    /// <summary>Where the destination starts, as normalised time.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state it leads to while that state plays?</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand: taken when the trigger or bool <paramref name="parameter"/> is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, parameter);

    /// <summary>Shorthand: taken when the int parameter equals <paramref name="value"/>.</summary>
    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, parameter, value);

    public AnimatorStateTransition ExitAt(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        duration = seconds;
        return this;
    }
}
