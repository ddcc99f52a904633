namespace Korvo.Engine.Animation;

/// <summary>A cross-fade in progress: how far along (0..1) and how long it takes in seconds.</summary>
public readonly record struct AnimatorTransitionInfo(float normalizedTime, float duration);
