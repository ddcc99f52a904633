using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// A thrown item's first-person view (grenades). A throw goes to the server through the character, which spawns
/// the thrown object on every peer with the thrower's identity and the throw's impulse.
/// </summary>
public class FPSItemThrow : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>Template of the thrown object.</summary>
    public GameObject? Item;

    public float FireRate = 0.1f;
    public int UsingType;

    /// <summary>The item one throw consumes.</summary>
    public ItemData? ItemUsed;

    public bool InfinityAmmo;
    public bool OnAnimationEvent;

    /// <summary>Force of the primary throw.</summary>
    public float Force1 = 15f;

    /// <summary>Force of the secondary (underhand) throw.</summary>
    public float Force2 = 5f;

    public AudioClip? SoundThrow;

    [System.NonSerialized]
    public CharacterSystem? character;

    [System.NonSerialized]
    public IAimControl? fpsController;

    public float timeTemp;

    [System.NonSerialized]
    public AudioSource? audioSource;

    [System.NonSerialized]
    public Animator? animator;

    /// <summary>0 for the primary throw, 1 for the secondary one.</summary>
    public int throwType;

    protected override void Start()
    {
        character = FindCharacter();
        fpsController = FindController();
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        timeTemp = Now;
    }

    public override void Trigger()
    {
        if (Ready(OnFire1))
        {
            throwType = 0;
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public override void Trigger2()
    {
        if (Ready(OnFire2))
        {
            throwType = 1;
            Use();
            timeTemp = Now;
        }

        OnFire2 = true;
    }

    public void Use()
    {
        if (ItemUsed.IsAlive() && !InfinityAmmo && !(character.IsAlive() && character.inventory.IsAlive()
            && character.inventory.GetItemNum(ItemUsed) >= 1))
        {
            return;
        }

        if (!OnAnimationEvent)
        {
            OnAction();
        }

        if (animator.IsAlive())
        {
            animator.SetInteger("shoot_type", UsingType);
            animator.SetTrigger("shoot");
        }

        if (character.IsAlive())
        {
            character.AttackAnimation(UsingType);
        }
    }

    /// <summary>The throw itself: from the camera's aim pointer, with the primary or secondary force.</summary>
    public override void OnAction()
    {
        if (Item.IsAlive() && Exists(fpsController) && fpsController.RayPointer is { } pointer && pointer.IsAlive()
            && character.IsAlive())
        {
            float force = throwType == 0 ? Force1 : Force2;
            character.CmdRequestThrowObject(pointer.position, pointer.rotation, ItemID, pointer.forward * force);
            if (SoundThrow != null && audioSource.IsAlive())
            {
                audioSource.PlayOneShot(SoundThrow);
            }
        }

        if (ItemUsed.IsAlive() && !InfinityAmmo && character.IsAlive() && character.inventory.IsAlive())
        {
            character.inventory.RemoveItem(ItemUsed, 1);
        }
    }

    private bool Ready(bool held) =>
        (HoldFire || !held) && character.IsAlive() && Exists(fpsController) && Now > timeTemp + FireRate;
}
