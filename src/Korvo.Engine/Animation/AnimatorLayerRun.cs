namespace Korvo.Engine.Animation;

/// <summary>A layer's playback: the state playing and, during a cross-fade, the state it fades into.</summary>
internal sealed class AnimatorLayerRun(AnimatorControllerLayer layer)
{
    public readonly AnimatorControllerLayer layer = layer;
    public float weight = layer.defaultWeight;
    public AnimatorStateRun? current;
    public AnimatorStateRun? next;
    public float fadeElapsed;
    public float fadeDuration;

    /// <summary>How far the cross-fade is (0 when there is none).</summary>
    public float fade => next is null ? 0f : fadeDuration <= 0f ? 1f : System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
}
