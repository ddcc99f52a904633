using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Audio;

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> plays <see cref="clip"/> (one at a time, restarting);
/// <see cref="PlayOneShot"/> lays extra sounds over it. Enabling the source plays the clip when
/// <see cref="playOnAwake"/> is set; disabling or destroying it stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch = 1f;

    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    /// <summary>Left/right placement of a flat sound, −1..1.</summary>
    public float panStereo;

    /// <summary>0 flat (2D, same everywhere), 1 placed in the world (3D: fades with distance, pans with direction).</summary>
    public float spatialBlend;

    /// <summary>Closer than this the sound is at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Where the fade stops (logarithmic) or reaches silence (linear).</summary>
    public float maxDistance = 500f;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Which of the world's volume groups this source is heard through (music or effects).</summary>
    public AudioGroup group = AudioGroup.Effects;

    [NonSerialized]
    private int _voice;

    /// <summary>Whether <see cref="clip"/> is playing (paused counts); one-shots are not counted.</summary>
    public bool isPlaying => System is { } s && s.IsPlaying(_voice);

    /// <summary>Seconds into the playing clip.</summary>
    public float time => System is { } s ? s.TimeOf(_voice) : 0f;

    /// <summary>All sounds of this source that are playing, one-shots included.</summary>
    public int voiceCount => System is { } s ? s.CountFor(this) : 0;

    private AudioSystem? System => world is { } w ? AudioSystem.Of(w) : null;

    public void Play()
    {
        if (System is not { } system || !isActiveAndEnabled)
        {
            return;
        }
        system.Stop(_voice);
        _voice = 0;
        if (clip is { samples: > 0 } c)
        {
            _voice = system.Start(this, c, 1f, loop, oneShot: false, null);
        }
    }

    public void Stop()
    {
        if (System is { } system)
        {
            system.StopAll(this);
        }
        _voice = 0;
    }

    public void Pause() => System?.SetPaused(_voice, true);

    public void UnPause() => System?.SetPaused(_voice, false);

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is not { samples: > 0 } || System is not { } system || !isActiveAndEnabled)
        {
            return;
        }
        system.Start(this, oneShotClip, volumeScale, loop: false, oneShot: true, null);
    }

    /// <summary>Plays a clip once at a point of the current world, fully placed.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (World.Current is { } world)
        {
            AudioSystem.Of(world).PlayClipAtPoint(clip, position, volume);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}
