using System;
using Korvo.Engine.Core;

namespace Korvo.Engine.Audio;

/// <summary>
/// A sound as PCM samples (floats in −1..1, channels interleaved), made by content code. Shared like other
/// assets: sources and copies of templates point at the same clip. <see cref="version"/> changes with the data.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] _data;

    public AudioClip(string name, float[] data, int channels = 1, int frequency = AudioSynth.DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels < 1 || channels > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }
        if (frequency < 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs at least 1000 samples a second.");
        }
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        _data = Sanitise(data, channels);
    }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    public int version { get; private set; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>Replaces the samples (same channel count and rate).</summary>
    public void SetData(float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = Sanitise(data, channels);
        version++;
    }

    internal override World? OwnerWorld => null;

    // Non-finite samples would poison a device mix; a partial last frame is dropped.
    private static float[] Sanitise(float[] data, int channels)
    {
        int length = data.Length - (data.Length % channels);
        var copy = new float[length];
        for (int i = 0; i < length; i++)
        {
            float v = data[i];
            copy[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return copy;
    }
}
