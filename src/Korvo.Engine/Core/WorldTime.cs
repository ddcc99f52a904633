namespace Korvo.Engine.Core;

/// <summary>The clock a world's game code reads. Names follow what game code written for engines expects.</summary>
public sealed class WorldTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public float time { get; internal set; }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length. 0 while paused.</summary>
    public float deltaTime { get; internal set; }

    public float unscaledTime { get; internal set; }

    public float unscaledDeltaTime { get; internal set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float fixedTime { get; internal set; }

    /// <summary>Longest frame the simulation accepts, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    public float timeSinceLevelLoad => time - LevelLoadTime;

    public int frameCount { get; internal set; }

    /// <summary>Real seconds from the world's clock.</summary>
    public float realtimeSinceStartup { get; internal set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    internal float LevelLoadTime { get; set; }
}
