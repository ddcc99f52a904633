/*
 * Generates and shapes mono float buffers that can be chained into a finished sound. A generator
 * (Tone, Sweep, Noise, Silence) allocates the buffer, then the envelopes, filters and gain steps
 * overwrite it in place and return the same array, so calls nest but the input is not preserved.
 * Mix and Concat combine buffers, and ToClip wraps the result. No state is kept between calls, and
 * durations become sample counts through SampleCount, so one sound needs the same rate passed to
 * each step.
 */
using System;
using Korvo.Engine.Core;

namespace Korvo.Engine.Audio;

/// <summary>
/// Building blocks for synthesised sounds on mono sample buffers: tones, pitch sweeps, seeded noise, envelopes,
/// simple filters and mixing. The same arguments always give the same samples.
/// </summary>
public static class AudioSynth
{
    public const int DefaultRate = 22050;

    /// <summary>
    /// Zero, negative, NaN and infinite durations give 0 samples, so generators return an empty
    /// array rather than throw. At the default rate 0.5 seconds gives 11025 samples.
    /// </summary>
    public static int SampleCount(float seconds, int rate = DefaultRate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * rate) : 0;

    public static float[] Silence(float seconds, int rate = DefaultRate) => new float[SampleCount(seconds, rate)];

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f, int rate = DefaultRate) =>
        Sweep(frequency, frequency, seconds, wave, amplitude, rate);

    /// <summary>A tone gliding exponentially from one pitch to another (thumps, zaps, engine revs).</summary>
    public static float[] Sweep(float startFrequency, float endFrequency, float seconds, Waveform wave = Waveform.Sine,
        float amplitude = 1f, int rate = DefaultRate)
    {
        var samples = new float[SampleCount(seconds, rate)];
        // Both ends are raised to at least 1 Hz because the glide takes their ratio: a start of 0
        // would divide by zero, and an end of 0 would collapse the pitch at once.
        double start = Math.Max(1.0, startFrequency);
        double end = Math.Max(1.0, endFrequency);
        double phase = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            // Runs from 0 on the first sample to exactly 1 on the last; a one-sample buffer would
            // otherwise divide by zero.
            double t = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0.0;
            // Equal times give equal pitch ratios: from 400 to 100 Hz, the halfway point is 400 ×
            // 0.25^0.5 = 200 Hz, not 250.
            double frequency = start * Math.Pow(end / start, t);
            samples[i] = amplitude * Shape(wave, phase);
            // Phase is counted in cycles and accumulated from each sample's own frequency.
            // Computing it as frequency × time would make the waveform jump as the pitch changes.
            // Dropping the whole cycles keeps it in 0..1, the range Shape expects.
            phase += frequency / rate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>White noise in −amplitude..amplitude from a seeded generator.</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 1f, int rate = DefaultRate)
    {
        var random = new DeterministicRandom(seed);
        var samples = new float[SampleCount(seconds, rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * ((random.NextFloat() * 2f) - 1f);
        }
        return samples;
    }

    /// <summary>
    /// Attack, decay to the sustain level, hold, and release over the last <paramref name="release"/> seconds.
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = samples.Length;
        int a = SampleCount(attack, rate);
        int d = SampleCount(decay, rate);
        // The release cannot be longer than the buffer, so a long one spans the whole sound and
        // starts fading from the first sample.
        int r = Math.Min(n, SampleCount(release, rate));
        sustain = Math.Clamp(sustain, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            float level;
            // An attack of 0 samples skips this branch, and a decay of 0 samples skips the next,
            // so neither division sees a zero.
            if (i < a)
            {
                level = i / (float)a;
            }
            else if (i < a + d)
            {
                // Falls in a straight line from 1 to the sustain level: with sustain 0.5 and a
                // decay of 100 samples, the 50th sample after the attack has level 0.75.
                level = 1f - ((1f - sustain) * (i - a) / d);
            }
            else
            {
                level = sustain;
            }
            int fromEnd = n - i;
            if (fromEnd <= r)
            {
                // The release multiplies the level reached so far, so it may overlap attack or
                // decay without a jump. With r = 4 the last four factors are 0.75, 0.5, 0.25 and
                // 0, which ends the sound on silence.
                level *= (fromEnd - 1) / (float)Math.Max(1, r);
            }
            samples[i] *= level;
        }
        return samples;
    }

    /// <summary>A short linear attack then an exponential fall: the shape of hits, shots and clicks.</summary>
    public static float[] Percussive(float[] samples, float attack, float decayTime, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int a = SampleCount(attack, rate);
        // Fall per sample: decayTime seconds after the attack the level is e^-1, about 0.37, so
        // the sound is still audible then. The floor keeps a decay time of 0 from dividing by
        // zero.
        float k = 1f / MathF.Max(1e-4f, decayTime * rate);
        for (int i = 0; i < samples.Length; i++)
        {
            float level = i < a ? i / (float)a : MathF.Exp(-(i - a) * k);
            samples[i] *= level;
        }
        if (samples.Length > 0)
        {
            // The exponential never reaches zero by itself, so the last sample is forced there to
            // avoid a click where the buffer ends.
            samples[^1] = 0f;
        }
        return samples;
    }

    /// <summary>One-pole low-pass: keeps what is below <paramref name="cutoff"/> hertz.</summary>
    public static float[] LowPass(float[] samples, float cutoff, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float alpha = OnePoleAlpha(cutoff, rate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            // Moves the output a fraction alpha of the way to the input, starting from silence.
            // With alpha 0.25 a constant input of 1 gives 0.25, then 0.4375, and so on towards 1.
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>One-pole high-pass: keeps what is above <paramref name="cutoff"/> hertz.</summary>
    public static float[] HighPass(float[] samples, float cutoff, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float alpha = OnePoleAlpha(cutoff, rate);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            // Runs the same low-pass as LowPass and subtracts it, leaving the fast changes. With
            // alpha 0.25 a constant input of 1 gives 0.75, then 0.5625, fading to 0.
            low += alpha * (samples[i] - low);
            samples[i] -= low;
        }
        return samples;
    }

    /// <summary>
    /// Cuts below low first, then above high, both in the caller's array; low should be under high,
    /// or little of the signal survives.
    /// </summary>
    public static float[] BandPass(float[] samples, float low, float high, int rate = DefaultRate) =>
        LowPass(HighPass(samples, low, rate), high, rate);

    public static float[] Gain(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
        return samples;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0f;
        foreach (float v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        // A peak of 0.3 with a target of 0.9 gives a gain of 3. Near-silent buffers are left alone
        // because dividing by their peak would blow up rounding noise or divide by zero.
        return max > 1e-9f ? Gain(samples, peak / max) : samples;
    }

    /// <summary>Gentle saturation (tanh) that keeps loud layers from clipping hard.</summary>
    public static float[] SoftClip(float[] samples, float drive = 1f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Dividing by tanh(drive) maps a full-scale input back to full scale. With drive 1 an
        // input of 0.5 becomes about 0.61, while anything beyond 1 is held at 1 by the clamp.
        float norm = MathF.Tanh(MathF.Max(drive, 1e-3f));
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(MathF.Tanh(samples[i] * drive) / norm, -1f, 1f);
        }
        return samples;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offsetSeconds"/>, growing it if needed.</summary>
    public static float[] Mix(float[] target, float[] source, float gain = 1f, float offsetSeconds = 0f, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        int offset = SampleCount(offsetSeconds, rate);
        float[] result = target;
        // Callers must use the returned array: target is changed in place only when the source
        // fits. A 100-sample target with 50 samples added at offset 80 yields a new 130-sample
        // array and leaves target as it was. A negative offset counts as 0.
        if (offset + source.Length > target.Length)
        {
            result = new float[offset + source.Length];
            Array.Copy(target, result, target.Length);
        }
        for (int i = 0; i < source.Length; i++)
        {
            result[offset + i] += source[i] * gain;
        }
        return result;
    }

    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int total = 0;
        foreach (float[] part in parts)
        {
            total += part.Length;
        }
        var result = new float[total];
        int at = 0;
        foreach (float[] part in parts)
        {
            Array.Copy(part, 0, result, at, part.Length);
            at += part.Length;
        }
        return result;
    }

    public static AudioClip ToClip(string name, float[] mono, int rate = DefaultRate) => new(name, mono, 1, rate);

    /// <summary>
    /// Turns a cutoff into the smoothing fraction for one sample, between 0 and 1: 1000 Hz at 22050
    /// gives about 0.22. The cutoff is kept from 1 Hz to just under half the rate, so the rate must
    /// be at least 3 for Math.Clamp to accept the limits.
    /// </summary>
    private static float OnePoleAlpha(float cutoff, int rate)
    {
        float c = Math.Clamp(cutoff, 1f, rate * 0.49f);
        float rc = 1f / (2f * MathF.PI * c);
        float dt = 1f / rate;
        return dt / (rc + dt);
    }

    /// <summary>
    /// Expects phase in 0..1 cycles and returns −1..1. Triangle goes from −1 at 0 to 1 at 0.5 and
    /// back, sawtooth rises from −1, and any unlisted wave is treated as a sine.
    /// </summary>
    private static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase)),
        Waveform.Sawtooth => (float)((2.0 * phase) - 1.0),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };
}
