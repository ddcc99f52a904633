namespace Korvo.Engine.Animation;

/// <summary>One state playing in a layer: seconds into it (growing past its length) and last frame's normalised times.</summary>
internal sealed class AnimatorStateRun(AnimatorState state, float time)
{
    public readonly AnimatorState state = state;
    public float time = time;
    public float normalized = time / state.length;
    public float previousNormalized = time / state.length;

    /// <summary>Not advanced yet: events at its start time are still due.</summary>
    public bool fresh = true;
}
