using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Sounds;

/// <summary>
/// The world's background sounds, synthesised once as seamless loops: wind (low rushing noise that gusts),
/// birdsong (a few chirping calls over silence), crickets (pulsed high trills from two insects) and the hum of
/// the play area's wall (a low mains drone with a fizzing edge).
/// </summary>
public static class AmbientSounds
{
    private static readonly Lazy<AudioClip> WindLoop = new(() => ToClip("Wind", Wind()));
    private static readonly Lazy<AudioClip> BirdsLoop = new(() => ToClip("Birds", Birds()));
    private static readonly Lazy<AudioClip> CricketsLoop = new(() => ToClip("Crickets", Crickets()));
    private static readonly Lazy<AudioClip> HumLoop = new(() => ToClip("Zone hum", Hum()));

    public static AudioClip WindClip => WindLoop.Value;

    public static AudioClip BirdsClip => BirdsLoop.Value;

    public static AudioClip CricketsClip => CricketsLoop.Value;

    public static AudioClip ZoneHum => HumLoop.Value;

    private static float[] Wind()
    {
        const float seconds = 8f;
        float[] loop = Silence(seconds);
        float[] rush = LowPass(LowPass(Noise(seconds, 501), 500f), 700f);
        float[] whistle = BandPass(Noise(seconds, 502), 600f, 1400f);
        for (int i = 0; i < loop.Length; i++)
        {
            float t = i / (float)DefaultRate;

            // Gusts: two slow swells whose periods divide the loop, so it joins without a seam.
            float gust = 0.55f + (0.3f * MathF.Sin(MathF.Tau * t / seconds)) + (0.15f * MathF.Sin((MathF.Tau * 3f * t / seconds) + 1.3f));
            loop[i] = (rush[i] * gust) + (whistle[i] * 0.15f * gust * gust);
        }

        return Normalize(Seamless(loop, 0.5f), 0.6f);
    }

    private static float[] Birds()
    {
        const float seconds = 12f;
        float[] loop = Silence(seconds);
        var random = new Random(503);
        float at = 0.4f;
        while (at < seconds - 1.2f)
        {
            // A call of two to four chirps, each a quick rising or falling whistle with a flutter.
            int chirps = random.Next(2, 5);
            float pitch = 2600f + (random.NextSingle() * 1800f);
            for (int c = 0; c < chirps; c++)
            {
                float length = 0.05f + (random.NextSingle() * 0.07f);
                float[] chirp = Sweep(pitch, pitch * (random.NextSingle() < 0.5f ? 1.35f : 0.75f), length, Waveform.Sine);
                for (int i = 0; i < chirp.Length; i++)
                {
                    chirp[i] *= 0.7f + (0.3f * MathF.Sin(i * MathF.Tau * 40f / DefaultRate));
                }

                loop = Mix(loop, Envelope(chirp, 0.005f, 0.02f, 0.6f, length * 0.4f), 0.5f + (random.NextSingle() * 0.5f), at);
                at += length + 0.04f + (random.NextSingle() * 0.05f);
            }

            at += 0.6f + (random.NextSingle() * 1.8f);
        }

        return Normalize(loop, 0.45f);
    }

    private static float[] Crickets()
    {
        const float seconds = 6f;
        float[] loop = Silence(seconds);
        foreach ((float tone, float rate, float burst, float every, float level) in new[] { (4400f, 32f, 0.28f, 0.75f, 1f), (5100f, 40f, 0.2f, 1f, 0.6f) })
        {
            for (int i = 0; i < loop.Length; i++)
            {
                float t = i / (float)DefaultRate;
                float inBurst = t % every;
                if (inBurst > burst)
                {
                    continue;
                }

                float pulse = MathF.Max(0f, MathF.Sin(MathF.Tau * rate * t));
                float edge = MathF.Min(1f, MathF.Min(inBurst, burst - inBurst) / 0.02f);
                loop[i] += level * pulse * pulse * edge * MathF.Sin(MathF.Tau * tone * t);
            }
        }

        return Normalize(loop, 0.35f);
    }

    private static float[] Hum()
    {
        const float seconds = 4f;
        float[] loop = Silence(seconds);
        for (int i = 0; i < loop.Length; i++)
        {
            float t = i / (float)DefaultRate;

            // Whole numbers of cycles in the loop, and a beat between 120 and 121 Hz that swells once a second.
            loop[i] = (0.5f * MathF.Sin(MathF.Tau * 60f * t)) + (0.35f * MathF.Sin(MathF.Tau * 120f * t)) + (0.25f * MathF.Sin(MathF.Tau * 121f * t))
                + (0.12f * MathF.Sin(MathF.Tau * 180f * t));
        }

        float[] fizz = BandPass(Noise(seconds, 504), 2000f, 6000f);
        for (int i = 0; i < loop.Length; i++)
        {
            loop[i] += fizz[i] * 0.12f * (0.5f + (0.5f * MathF.Sin(MathF.Tau * 3f * i / DefaultRate)));
        }

        return Normalize(Seamless(loop, 0.2f), 0.55f);
    }

    /// <summary>Cross-fades the loop's last <paramref name="fade"/> seconds into its start, so the join has no click.</summary>
    private static float[] Seamless(float[] loop, float fade)
    {
        int n = Math.Min(loop.Length / 2, SampleCount(fade));
        float[] result = new float[loop.Length - n];
        Array.Copy(loop, result, result.Length);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            result[i] = (loop[result.Length + i] * (1f - k)) + (loop[i] * k);
        }

        return result;
    }
}
