using System;
using Korvo.Engine.Audio;
using static Korvo.Engine.Audio.AudioSynth;

namespace Korvo.Content.Weapons;

/// <summary>
/// The weapons' sounds, synthesised once: a shot per gun (a noise crack over a low thump, sharper for the pistol,
/// boomier for the shotgun, with a long tail for the sniper) and its distant form (the crack gone, a muffled boom
/// rolling away), the knife's swing, a reload per kind of gun (a pistol's magazine and slide, a rifle's magazine
/// and charging handle, a shell pushed into the shotgun and its pump, the sniper's bolt), the empty click, the
/// throw, the explosion (long noise over a rumble), the pickup blip, using a consumable, the hit tick and the hit
/// marker's tock when a shot strikes someone.
/// </summary>
public static class WeaponSounds
{
    /// <summary>
    /// Crack, body and tail are seconds and add up to the clip's length: 0.07 + 0.12 + 0.05 gives
    /// the pistol 0.24 s, and 0.12 + 0.3 + 0.6 gives the sniper 1.02 s.
    /// </summary>
    private static readonly Lazy<AudioClip> PistolShot = Clip("Pistol shot", () => Shot(seed: 11, crack: 0.07f, tone: 5200f, thump: 140f, body: 0.12f, tail: 0.05f));
    private static readonly Lazy<AudioClip> RifleShot = Clip("Rifle shot", () => Shot(seed: 12, crack: 0.09f, tone: 4200f, thump: 110f, body: 0.16f, tail: 0.12f));
    private static readonly Lazy<AudioClip> ShotgunShot = Clip("Shotgun shot", () => Shot(seed: 13, crack: 0.16f, tone: 2600f, thump: 80f, body: 0.3f, tail: 0.25f));
    private static readonly Lazy<AudioClip> SniperShot = Clip("Sniper shot", () => Shot(seed: 14, crack: 0.12f, tone: 3600f, thump: 70f, body: 0.3f, tail: 0.6f));

    private static readonly Lazy<AudioClip> PistolFar = Clip("Pistol shot distant", () => Distant(seed: 15, boom: 700f, tail: 0.5f));
    private static readonly Lazy<AudioClip> RifleFar = Clip("Rifle shot distant", () => Distant(seed: 16, boom: 600f, tail: 0.7f));
    private static readonly Lazy<AudioClip> ShotgunFar = Clip("Shotgun shot distant", () => Distant(seed: 17, boom: 420f, tail: 0.9f));
    private static readonly Lazy<AudioClip> SniperFar = Clip("Sniper shot distant", () => Distant(seed: 18, boom: 500f, tail: 1.3f));

    // Each kind of gun reloads in its own way.
    private static readonly Lazy<AudioClip> PistolReload = Clip("Pistol reload", () =>
        Normalize(Concat(Click(131, 0.04f, 3000f), Silence(0.1f), Slide(132, 0.06f), Silence(0.05f), Click(133, 0.04f, 2600f)), 0.55f));

    private static readonly Lazy<AudioClip> PistolReloadEnd = Clip("Pistol reload complete", () =>
        Normalize(Concat(Slide(141, 0.08f), Click(142, 0.05f, 4200f)), 0.6f));

    private static readonly Lazy<AudioClip> ShellIn = Clip("Shotgun shell", () =>
        Normalize(Concat(Slide(151, 0.05f), Click(152, 0.05f, 1600f)), 0.55f));

    private static readonly Lazy<AudioClip> Pump = Clip("Shotgun pump", () =>
        Normalize(Concat(Slide(161, 0.09f), Click(162, 0.05f, 1400f), Silence(0.06f), Slide(163, 0.08f), Click(164, 0.06f, 1900f)), 0.65f));

    private static readonly Lazy<AudioClip> BoltOpen = Clip("Sniper bolt open", () =>
        Normalize(Concat(Click(171, 0.04f, 2200f), Silence(0.04f), Slide(172, 0.12f), Click(173, 0.03f, 3400f)), 0.55f));

    private static readonly Lazy<AudioClip> BoltClose = Clip("Sniper bolt close", () =>
        Normalize(Concat(Slide(181, 0.1f), Click(182, 0.05f, 2000f), Silence(0.03f), Click(183, 0.05f, 2800f)), 0.6f));

    private static readonly Lazy<AudioClip> Marker = Clip("Hit marker", () =>
        Normalize(Mix(Percussive(Sweep(2600f, 1700f, 0.06f, Waveform.Triangle), 0.0008f, 0.018f),
            Percussive(BandPass(Noise(0.04f, 191), 3000f, 7000f), 0.0005f, 0.006f), 0.4f), 0.5f));

    private static readonly Lazy<AudioClip> Swing = Clip("Swing", () =>
        Normalize(Envelope(BandPass(Noise(0.22f, 21), 500f, 2400f), 0.06f, 0.08f, 0.4f, 0.1f), 0.5f));

    /// <summary>
    /// The pieces play end to end, 0.05 + 0.12 + 0.14 + 0.08 + 0.04 = 0.43 s, which fits inside the
    /// guns' shortest reload step, the shotgun's 0.55 s.
    /// </summary>
    private static readonly Lazy<AudioClip> ReloadStart = Clip("Reload", () =>
        Normalize(Concat(Click(31, 0.05f, 2500f), Silence(0.12f), Slide(32, 0.14f), Silence(0.08f), Click(33, 0.04f, 3200f)), 0.55f));

    private static readonly Lazy<AudioClip> ReloadEnd = Clip("Reload complete", () =>
        Normalize(Concat(Click(41, 0.05f, 1800f), Silence(0.05f), Click(42, 0.06f, 3800f)), 0.6f));

    private static readonly Lazy<AudioClip> Empty = Clip("Empty click", () => Normalize(Click(51, 0.04f, 4500f), 0.45f));

    private static readonly Lazy<AudioClip> Throw = Clip("Throw", () =>
        Normalize(Concat(Click(61, 0.03f, 5000f), Silence(0.06f), Envelope(BandPass(Noise(0.25f, 62), 300f, 1600f), 0.1f, 0.05f, 0.5f, 0.1f)), 0.45f));

    private static readonly Lazy<AudioClip> Blast = Clip("Explosion", () =>
    {
        float[] crack = Percussive(LowPass(Noise(1.8f, 71), 1400f), 0.004f, 0.35f);
        float[] rumble = Percussive(Sweep(70f, 24f, 1.8f, Waveform.Sine), 0.01f, 0.7f);
        float[] roar = Percussive(LowPass(Noise(1.8f, 72), 300f), 0.02f, 0.8f);
        return Normalize(SoftClip(Mix(Mix(crack, rumble, 1.4f), roar, 2.2f), 1.6f), 0.95f);
    });

    private static readonly Lazy<AudioClip> Pickup = Clip("Pickup", () =>
        Normalize(Concat(Percussive(Tone(660f, 0.07f, Waveform.Triangle), 0.005f, 0.04f), Percussive(Tone(990f, 0.1f, Waveform.Triangle), 0.005f, 0.05f)), 0.35f));

    private static readonly Lazy<AudioClip> Use = Clip("Use", () =>
        Normalize(Concat(Envelope(BandPass(Noise(0.3f, 81), 800f, 5000f), 0.05f, 0.1f, 0.5f, 0.1f), Silence(0.1f),
            Envelope(BandPass(Noise(0.25f, 82), 600f, 3000f), 0.04f, 0.1f, 0.4f, 0.1f)), 0.4f));

    private static readonly Lazy<AudioClip> HitTick = Clip("Hit tick", () => Normalize(Percussive(Tone(1900f, 0.05f, Waveform.Square), 0.001f, 0.012f), 0.3f));

    /// <summary>
    /// Melee and any value without an arm fall through to the swing, so a new gun kind needs its
    /// own arm here.
    /// </summary>
    public static AudioClip Shot(WeaponSound kind) => kind switch
    {
        WeaponSound.Pistol => PistolShot.Value,
        WeaponSound.Rifle => RifleShot.Value,
        WeaponSound.Shotgun => ShotgunShot.Value,
        WeaponSound.Sniper => SniperShot.Value,
        _ => Swing.Value,
    };

    /// <summary>The shot as heard from far away (the crack lost, the boom rolling on).</summary>
    public static AudioClip DistantShot(WeaponSound kind) => kind switch
    {
        WeaponSound.Pistol => PistolFar.Value,
        WeaponSound.Rifle => RifleFar.Value,
        WeaponSound.Shotgun => ShotgunFar.Value,
        WeaponSound.Sniper => SniperFar.Value,
        _ => Swing.Value,
    };

    /// <summary>The start of a reload step of a kind of gun.</summary>
    public static AudioClip ReloadOf(WeaponSound kind) => kind switch
    {
        WeaponSound.Pistol => PistolReload.Value,
        WeaponSound.Shotgun => ShellIn.Value,
        WeaponSound.Sniper => BoltOpen.Value,
        _ => ReloadStart.Value,
    };

    /// <summary>The end of a reload step of a kind of gun.</summary>
    public static AudioClip ReloadCompleteOf(WeaponSound kind) => kind switch
    {
        WeaponSound.Pistol => PistolReloadEnd.Value,
        WeaponSound.Shotgun => Pump.Value,
        WeaponSound.Sniper => BoltClose.Value,
        _ => ReloadEnd.Value,
    };

    public static AudioClip Reload => ReloadStart.Value;

    public static AudioClip ReloadComplete => ReloadEnd.Value;

    public static AudioClip EmptyClick => Empty.Value;

    public static AudioClip ThrowWhoosh => Throw.Value;

    public static AudioClip Explosion => Blast.Value;

    public static AudioClip PickupBlip => Pickup.Value;

    public static AudioClip UseItem => Use.Value;

    public static AudioClip Hit => HitTick.Value;

    /// <summary>The tock the shooter hears when a shot strikes someone.</summary>
    public static AudioClip HitMarker => Marker.Value;

    /// <summary>
    /// Lazy's default locking gives threads racing for a sound the same clip. If a recipe throws,
    /// Lazy keeps the exception and throws it again on later reads.
    /// </summary>
    private static Lazy<AudioClip> Clip(string name, Func<float[]> make) => new(() => ToClip(name, make()));

    /// <summary>A crack of filtered noise over a thump gliding down, then a softer tail (the report echoing).</summary>
    private static float[] Shot(int seed, float crack, float tone, float thump, float body, float tail)
    {
        float length = crack + body + tail;
        float[] noise = Percussive(LowPass(Noise(length, seed), tone), 0.001f, crack * 0.5f);
        // The thump falls to 35% of its starting pitch, for the pistol from 140 to 49 Hz.
        float[] low = Percussive(Sweep(thump, thump * 0.35f, body + 0.05f, Waveform.Sine), 0.002f, body * 0.4f);
        // Another seed keeps the echo from repeating the crack's noise, and a quarter of the
        // cutoff dulls it: the rifle's 4200 Hz becomes 1050. The added 0.01 keeps the last
        // argument above zero for a tail of 0.
        float[] echo = Percussive(LowPass(Noise(length, seed + 100), tone * 0.25f), 0.02f, tail * 0.6f + 0.01f);
        float[] shot = Mix(Mix(noise, low, 1.5f), echo, 0.5f, 0.01f);
        return Normalize(SoftClip(shot, 1.4f), 0.9f);
    }

    /// <summary>Far off, the air takes the crack: a low boom with a slow start, and the echo rolling away.</summary>
    private static float[] Distant(int seed, float boom, float tail)
    {
        float length = 0.15f + tail;
        float[] body = Envelope(Muffled(Noise(length, seed), boom), 0.012f, 0.12f, 0.35f, tail * 0.6f);
        float[] thump = Percussive(Sweep(90f, 40f, 0.3f, Waveform.Sine), 0.01f, 0.12f);
        float[] echo = Percussive(Muffled(Noise(length, seed + 100), boom * 0.6f), 0.05f, tail * 0.5f);
        return Normalize(Mix(Mix(body, thump, 0.8f), echo, 0.6f, 0.18f), 0.7f);
    }

    /// <summary>A steep low-pass (three gentle ones in a row), as distance takes the top off a sound.</summary>
    private static float[] Muffled(float[] samples, float cutoff) => LowPass(LowPass(LowPass(samples, cutoff), cutoff), cutoff);

    /// <summary>
    /// The band reaches 40% either side of the centre: 2500 passes 1500 to 3500 Hz.
    /// </summary>
    private static float[] Click(int seed, float seconds, float centre) =>
        Percussive(BandPass(Noise(seconds, seed), centre * 0.6f, centre * 1.4f), 0.0005f, seconds * 0.2f);

    private static float[] Slide(int seed, float seconds) =>
        Envelope(BandPass(Noise(seconds, seed), 1200f, 4000f), 0.02f, 0.04f, 0.6f, 0.04f);
}
