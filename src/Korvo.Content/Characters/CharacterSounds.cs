using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Characters;

/// <summary>
/// A character's sounds, synthesised once: footsteps (a soft low thud with a short scuff, four variations so a
/// walk does not repeat) and pain (a short voiced grunt, three pitches).
/// </summary>
public static class CharacterSounds
{
    private static readonly Lazy<AudioClip[]> Steps = new(() =>
    [
        Step(1, thud: 95f, scuff: 1800f),
        Step(2, thud: 110f, scuff: 2100f),
        Step(3, thud: 85f, scuff: 1600f),
        Step(4, thud: 100f, scuff: 2400f),
    ]);

    private static readonly Lazy<AudioClip[]> Pains = new(() =>
    [
        Grunt(1, pitch: 180f),
        Grunt(2, pitch: 150f),
        Grunt(3, pitch: 215f),
    ]);

    /// <summary>Footsteps, one picked at random per step.</summary>
    public static AudioClip[] Footsteps => Steps.Value;

    /// <summary>Grunts played when a character is hit.</summary>
    public static AudioClip[] PainSounds => Pains.Value;

    private static AudioClip Step(int seed, float thud, float scuff)
    {
        float[] body = Percussive(Mix(LowPass(Noise(0.16f, 100 + seed), 400f), Tone(thud, 0.16f), 0.5f), 0.004f, 0.035f);
        float[] grit = Percussive(BandPass(Noise(0.1f, 200 + seed), scuff * 0.6f, scuff), 0.002f, 0.02f);
        return ToClip("Footstep " + seed, Normalize(Mix(body, grit, 0.35f, 0.012f), 0.4f));
    }

    private static AudioClip Grunt(int seed, float pitch)
    {
        // A falling voiced tone through a vowel-like band, with a breathy edge.
        float[] voice = BandPass(Sweep(pitch * 1.25f, pitch * 0.8f, 0.28f, Waveform.Sawtooth), 300f, 2200f);
        float[] breath = BandPass(Noise(0.28f, 300 + seed), 900f, 3500f);
        float[] grunt = Envelope(Mix(voice, breath, 0.25f), 0.02f, 0.08f, 0.6f, 0.12f);
        return ToClip("Pain " + seed, Normalize(SoftClip(grunt, 1.4f), 0.55f));
    }
}
