using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// A gun or melee weapon's first-person view. It times the trigger against the fire rate, spends the magazine,
/// reloads from the inventory's ammunition (step by step when a clip is smaller than the magazine), draws the
/// local effects of a shot and reports the shot to the character, which replays it on every peer from the
/// aim, the catalogue index and a seed.
/// </summary>
public class FPSWeaponEquipment : FPSItemEquipment
{
    /// <summary>Name of the scene object that carries the auto-fire test.</summary>
    public const string FieldOfViewName = "FieldOfView";

    /// <summary>Short-range (melee) weapon.</summary>
    public bool CurtaDistancia;

    [System.NonSerialized]
    public IAutoFireRange? MiraTiro;

    /// <summary>The shot-sound routine is running.</summary>
    public bool AudioBool;

    [System.NonSerialized]
    public CharacterSystem? character;

    [System.NonSerialized]
    public IAimControl? fpsController;

    /// <summary>Time of the last accepted trigger.</summary>
    public float timeTemp;

    [System.NonSerialized]
    public AudioSource? audioSource;

    [System.NonSerialized]
    public Animator? animator;

    /// <summary>Ammunition consumed by reloading; none makes reloading free.</summary>
    public ItemData? ItemUsed;

    public bool InfinityAmmo;
    public int ClipSize = 30;
    public byte BulletNum = 1;
    public int Ammo = 30;
    public int AmmoMax = 30;

    /// <summary>Ammunition items carried (refreshed every frame).</summary>
    public int AmmoHave;

    public float AnimationSpeed = 1f;

    /// <summary>The shot is fired by the animation calling <see cref="OnAction"/> instead of at once.</summary>
    public bool OnAnimationEvent;

    public int UsingType;
    public bool HoldFire = true;
    public float FireRate = 0.09f;

    /// <summary>Spread of pellets, in thousandths.</summary>
    public byte Spread = 20;

    public byte Damage = 10;
    public float Force = 10f;

    /// <summary>Recoil handed to the controller per shot.</summary>
    public Vector2 KickPower;

    public Vector3 AimPosition;
    public byte MaxPenetrate = 1;
    public float Distance = 100f;
    public AudioClip? SoundNoclip;
    public AudioClip? SoundFire;
    public AudioClip? SoundReload;
    public AudioClip? SoundReloadComplete;
    public AudioClip[] DamageSound = System.Array.Empty<AudioClip>();
    public GameObject? MuzzleFX;
    public Transform? MuzzlePoint;
    public GameObject? ProjectileFX;
    public Transform? Pointer;
    public float panicfire;
    public float PanicFireMult = 0.1f;
    public float FOVZoom = 65f;
    public float SpreadZoomMult = 1f;

    /// <summary>Hide the view while aiming (a scope).</summary>
    public bool HideWhenZoom;

    public float animationSpeedTemp = 1f;
    public bool reloading;
    public float spreadmult = 1f;

    protected override void Start()
    {
        MiraTiro = CurrentWorld.Find(FieldOfViewName)?.GetComponent<IAutoFireRange>();
        if (MiraTiro != null)
        {
            MiraTiro.rangetiro = CurtaDistancia ? 2.5f : 100f;
        }

        character = FindCharacter();
        fpsController = FindController();
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (!MuzzlePoint.IsAlive())
        {
            MuzzlePoint = transform;
        }

        if (character.IsAlive())
        {
            character.DamageSound = DamageSound;
            if (character.inventory.IsAlive() && character.inventory.Pointer.IsAlive())
            {
                Pointer = character.inventory.Pointer;
            }

            character.PrimaryWeaponDistance = Distance;
            character.gameObject.SendMessage("OnEquipChanged", UsingType, SendMessageOptions.DontRequireReceiver);
        }

        if (Exists(fpsController))
        {
            fpsController.zooming = false;
        }

        Hide(true);
        timeTemp = Now;
        if (animator.IsAlive())
        {
            animationSpeedTemp = animator.speed;
        }
    }

    protected override void Update()
    {
        if (!reloading && Ammo < 1)
        {
            Reload();
        }

        Hide(true);
        spreadmult = 1f;
        if (Exists(fpsController))
        {
            fpsController.hideWhenScoping = HideWhenZoom;
            if (HideWhenZoom && fpsController.zooming)
            {
                Hide(false);
                spreadmult = SpreadZoomMult;
            }
        }

        if (panicfire < 0.01f)
        {
            panicfire = 0f;
        }

        panicfire += CurrentWorld.Time.deltaTime * (0f - panicfire) * 5f;

        if (IsVisible)
        {
            if (animator.IsAlive())
            {
                animator.SetInteger("shoot_type", UsingType);
            }

            if (character.IsAlive() && character.inventory.IsAlive() && ItemUsed.IsAlive())
            {
                AmmoHave = character.inventory.GetItemNum(ItemUsed);
            }

            if (CollectorSlot != null)
            {
                CollectorSlot.NumTag = Ammo;
            }

            Info = InfinityAmmo
                ? Localisation.GetString("Infinity")
                : Ammo.ToString(CultureInfo.InvariantCulture) + "/" + AmmoHave.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>An automatic weapon fires at most once per <see cref="FireRate"/> while held, a semi-automatic one once per press.</summary>
    public override void Trigger()
    {
        if ((HoldFire || !OnFire1) && character.IsAlive() && Now > timeTemp + FireRate)
        {
            Shoot();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public override void Trigger2()
    {
        if (Exists(fpsController))
        {
            fpsController.Zoom(FOVZoom, AimPosition);
        }

        OnFire2 = true;
    }

    public void Shoot()
    {
        if (!AudioBool)
        {
            StartRoutine(ShotSound());
        }

        if (animator.IsAlive())
        {
            animator.speed = AnimationSpeed;
        }

        if (Ammo > 0 || InfinityAmmo)
        {
            if (!OnAnimationEvent)
            {
                OnAction();
            }

            if (character.IsAlive())
            {
                character.AttackAnimation(UsingType);
            }

            if (animator.IsAlive())
            {
                animator.SetTrigger("shoot");
            }
        }
    }

    /// <summary>The shot itself: one round, the local effects, the recoil, and the shot sent to every peer.</summary>
    public override void OnAction()
    {
        if (animator.IsAlive())
        {
            animator.speed = animationSpeedTemp;
        }

        // The count before this shot decides: the magazine's last round is fired, not lost.
        if (Ammo > 0)
        {
            if (!InfinityAmmo)
            {
                Ammo--;
            }
        }
        else if (!InfinityAmmo)
        {
            return;
        }

        if (BulletNum == 0)
        {
            BulletNum = 1;
        }

        int spread = (int)(spreadmult * Spread) % 256;
        float seedTop = spreadmult * 255f;
        int seed = System.Math.Clamp((int)CurrentWorld.Random.Range(0f, seedTop), 0, 255);

        if (IsVisible)
        {
            ShowShot(spread, seed);
        }
        else if (Ammo == 0 && AmmoHave == 0)
        {
            PlayOnce(SoundNoclip);
        }

        if (Exists(fpsController))
        {
            fpsController.kickPower = KickPower;
        }

        if (character.IsAlive() && Pointer.IsAlive())
        {
            character.DoDamageByItemIndex(Pointer.position, Pointer.forward, ItemIndex, (byte)seed);
        }

        panicfire += 5f;
    }

    /// <summary>Starts a reload step when the magazine is not full and there is something to load.</summary>
    public override void Reload()
    {
        // Without an ammunition item reloading is free, so an empty magazine can always be refilled.
        if (Ammo < AmmoMax && (Ammo > 0 || AmmoHave > 0 || !ItemUsed.IsAlive()))
        {
            StartReloadStep();
        }
    }

    /// <summary>End of a reload step (called by the reload animation): loads up to one clip from the inventory.</summary>
    public override void ReloadComplete()
    {
        int n = System.Math.Min(AmmoMax - Ammo, ClipSize);
        if (character.IsAlive() && character.inventory.IsAlive() && ItemUsed.IsAlive())
        {
            if (AmmoHave < 1)
            {
                reloading = false;
                return;
            }

            n = System.Math.Min(n, AmmoHave);
            character.inventory.RemoveItem(ItemUsed, n);
            AmmoHave = character.inventory.GetItemNum(ItemUsed);
        }

        Ammo += System.Math.Max(0, n);
        if (Ammo < AmmoMax)
        {
            // A step that cannot start (nothing left to load) ends the reload rather than leaving it pending forever.
            if (!(Ammo < AmmoMax && (Ammo > 0 || AmmoHave > 0 || !ItemUsed.IsAlive()) && StartReloadStep()))
            {
                reloading = false;
            }
        }
        else
        {
            reloading = false;
        }

        if (SoundReloadComplete != null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(SoundReloadComplete, 1f);
        }
    }

    private bool StartReloadStep()
    {
        if (!reloading)
        {
            PlayOnce(SoundReload);
        }

        if (ItemUsed.IsAlive() && !InfinityAmmo && !(character.IsAlive() && character.inventory.IsAlive()
            && character.inventory.GetItemNum(ItemUsed) >= 1))
        {
            return false;
        }

        if (animator.IsAlive())
        {
            animator.SetTrigger("reloading");
        }

        reloading = true;
        return true;
    }

    /// <summary>Muzzle flash, shot sound and a tracer per pellet, drawn from the shot's seed like every peer's replay.</summary>
    private void ShowShot(int spread, int seed)
    {
        if (MuzzleFX.IsAlive())
        {
            Transform at = MuzzlePoint.IsAlive() ? MuzzlePoint : transform;
            GameObject flash = Instantiate(MuzzleFX, at.position, at.rotation, transform);
            Destroy(flash, 2f);
        }

        if (audioSource.IsAlive() && audioSource.enabled && SoundFire != null)
        {
            audioSource.PlayOneShot(SoundFire);
        }

        if (!Pointer.IsAlive())
        {
            return;
        }

        var random = new DeterministicRandom(seed);
        for (int i = 0; i < BulletNum; i++)
        {
            Vector3 direction = Pointer.forward + spreadmult * ShotSpread.Next(random, spread);
            if (ProjectileFX.IsAlive() && Exists(fpsController) && direction.LengthSquared() > 0f)
            {
                Instantiate(ProjectileFX, Pointer.position + 5f * direction, Quat.LookRotation(direction, Vector3.UnitY));
            }
        }
    }

    private IEnumerator ShotSound()
    {
        AudioBool = true;
        if (Ammo == 0 && AmmoHave == 0)
        {
            PlayOnce(SoundNoclip);
        }

        yield return new WaitForSeconds(0.1f);
        AudioBool = false;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(clip);
        }
    }
}
