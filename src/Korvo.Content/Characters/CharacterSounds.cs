using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Characters;

/// <summary>
/// A character's sounds, synthesised once: footsteps (a soft low thud with a short scuff, four variations so a
/// walk does not repeat), footsteps by surface (a rustle on grass, a hollow knock on wood, a hard click on stone,
/// a ringing clank on metal) and pain (a short voiced grunt, three pitches).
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

    private static readonly Lazy<AudioClip[]> Grass = new(() => Variations(seed => GrassStep(seed)));
    private static readonly Lazy<AudioClip[]> Wood = new(() => Variations(seed => WoodStep(seed)));
    private static readonly Lazy<AudioClip[]> Stone = new(() => Variations(seed => StoneStep(seed)));
    private static readonly Lazy<AudioClip[]> Metal = new(() => Variations(seed => MetalStep(seed)));

    private static readonly Lazy<AudioClip[]> Pains = new(() =>
    [
        Grunt(1, pitch: 180f),
        Grunt(2, pitch: 150f),
        Grunt(3, pitch: 215f),
    ]);

    /// <summary>Footsteps, one picked at random per step.</summary>
    public static AudioClip[] Footsteps => Steps.Value;

    public static AudioClip[] GrassSteps => Grass.Value;

    public static AudioClip[] WoodSteps => Wood.Value;

    public static AudioClip[] StoneSteps => Stone.Value;

    public static AudioClip[] MetalSteps => Metal.Value;

    /// <summary>Gives a character's footsteps the sound of each surface.</summary>
    public static void SetSurfaceSteps(Korvo.Game.Characters.CharacterFootStep steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        steps.FoodSteps = Footsteps;
        steps.GrassSteps = GrassSteps;
        steps.WoodSteps = WoodSteps;
        steps.StoneSteps = StoneSteps;
        steps.MetalSteps = MetalSteps;

        // About one stride of a walk, so the steps fall near the feet.
        steps.Delay = 1.5f;
    }

    /// <summary>Grunts played when a character is hit.</summary>
    public static AudioClip[] PainSounds => Pains.Value;

    private static AudioClip Step(int seed, float thud, float scuff)
    {
        float[] body = Percussive(Mix(LowPass(Noise(0.16f, 100 + seed), 400f), Tone(thud, 0.16f), 0.5f), 0.004f, 0.035f);
        float[] grit = Percussive(BandPass(Noise(0.1f, 200 + seed), scuff * 0.6f, scuff), 0.002f, 0.02f);
        return ToClip("Footstep " + seed, Normalize(Mix(body, grit, 0.35f, 0.012f), 0.4f));
    }

    private static AudioClip[] Variations(Func<int, AudioClip> make) => [make(1), make(2), make(3), make(4)];

    private static AudioClip GrassStep(int seed)
    {
        // A dull press into soft ground and the blades rustling round the foot.
        float[] body = Percussive(LowPass(Noise(0.2f, 400 + seed), 300f + (30f * seed)), 0.006f, 0.03f);
        float[] rustle = Envelope(BandPass(Noise(0.2f, 500 + seed), 2500f, 6500f), 0.01f, 0.05f, 0.25f, 0.06f);
        return ToClip("Grass step " + seed, Normalize(Mix(body, rustle, 0.6f, 0.005f), 0.35f));
    }

    private static AudioClip WoodStep(int seed)
    {
        // A hollow knock: a short low tone with the boards' woody middle.
        float[] knock = Percussive(Tone(150f + (18f * seed), 0.18f, Waveform.Triangle), 0.002f, 0.04f);
        float[] boards = Percussive(BandPass(Noise(0.18f, 600 + seed), 350f, 1100f), 0.002f, 0.03f);
        return ToClip("Wood step " + seed, Normalize(Mix(knock, boards, 0.9f), 0.45f));
    }

    private static AudioClip StoneStep(int seed)
    {
        // A hard heel click over a small thud and a gritty scrape.
        float[] click = Percussive(BandPass(Noise(0.12f, 700 + seed), 1800f, 5000f), 0.0008f, 0.012f);
        float[] thud = Percussive(Tone(90f + (10f * seed), 0.12f), 0.002f, 0.02f);
        float[] grit = Percussive(BandPass(Noise(0.12f, 800 + seed), 3000f, 7000f), 0.004f, 0.025f);
        return ToClip("Stone step " + seed, Normalize(Mix(Mix(click, thud, 0.6f), grit, 0.25f, 0.02f), 0.45f));
    }

    private static AudioClip MetalStep(int seed)
    {
        // A clank that rings: a few partials that are not in tune with one another, after a sharp click.
        float ring = 480f + (40f * seed);
        float[] clank = Percussive(Tone(ring, 0.3f), 0.001f, 0.09f);
        clank = Mix(clank, Percussive(Tone(ring * 2.41f, 0.3f), 0.001f, 0.06f), 0.6f);
        clank = Mix(clank, Percussive(Tone(ring * 4.07f, 0.3f), 0.001f, 0.035f), 0.4f);
        float[] click = Percussive(BandPass(Noise(0.05f, 900 + seed), 2500f, 6000f), 0.0005f, 0.008f);
        return ToClip("Metal step " + seed, Normalize(Mix(clank, click, 0.8f), 0.4f));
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
