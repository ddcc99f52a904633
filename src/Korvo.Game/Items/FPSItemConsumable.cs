using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// The first-person view of an item that is used up (throwables, consumables). A trigger press uses it at most
/// once every <see cref="FireRate"/> seconds, and only while the holder has one of <see cref="ItemUsed"/>: the use
/// plays the holder's attack animation, and the action itself comes at once or from the animation's event.
/// </summary>
public abstract class FPSItemConsumable : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>Template of the object a use creates.</summary>
    public GameObject? Item;

    public float FireRate = 0.1f;
    public int UsingType;

    /// <summary>The item one use consumes.</summary>
    public ItemData? ItemUsed;

    public bool InfinityAmmo;
    public bool OnAnimationEvent;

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
    }

    /// <summary>Uses the item if the holder has one to spend (or needs none).</summary>
    public virtual void Use()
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

    /// <summary>
    /// Whether a press uses the item now: a fresh press (or a held one with <see cref="HoldFire"/>), a holder, and the
    /// fire rate's pause since the last use gone by.
    /// </summary>
    protected bool Ready(bool held) =>
        (HoldFire || !held) && character.IsAlive() && Exists(fpsController) && Now > timeTemp + FireRate;
}
