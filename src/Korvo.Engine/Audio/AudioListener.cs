using Korvo.Engine.Core;

namespace Korvo.Engine.Audio;

/// <summary>
/// The ears of the world, usually on the camera: sounds are placed relative to its position and facing. The
/// last enabled listener is the one used. <see cref="volume"/> is the current world's master volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>A volume factor of this listener on top of the master volume.</summary>
    public float volumeScale = 1f;

    /// <summary>The current world's master volume, 0..1 (the menu's sound switch sets 1 or 0).</summary>
    public static float volume
    {
        get => World.Current is { } world ? AudioSystem.Of(world).masterVolume : 1f;
        set
        {
            if (World.Current is { } world)
            {
                AudioSystem.Of(world).masterVolume = value;
            }
        }
    }

    /// <summary>Pauses every sound of the current world.</summary>
    public static bool pause
    {
        get => World.Current is { } world && AudioSystem.Of(world).paused;
        set
        {
            if (World.Current is { } world)
            {
                AudioSystem.Of(world).paused = value;
            }
        }
    }

    protected override void OnEnable()
    {
        if (world is { } w)
        {
            AudioSystem.Of(w).AddListener(this);
        }
    }

    protected override void OnDisable()
    {
        if (world is { } w)
        {
            AudioSystem.Of(w).RemoveListener(this);
        }
    }
}
