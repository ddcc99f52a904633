/*
 * Synthesises the menu's two clips in memory. Each is built when its property is first read and
 * then kept, so the first reader bears the cost. The music adds pad, bass and melody notes into
 * one looping buffer through Wrap, and only then filters and levels the sum. Its length follows
 * from Beat and the number of chords.
 */
using System;
using Korvo.Engine.Audio;

namespace Korvo.Content.Sounds;

/// <summary>The menu's sounds, synthesised once: a calm looping pad with a slow plucked line, and a short click.</summary>
public static class MenuSounds
{
    private const int Rate = 22050;
    private const float Beat = 0.75f;

    // A minor, F major, C major, G major: four bars of four beats.
    private static readonly float[][] Chords =
    {
        new[] { 220.00f, 261.63f, 329.63f },
        new[] { 174.61f, 220.00f, 261.63f },
        new[] { 196.00f, 261.63f, 329.63f },
        new[] { 196.00f, 246.94f, 293.66f },
    };

    /// <summary>
    /// One entry per beat in hertz, with 0 as a rest. The 16 entries fill the same 12 seconds as
    /// the four 3-second bars, so keep both tables in step.
    /// </summary>
    private static readonly float[] Melody =
    {
        659.25f, 0f, 523.25f, 0f, 587.33f, 0f, 523.25f, 440.00f,
        523.25f, 0f, 440.00f, 0f, 493.88f, 0f, 392.00f, 0f,
    };

    private static readonly Lazy<AudioClip> s_music = new(BuildMusic);
    private static readonly Lazy<AudioClip> s_click = new(BuildClick);

    public static AudioClip Music => s_music.Value;

    public static AudioClip Click => s_click.Value;

    private static AudioClip BuildMusic()
    {
        float bar = Beat * 4f;
        float length = bar * Chords.Length;
        float[] mix = AudioSynth.Silence(length, Rate);
        for (int c = 0; c < Chords.Length; c++)
        {
            foreach (float note in Chords[c])
            {
                float[] pad = AudioSynth.Tone(note, bar + 0.6f, Waveform.Triangle, 0.18f, Rate);
                // A second voice 0.3% sharper beats slowly against the first: 220 Hz against
                // 220.66 Hz swells about every 1.5 seconds. The extra 0.6 seconds lets a chord
                // overlap the next.
                pad = AudioSynth.Mix(pad, AudioSynth.Tone(note * 1.003f, bar + 0.6f, Waveform.Sine, 0.14f, Rate));
                pad = AudioSynth.Envelope(pad, 0.5f, 0.4f, 0.8f, 0.9f, Rate);
                Wrap(mix, pad, c * bar);
            }
            // An octave below the chord's first note, so reordering a chord changes its bass: the
            // third one starts on 196 and gets 98 Hz, a G under C major.
            float[] bass = AudioSynth.Envelope(AudioSynth.Tone(Chords[c][0] * 0.5f, bar, Waveform.Sine, 0.22f, Rate), 0.05f, 0.6f, 0.5f, 0.5f, Rate);
            Wrap(mix, bass, c * bar);
        }
        for (int i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] <= 0f)
            {
                continue;
            }
            float[] pluck = AudioSynth.Percussive(AudioSynth.Tone(Melody[i], 1.4f, Waveform.Sine, 0.16f, Rate), 0.01f, 0.45f, Rate);
            Wrap(mix, pluck, i * Beat);
        }
        mix = AudioSynth.LowPass(mix, 2400f, Rate);
        // Levelled after all notes are summed, since their overlaps decide the peak.
        mix = AudioSynth.Normalize(mix, 0.8f);
        return AudioSynth.ToClip("Menu music", mix, Rate);
    }

    /// <summary>Mixes a note in at a time, carrying its tail round to the start so the loop has no seam.</summary>
    private static void Wrap(float[] mix, float[] note, float at)
    {
        int start = (int)MathF.Round(at * Rate);
        for (int i = 0; i < note.Length; i++)
        {
            // Adds to the buffer in place. The last chord starts at sample 198,450 and runs 79,380
            // samples, so its final 13,230 pass the end at 264,600 and land at the start.
            mix[(start + i) % mix.Length] += note[i];
        }
    }

    private static AudioClip BuildClick()
    {
        // The falling tone gives the click its pitch, and the filtered noise mixed in below gives
        // it a sharper edge.
        float[] tick = AudioSynth.Percussive(AudioSynth.Sweep(1800f, 900f, 0.05f, Waveform.Sine, 0.5f, Rate), 0.001f, 0.015f, Rate);
        float[] body = AudioSynth.Percussive(AudioSynth.BandPass(AudioSynth.Noise(0.05f, 11, 0.4f, Rate), 1500f, 5000f, Rate), 0.001f, 0.01f, Rate);
        tick = AudioSynth.Mix(tick, body);
        return AudioSynth.ToClip("Menu click", AudioSynth.Normalize(tick, 0.5f), Rate);
    }
}
