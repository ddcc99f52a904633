using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Sounds;

/// <summary>The closing wall's crackles, synthesised once: an electric buzz under bursts of sizzling noise.</summary>
public static class ZoneSounds
{
    private static readonly Lazy<AudioClip[]> Crackles = new(() => [Build(311, 0.5f), Build(733, 0.7f)]);

    /// <summary>Two crackles to pick from, so passing through twice does not sound the same.</summary>
    public static AudioClip[] Crossing => Crackles.Value;

    private static AudioClip Build(int seed, float seconds)
    {
        float[] buzz = Envelope(Mix(Tone(100f, seconds, Waveform.Square, 0.25f), Tone(150f, seconds, Waveform.Sawtooth, 0.15f)), 0.01f, 0.1f, 0.6f, 0.2f);
        float[] sizzle = Percussive(BandPass(Noise(seconds, seed), 1500f, 7000f), 0.002f, seconds * 0.4f);
        float[] snap = Percussive(HighPass(Noise(0.08f, seed + 1), 3000f), 0.001f, 0.03f);
        float[] crackle = Mix(Mix(LowPass(buzz, 1200f), sizzle, 0.8f), snap, 0.9f, seconds * 0.3f);
        return ToClip("Zone crackle", Normalize(SoftClip(crackle, 1.2f), 0.7f));
    }
}
