namespace Korvo.Engine.Animation;

/// <summary>
/// At <paramref name="time"/> seconds into its clip, the message <paramref name="functionName"/> (with the
/// optional <paramref name="parameter"/>) is sent to the components of the animator's object.
/// </summary>
public sealed record AnimationEvent(float time, string functionName, object? parameter = null);
