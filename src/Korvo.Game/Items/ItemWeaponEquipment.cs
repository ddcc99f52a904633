using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// A weapon's third-person model. Other peers see a shot through it: the sound (its distant form when the
/// listener is far off), the muzzle flash and, for a single-pellet weapon, tracers drawn from the shot's seed
/// exactly as every peer traces the rays.
/// </summary>
public class ItemWeaponEquipment : ItemEquipment
{
    [System.NonSerialized]
    public CharacterSystem? character;

    public GameObject? MuzzleFX;
    public GameObject? ProjectileFX;

    [System.NonSerialized]
    public AudioSource? audioSource;

    public AudioClip? SoundFire;

    /// <summary>The shot heard from beyond <see cref="DistantFrom"/> metres; none plays the near shot there too.</summary>
    public AudioClip? SoundFireDistant;

    public float DistantFrom = 60f;
    public AudioClip[] DamageSound = System.Array.Empty<AudioClip>();

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        character = transform.root.gameObject.GetComponent<CharacterSystem>();
        if (character.IsAlive())
        {
            character.DamageSound = DamageSound;
        }
    }

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (ShotSound() is { } shot && audioSource.IsAlive() && audioSource.enabled)
        {
            audioSource.PlayOneShot(shot);
        }

        if (MuzzleFX.IsAlive())
        {
            GameObject flash = Instantiate(MuzzleFX, transform.position, transform.rotation, transform);
            Destroy(flash, 2f);
        }

        if (!ProjectileFX.IsAlive() || num > 1)
        {
            return;
        }

        var random = new DeterministicRandom(seed);
        for (int i = 0; i < num; i++)
        {
            Vector3 ray = direction + ShotSpread.Next(random, spread);
            if (ray.LengthSquared() > 0f)
            {
                Instantiate(ProjectileFX, transform.position, Quat.LookRotation(ray, Vector3.UnitY));
            }
        }
    }

    /// <summary>The near shot, or the distant one when the world's listener is farther than <see cref="DistantFrom"/>.</summary>
    public AudioClip? ShotSound()
    {
        if (SoundFireDistant != null && AudioSystem.Of(CurrentWorld).activeListener is { } listener && listener.IsAlive()
            && Vector3.Distance(listener.transform.position, transform.position) > DistantFrom)
        {
            return SoundFireDistant;
        }

        return SoundFire;
    }
}
