using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Sounds;

/// <summary>
/// The car's sounds, synthesised once: the engine (a looping low growl of firing pulses, played faster as the
/// revs rise), the tyres' skid (a looping squeal over hiss) and the clash of running into something.
/// </summary>
public static class VehicleSounds
{
    private static readonly Lazy<AudioClip> EngineLoop = new(BuildEngine);
    private static readonly Lazy<AudioClip> SkidLoop = new(BuildSkid);
    private static readonly Lazy<AudioClip> ClashHit = new(BuildClash);

    /// <summary>The engine at idle, one second that loops without a seam.</summary>
    public static AudioClip Engine => EngineLoop.Value;

    public static AudioClip Skid => SkidLoop.Value;

    public static AudioClip Clash => ClashHit.Value;

    private static AudioClip BuildEngine()
    {
        // Whole-hertz tones repeat every second; cut to the second of two seconds, the loop's end runs straight
        // into its start.
        const float length = 2f;
        float[] growl = Tone(36f, length, Waveform.Sawtooth);
        Mix(growl, Tone(72f, length, Waveform.Square), 0.35f);
        Mix(growl, Tone(108f, length, Waveform.Sine), 0.3f);
        float[] rumble = Repeat(LowPass(Noise(1f, 901), 260f), 2);
        Mix(growl, rumble, 0.5f);
        return ToClip("Car engine", Normalize(SecondHalf(SoftClip(LowPass(growl, 700f), 1.5f)), 0.5f));
    }

    private static AudioClip BuildSkid()
    {
        const float length = 2f;
        float[] squeal = Tone(880f, length, Waveform.Triangle, 0.5f);
        Mix(squeal, Tone(1320f, length, Waveform.Sine, 0.35f));
        Mix(squeal, Tone(887f, length, Waveform.Sine, 0.3f));
        float[] hiss = Repeat(BandPass(Noise(1f, 911), 1200f, 5200f), 2);
        Mix(squeal, hiss, 0.6f);
        return ToClip("Car skid", Normalize(SecondHalf(BandPass(squeal, 500f, 6000f)), 0.35f));
    }

    private static AudioClip BuildClash()
    {
        // A dull body thud, a crunch of noise and two clangs of sheet metal ringing off.
        float[] thud = Percussive(Sweep(120f, 45f, 0.5f, Waveform.Sine), 0.002f, 0.18f);
        float[] crunch = Percussive(BandPass(Noise(0.6f, 921), 300f, 3500f), 0.001f, 0.12f);
        float[] clang = Percussive(Mix(Tone(523f, 0.7f, Waveform.Square, 0.4f), Tone(787f, 0.7f, Waveform.Sine, 0.5f)), 0.002f, 0.22f);
        float[] hit = Mix(Mix(thud, crunch, 0.9f), LowPass(clang, 2500f), 0.45f, 0.01f);
        return ToClip("Car clash", Normalize(SoftClip(hit, 1.3f), 0.85f));
    }

    /// <summary>The second half of a sound built over two loop lengths: by then its filters have settled.</summary>
    private static float[] SecondHalf(float[] samples)
    {
        var loop = new float[samples.Length / 2];
        Array.Copy(samples, samples.Length - loop.Length, loop, 0, loop.Length);
        return loop;
    }

    private static float[] Repeat(float[] samples, int times)
    {
        var result = new float[samples.Length * times];
        for (int i = 0; i < times; i++)
        {
            Array.Copy(samples, 0, result, i * samples.Length, samples.Length);
        }

        return result;
    }
}
