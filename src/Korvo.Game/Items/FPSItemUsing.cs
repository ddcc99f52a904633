using Korvo.Engine.Audio;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A consumable's first-person view (food, medicine). Using it spends one of the item and puts its effect object
/// (<see cref="FPSItemConsumable.Item"/>) on the character, which acts on its parent; then the hands go back to the
/// item held before.
/// </summary>
public class FPSItemUsing : FPSItemConsumable
{
    /// <summary>Use once as soon as the view starts.</summary>
    public bool AutoUse;

    public AudioClip? SoundUse;

    protected override void Start()
    {
        base.Start();
        if (AutoUse)
        {
            Use();
        }
    }

    public override void Trigger()
    {
        if (Ready(OnFire1))
        {
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public override void Use()
    {
        CurrentWorld.Log.Debug("Use item");
        base.Use();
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
