/*
 * Checks the sound generators by measuring the sample arrays they return: equality for repeatable
 * recipes, zero crossings for pitch, and RMS level for filters. The last test covers envelope
 * levels and how AudioClip cleans the samples it is given.
 */
using System;
using System.Linq;
using Korvo.Engine.Audio;

namespace Korvo.Engine.Tests.Audio;

public class AudioSynthTests
{
    /// <summary>
    /// Root mean square, used as loudness. An empty array gives NaN, which fails every comparison,
    /// so callers pass real samples.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    [Fact]
    public void TheSameRecipeGivesTheSameSamples()
    {
        static float[] Gunshot(int seed)
        {
            float[] noise = AudioSynth.Percussive(AudioSynth.LowPass(AudioSynth.Noise(0.3f, seed), 3000f), 0.002f, 0.06f);
            float[] thump = AudioSynth.Percussive(AudioSynth.Sweep(120f, 40f, 0.25f), 0.001f, 0.08f);
            return AudioSynth.SoftClip(AudioSynth.Mix(noise, thump, 0.8f), 1.5f);
        }

        Assert.Equal(Gunshot(7), Gunshot(7));
        Assert.NotEqual(Gunshot(7), Gunshot(8));
        // The noise lasts 0.3 s and the thump 0.25 s, so the mix has to keep the longer length.
        Assert.Equal(AudioSynth.SampleCount(0.3f), Gunshot(7).Length);
        Assert.All(Gunshot(7), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void ToneHasItsPitchAndFiltersSeparateLowFromHigh()
    {
        float[] tone = AudioSynth.Tone(441f, 1f);
        int crossings = 0;
        for (int i = 1; i < tone.Length; i++)
        {
            // Counting only rising crossings gives one per cycle, so 441 Hz over one second gives
            // 441, give or take one at the ends.
            if (tone[i - 1] < 0f && tone[i] >= 0f)
            {
                crossings++;
            }
        }
        Assert.InRange(crossings, 440, 442);

        float[] hum = AudioSynth.Tone(50f, 1f);
        float humRms = Rms(hum);
        // Filters get clones so that hum and noise stay intact for the later measurements, even if
        // a filter writes into its argument.
        Assert.True(Rms(AudioSynth.LowPass((float[])hum.Clone(), 1000f)) > humRms * 0.95f);
        Assert.True(Rms(AudioSynth.HighPass((float[])hum.Clone(), 2000f)) < humRms * 0.1f);
        float[] noise = AudioSynth.Noise(1f, 3);
        Assert.True(Rms(AudioSynth.LowPass((float[])noise.Clone(), 300f)) < Rms(noise) * 0.4f);
    }

    [Fact]
    public void EnvelopesStartAndEndQuietAndClipsAreSafe()
    {
        float[] shaped = AudioSynth.Envelope(AudioSynth.Tone(200f, 0.5f, Waveform.Square), 0.05f, 0.1f, 0.5f, 0.1f);
        Assert.Equal(0f, shaped[0]);
        Assert.Equal(0f, shaped[^1]);
        // A square wave has magnitude 1, so the middle sample shows the envelope level itself:
        // 0.25 s is past the 0.15 s of attack and decay and before the release at 0.4 s.
        Assert.Equal(0.5f, MathF.Abs(shaped[shaped.Length / 2]), 3);

        var clip = new AudioClip("bad", [float.NaN, 2f, -0.5f]);
        Assert.Equal(new[] { 0f, 1f, -0.5f }, clip.data.ToArray());
        Assert.Equal(3f / AudioSynth.DefaultRate, clip.length, 6);
        Assert.Empty(AudioSynth.Silence(-1f));
    }
}
