namespace Korvo.Engine.Audio;

/// <summary>One sound a <see cref="RecordingAudioBackend"/> was asked to play, and what became of it.</summary>
public sealed class PlayedSound
{
    internal PlayedSound(int voice, AudioClip clip, VoiceMix mix, bool loop, int order)
    {
        this.voice = voice;
        this.clip = clip;
        startMix = mix;
        this.mix = mix;
        this.loop = loop;
        this.order = order;
    }

    public int voice { get; }

    public AudioClip clip { get; }

    /// <summary>The mix when it started.</summary>
    public VoiceMix startMix { get; }

    /// <summary>The latest mix sent for it.</summary>
    public VoiceMix mix { get; internal set; }

    public bool loop { get; }

    /// <summary>Position among all starts, from 0.</summary>
    public int order { get; }

    public bool paused { get; internal set; }

    /// <summary>Cut by the engine (stopped, disabled, destroyed, or gave way to a louder sound).</summary>
    public bool stopped { get; internal set; }

    /// <summary>Ran to its end.</summary>
    public bool ended { get; internal set; }

    public bool playing => !stopped && !ended;
}
