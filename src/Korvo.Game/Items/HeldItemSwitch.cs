using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// Choosing what is in the hands from the shortcut slots (the number keys, the wheel, the pad's shoulders) and from
/// the inventory screens. Holding an entry puts it on its own attachment point first (a rifle on the back) and then
/// in the hands; every peer sees the change through the sticker text.
/// </summary>
public static class HeldItemSwitch
{
    /// <summary>The shortcut slots the strip shows and the number keys select.</summary>
    public const int Slots = 5;

    /// <summary>Whether an entry can be held: it has something and a first-person view.</summary>
    public static bool CanHold(ItemCollector? entry) => entry?.Item is { } item && entry.Num > 0 && entry.ItemIndex >= 0 && item.ItemFPS.IsAlive();

    /// <summary>Puts an entry of the inventory in the hands; true when it is held afterwards.</summary>
    public static bool Hold(CharacterInventory inventory, ItemCollector? entry)
    {
        if (!CanHold(entry) || !inventory.Items.Contains(entry!))
        {
            return false;
        }

        if (entry!.InUse)
        {
            return true;
        }

        if (entry.EquipIndex == -1 && entry.Item!.ItemEquip is { } equipment && equipment.IsAlive() && HasPoint(inventory, equipment.itemType))
        {
            inventory.EquipItemByCollector(entry);
        }

        inventory.ToggleUseEquipped(entry);
        return entry.InUse;
    }

    /// <summary>Holds what shortcut slot <paramref name="slot"/> has; nothing happens for an empty slot or one that cannot be held.</summary>
    public static bool SelectShortcut(CharacterInventory inventory, int slot) =>
        slot >= 0 && slot < Slots && Hold(inventory, inventory.GetItemCollectorByShortCutIndex(slot));

    /// <summary>Holds the next (<paramref name="step"/> 1) or previous (−1) holdable shortcut after the one in the hands, wrapping round.</summary>
    public static bool Cycle(CharacterInventory inventory, int step)
    {
        var slots = new List<ItemCollector>();
        for (int slot = 0; slot < Slots; slot++)
        {
            if (inventory.GetItemCollectorByShortCutIndex(slot) is { } entry && CanHold(entry))
            {
                slots.Add(entry);
            }
        }

        if (slots.Count == 0 || step == 0)
        {
            return false;
        }

        int current = slots.FindIndex(e => e.InUse);
        int next = current < 0 ? (step > 0 ? 0 : slots.Count - 1) : (((current + System.Math.Sign(step)) % slots.Count) + slots.Count) % slots.Count;
        return next != current && Hold(inventory, slots[next]);
    }

    /// <summary>
    /// Gives every holdable entry that has no shortcut slot the lowest slot that is free or taken by something that
    /// cannot be held (ammunition), so what a player picks up can be selected with a number key.
    /// </summary>
    public static void FillShortcuts(CharacterInventory inventory)
    {
        foreach (ItemCollector entry in inventory.Items.ToArray())
        {
            if (!CanHold(entry) || (entry.Shortcut >= 0 && entry.Shortcut < Slots))
            {
                continue;
            }

            for (int slot = 0; slot < Slots; slot++)
            {
                if (!CanHold(inventory.GetItemCollectorByShortCutIndex(slot)))
                {
                    inventory.DeleteShortcut(entry, slot);
                    break;
                }
            }
        }
    }

    private static bool HasPoint(CharacterInventory inventory, EquipType type)
    {
        foreach (ItemSticker point in inventory.itemStickers)
        {
            if (point.IsAlive() && point.equipType == type)
            {
                return true;
            }
        }

        return false;
    }
}
