using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// A consumable's first-person view (food, medicine). Using it spends one of the item and puts its effect object
/// on the character, which acts on its parent; then the hands go back to the item held before.
/// </summary>
public class FPSItemUsing : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>Template of the effect object created on use.</summary>
    public GameObject? Item;

    public float FireRate = 0.1f;
    public int UsingType;

    /// <summary>The item one use consumes.</summary>
    public ItemData? ItemUsed;

    /// <summary>Use once as soon as the view starts.</summary>
    public bool AutoUse;

    public bool InfinityAmmo;
    public bool OnAnimationEvent;
    public AudioClip? SoundUse;

    [System.NonSerialized]
    public CharacterSystem? character;

    [System.NonSerialized]
    public IAimControl? fpsController;

    public float timeTemp;

    [System.NonSerialized]
    public AudioSource? audioSource;

    [System.NonSerialized]
    public Animator? animator;

    protected override void Start()
    {
        character = FindCharacter();
        fpsController = FindController();
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        timeTemp = Now;
        if (AutoUse)
        {
            Use();
        }
    }

    public override void Trigger()
    {
        if ((HoldFire || !OnFire1) && character.IsAlive() && Exists(fpsController) && Now > timeTemp + FireRate)
        {
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public void Use()
    {
        CurrentWorld.Log.Info("Use item");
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

    /// <summary>Spends one of the item and applies its effect to the character.</summary>
    public override void OnAction()
    {
        if (!Item.IsAlive() || !ItemUsed.IsAlive() || InfinityAmmo || !character.IsAlive() || character.inventory is not { } inventory
            || !inventory.IsAlive() || !inventory.RemoveItem(ItemUsed, 1))
        {
            return;
        }

        Instantiate(Item, transform.position, transform.rotation, character.transform);
        if (SoundUse != null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(SoundUse);
        }

        if (inventory.previousPrimaryItem != null)
        {
            inventory.EquipPreviousPrimary();
        }
    }
}
