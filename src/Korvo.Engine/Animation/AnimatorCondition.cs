namespace Korvo.Engine.Animation;

/// <summary>One test of a parameter that a transition needs (all of a transition's conditions must hold).</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);
