using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;

namespace Korvo.Content.Weapons;

/// <summary>
/// The game-side effect templates built on the effect shapes: the muzzle flash (a short bright star), the tracer
/// (thin and fast), hit sparks, the explosion (a fireball that swells and a smoke cloud that rises, with its
/// sound) and the thrown grenade. Each call builds a fresh template.
/// </summary>
public static class WeaponEffects
{
    /// <summary>Fuse of a thrown grenade, seconds.</summary>
    public const float GrenadeFuse = 3f;

    /// <summary>A first-person muzzle flash: about three frames of a bright star.</summary>
    public static GameObject MuzzleFlash(float size = 1f)
    {
        GameObject flash = EffectModels.MuzzleFlash();
        Life(flash, 0.06f, 0.8f * size, 1.2f * size, 0f, randomRoll: true);
        return flash;
    }

    /// <summary>A third-person flash: its star moved out from the hand to the barrel's end.</summary>
    public static GameObject HeldMuzzleFlash(ItemKind kind)
    {
        GameObject root = GameObject.CreateTemplate("Held flash " + kind);
        GameObject star = MuzzleFlash(1.3f);
        star.transform.SetParent(root.transform, worldPositionStays: false);
        star.transform.localPosition = ItemModels.Shape(kind).muzzle;
        return root;
    }

    /// <summary>A tracer that streaks away along its forward direction and is gone in a tenth of a second or so.</summary>
    public static GameObject Tracer()
    {
        GameObject tracer = EffectModels.Tracer();
        // Seen nearly end-on from behind the gun: a little thicker than the shape so it still reads.
        tracer.transform.localScale = new Vector3(1.8f, 1.8f, 1f);
        ProjectileMove move = tracer.AddComponent<ProjectileMove>();
        move.Speed = 240f;
        move.lifeTime = 0.14f;
        return tracer;
    }

    /// <summary>Sparks where a shot struck, facing out of the surface.</summary>
    public static GameObject HitSparks()
    {
        GameObject sparks = EffectModels.HitSparks();
        Life(sparks, 0.2f, 0.5f, 1.4f, 0f, randomRoll: true);
        return sparks;
    }

    /// <summary>
    /// What a shot leaves on a surface, facing out of it: dust off the ground, splinters off wood, sparks off
    /// stone (with a puff of grit) and brighter sparks off metal.
    /// </summary>
    public static GameObject Impact(SurfaceKind surface)
    {
        GameObject root = GameObject.CreateTemplate("Impact " + surface);
        switch (surface)
        {
            case SurfaceKind.Wood:
                Part(root, EffectModels.Splinters(), Life(0.35f, 0.6f, 1.3f, 0.7f, peakAt: 0.25f));
                break;
            case SurfaceKind.Metal:
                Part(root, HitSparks(), null).GetComponent<EffectLife>()!.peakScale = 1.8f;
                break;
            case SurfaceKind.Stone:
                Part(root, HitSparks(), null);
                Part(root, EffectModels.Dust(), Life(0.45f, 0.4f, 1f, 0.5f, peakAt: 0.3f, rise: 0.4f));
                break;
            default:
                Part(root, EffectModels.Dust(), Life(0.6f, 0.5f, 1.6f, 0.8f, peakAt: 0.25f, rise: 0.5f));
                break;
        }

        return root;
    }

    /// <summary>A short flash where a shot strikes a character.</summary>
    public static GameObject BodyHit()
    {
        GameObject root = GameObject.CreateTemplate("Body hit");
        Part(root, EffectModels.BodyFlash(), Life(0.12f, 0.6f, 1.5f, 0.3f, peakAt: 0.3f));
        return root;
    }

    /// <summary>An explosion that hurts and pushes within <paramref name="radius"/>, with its fireball, smoke and sound.</summary>
    public static GameObject Explosion(float radius, byte damage, float force)
    {
        GameObject root = EffectModels.Explosion();
        Explosion blast = root.AddComponent<Explosion>();
        blast.Radius = radius;
        blast.Damage = damage;
        blast.Force = force;
        blast.Duration = 3f;
        AudioSource sound = root.AddComponent<AudioSource>();
        sound.clip = WeaponSounds.Explosion;
        sound.playOnAwake = true;
        sound.spatialBlend = 1f;
        sound.minDistance = 6f;
        sound.maxDistance = 250f;
        // A white-hot flash and a burst of sparks lead the fireball.
        GameObject flash = MuzzleFlash(radius * 2.2f);
        flash.transform.SetParent(root.transform, worldPositionStays: false);
        flash.GetComponent<EffectLife>()!.lifetime = 0.18f;
        GameObject burst = HitSparks();
        burst.transform.SetParent(root.transform, worldPositionStays: false);
        EffectLife sparks = burst.GetComponent<EffectLife>()!;
        sparks.lifetime = 0.45f;
        sparks.startScale = radius * 1.2f;
        sparks.peakScale = radius * 2.6f;
        foreach (Transform child in Children(root))
        {
            if (child.gameObject.GetComponent<EffectLife>() != null)
            {
                continue;
            }

            if (child.gameObject.name == "Fireball")
            {
                Life(child.gameObject, 0.5f, 0.3f, radius * 0.45f, 0.1f, randomRoll: false, peakAt: 0.35f);
            }
            else
            {
                EffectLife smoke = Life(child.gameObject, 2.9f, 0.4f, 1.6f, 0.2f, randomRoll: false, peakAt: 0.5f);
                smoke.drift = new Vector3(0.2f, 1.1f, 0f);
            }
        }

        return root;
    }

    /// <summary>
    /// A thrown grenade: a small heavy ball under physics that the server streams to every peer, ending after its
    /// fuse in <paramref name="explosion"/>.
    /// </summary>
    public static GameObject Grenade(GameObject explosion)
    {
        GameObject root = GameObject.CreateTemplate("Thrown grenade");
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.1f;
        body.angularDrag = 0.5f;
        root.AddComponent<SphereCollider>().radius = 0.05f;
        Projectile fuse = root.AddComponent<Projectile>();
        fuse.Duration = GrenadeFuse;
        fuse.Spawn = explosion;
        root.AddComponent<ThrownBodySync>();
        ItemShape shape = ItemModels.Shape(ItemKind.Grenade);
        ModelKit.Child(root, "Model", -shape.bounds.center, shape.merged);
        return root;
    }

    private static GameObject Part(GameObject root, GameObject part, System.Action<EffectLife>? life)
    {
        part.transform.SetParent(root.transform, worldPositionStays: false);
        if (life is not null)
        {
            life(part.GetComponent<EffectLife>() ?? part.AddComponent<EffectLife>());
        }

        return part;
    }

    private static System.Action<EffectLife> Life(float seconds, float start, float peak, float end, float peakAt, float rise = 0f) => life =>
    {
        life.lifetime = seconds;
        life.startScale = start;
        life.peakScale = peak;
        life.endScale = end;
        life.peakAt = peakAt;
        life.randomRoll = true;
        life.drift = new Vector3(0f, rise, 0f);
    };

    private static EffectLife Life(GameObject effect, float seconds, float start, float peak, float end, bool randomRoll, float peakAt = 0.3f)
    {
        EffectLife life = effect.AddComponent<EffectLife>();
        life.lifetime = seconds;
        life.startScale = start;
        life.peakScale = peak;
        life.endScale = end;
        life.peakAt = peakAt;
        life.randomRoll = randomRoll;
        return life;
    }

    private static Transform[] Children(GameObject root)
    {
        var children = new Transform[root.transform.childCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = root.transform.GetChild(i);
        }

        return children;
    }
}
