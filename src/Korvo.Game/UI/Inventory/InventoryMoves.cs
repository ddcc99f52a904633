using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// What the inventory screens do to items, each step an operation of the player's inventory or a pick-up through
/// the character. A move that cannot happen says why on the display and changes nothing; the grids redraw from the
/// inventory, so a refused drag is back where it was.
/// </summary>
public static class InventoryMoves
{
    /// <summary>Picks up the world item behind a ground row, when it fits.</summary>
    public static bool PickUp(GUIItemCollector? groundRow)
    {
        if (groundRow?.Item?.Item is not { } worldItem || !worldItem.IsAlive() || InventoryScreen.Player() is not { } character)
        {
            return false;
        }

        if (character.inventory is { } inventory && inventory.IsAlive() && !inventory.AddItemTest(worldItem, System.Math.Max(1, worldItem.Quantity)))
        {
            InventoryScreen.Notice(InventoryScreen.Word("InventoryFull"));
            return false;
        }

        character.Interactive(worldItem.gameObject);
        return true;
    }

    /// <summary>Drops <paramref name="count"/> of an entry of the player's own inventory at the player's feet.</summary>
    public static bool DropToGround(CharacterInventory? inventory, ItemCollector? entry, int count)
    {
        if (!IsPlayers(inventory) || entry?.Item == null || count < 1)
        {
            return false;
        }

        if (!inventory!.DropItemByCollector(entry, count))
        {
            InventoryScreen.Notice(InventoryScreen.Word("CannotDrop", InventoryScreen.ItemName(entry.Item)));
            return false;
        }

        return true;
    }

    /// <summary>Puts an entry into the hands: on its own point first when it has one, then held with its first-person view.</summary>
    public static bool Hold(CharacterInventory? inventory, ItemCollector? entry)
    {
        if (!IsPlayers(inventory) || entry?.Item is not { } item || entry.Num < 1 || !inventory!.Items.Contains(entry))
        {
            return false;
        }

        if (!HeldItemSwitch.CanHold(entry))
        {
            InventoryScreen.Notice(InventoryScreen.Word("CannotHold", InventoryScreen.ItemName(item)));
            return false;
        }

        return HeldItemSwitch.Hold(inventory, entry);
    }

    /// <summary>
    /// Uses an entry the way its item is used: a consumable is taken in the hands and used at once (its view spends one and
    /// goes back to the item held before), a weapon or tool is held, something worn is put on.
    /// </summary>
    public static bool Use(CharacterInventory? inventory, ItemCollector? entry)
    {
        if (!IsPlayers(inventory) || entry?.Item is not { } item || entry.Num < 1)
        {
            return false;
        }

        if (item.ItemFPS is FPSItemUsing)
        {
            if (!Hold(inventory, entry) && !entry.InUse)
            {
                return false;
            }

            // A view just made by holding the entry starts next frame and uses itself once it has found its holder; one
            // already in the hands is used at once.
            if (inventory!.FPSEquipment is FPSItemUsing view && view.IsAlive())
            {
                if (view.character.IsAlive())
                {
                    view.Use();
                }
                else
                {
                    view.AutoUse = true;
                }
            }

            return true;
        }

        if (item.ItemFPS.IsAlive())
        {
            return Hold(inventory, entry);
        }

        if (item.ItemEquip.IsAlive() && HasPointFor(inventory!, item.ItemEquip.itemType))
        {
            inventory!.EquipItemByCollector(entry);
            return entry.EquipIndex != -1;
        }

        InventoryScreen.Notice(InventoryScreen.Word("CannotUse", InventoryScreen.ItemName(item)));
        return false;
    }

    /// <summary>Takes an entry off its point (and out of the hands), back into the grid.</summary>
    public static void Unequip(CharacterInventory? inventory, ItemCollector? entry)
    {
        if (!IsPlayers(inventory) || entry == null)
        {
            return;
        }

        if (entry.InUse)
        {
            PutAway(inventory!);
        }

        inventory!.UnEquipItem(entry);
    }

    /// <summary>Empties the hands: the held item goes back to its point (shown there again) and the bare hands come up.</summary>
    public static void PutAway(CharacterInventory inventory)
    {
        ItemSticker? hands = null;
        foreach (ItemSticker point in inventory.itemStickers)
        {
            if (point.IsAlive() && point.equipType == EquipType.PrimaryUse)
            {
                hands = point;
                break;
            }
        }

        inventory.clearUsedEquipped();
        inventory.previousPrimaryItem = null;
        if (hands != null)
        {
            hands.itemCollector = null;
            inventory.RemoveEquippedItem(hands);
        }

        foreach (ItemSticker point in inventory.itemStickers)
        {
            if (point.IsAlive() && point.equipType is not (EquipType.PrimaryUse or EquipType.FPSItemView) && !point.IsVisible)
            {
                point.Visible(true);
            }
        }

        inventory.UpdateCount++;
    }

    /// <summary>Equips an entry onto a slot: the hands slot holds it; any other slot takes only its own kind.</summary>
    public static bool EquipToSlot(CharacterInventory? inventory, ItemCollector? entry, GUIItemEquipped slot)
    {
        if (!IsPlayers(inventory) || entry?.Item is not { } item)
        {
            return false;
        }

        if (slot.Type == EquipType.PrimaryUse)
        {
            return Hold(inventory, entry);
        }

        if (!slot.CurrentSticker.IsAlive() || !item.ItemEquip.IsAlive() || item.ItemEquip.itemType != slot.Type)
        {
            InventoryScreen.Notice(InventoryScreen.Word("DoesNotFit", InventoryScreen.ItemName(item), InventoryScreen.Word(SlotKey(slot.Type))));
            return false;
        }

        bool done = inventory!.EquipItemToStickerByCollector(entry, slot.CurrentSticker);
        // The point's model changed under the hands: rebuild what is held so the first-person view matches.
        foreach (ItemCollector used in inventory.Items.ToArray())
        {
            if (used.InUse)
            {
                inventory.ToggleUseEquipped(used);
                break;
            }
        }

        return done;
    }

    /// <summary>The word key naming a slot kind.</summary>
    public static string SlotKey(EquipType type) => "Slot" + type;

    /// <summary>Whether the inventory is the local player's own (the screens change no other inventory directly).</summary>
    public static bool IsPlayers(CharacterInventory? inventory) =>
        inventory.IsAlive() && inventory == InventoryScreen.PlayerInventory();

    private static bool HasPointFor(CharacterInventory inventory, EquipType type)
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

    /// <summary>The character behind an inventory, when it is the local player's.</summary>
    public static CharacterSystem? Owner(CharacterInventory? inventory) =>
        inventory.IsAlive() && inventory.character is { } character && character.IsAlive() && character.IsMine ? character : null;
}
