using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Sounds;

/// <summary>Building's sounds, synthesised once: a wooden thud when something is placed, and a door's short creak.</summary>
public static class BuildSounds
{
    private static readonly Lazy<AudioClip> Thud = new(() => ToClip("Placed", Normalize(
        Mix(Percussive(LowPass(Noise(0.3f, 91), 700f), 0.002f, 0.08f), Percussive(Sweep(140f, 60f, 0.3f, Waveform.Sine), 0.002f, 0.1f), 1.2f), 0.7f)));

    private static readonly Lazy<AudioClip> Creak = new(() => ToClip("Door", Normalize(
        Envelope(BandPass(Mix(Sweep(380f, 240f, 0.45f, Waveform.Sawtooth), Noise(0.45f, 92), 0.3f), 200f, 1800f), 0.03f, 0.1f, 0.6f, 0.15f), 0.45f)));

    public static AudioClip Placed => Thud.Value;

    public static AudioClip Door => Creak.Value;
}
