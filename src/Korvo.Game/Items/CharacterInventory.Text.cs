using Korvo.Engine.Core;

namespace Korvo.Game.Items;

// The inventory text (saves, storage boxes, dropped backpacks) and the starter items.
public partial class CharacterInventory
{
    public string GetItemDataText() => InventoryText.Write(Items, line => CurrentWorld.Log.Warning(line));

    /// <summary>
    /// Replaces the entries with those of an inventory text. A malformed text is refused whole and changes nothing;
    /// an item the catalogue does not know is skipped with a log line.
    /// </summary>
    public bool SetItemsFromText(string? text)
    {
        UpdateCount++;
        ItemManager? catalogue = Catalogue;
        if (catalogue == null)
        {
            return false;
        }

        InventoryTextReading reading = InventoryText.Read(text, lists: 4);
        if (!reading.Accepted)
        {
            CurrentWorld.Log.Warning($"Inventory text refused ({reading.Refusal}); inventory of {gameObject.name} unchanged");
            return false;
        }

        RemoveAllItem();
        AddEntries(catalogue, reading);
        return true;
    }

    /// <summary>Adds the entries of an inventory text (identifiers, counts and tags; no shortcuts), without the limit.</summary>
    public bool AddItemFromText(string? text)
    {
        UpdateCount++;
        ItemManager? catalogue = Catalogue;
        if (catalogue == null)
        {
            return false;
        }

        InventoryTextReading reading = InventoryText.Read(text, lists: 3);
        if (!reading.Accepted)
        {
            CurrentWorld.Log.Warning($"Inventory text refused ({reading.Refusal}); nothing added to {gameObject.name}");
            return false;
        }

        AddEntries(catalogue, reading);
        return true;
    }

    /// <summary>Replaces the entries with the starter items, filling the shortcut slots in order, and arms the first weapon.</summary>
    public void SetupStarterItem()
    {
        RemoveAllItem();
        int added = 0;
        foreach (ItemDataPackage? package in StarterItems)
        {
            if (package?.item.IsAlive() != true)
            {
                continue;
            }

            AddItemByItemData(package.item, package.Num, -1, added);
            added++;
        }

        ItemCollector? weapon = Items.Find(e => e.Item?.ItemEquip is { } equip && equip.IsAlive()
            && equip.itemType is EquipType.PrimaryGun or EquipType.SecondaryGun or EquipType.MeleeWeapon);
        if (weapon?.Item?.ItemEquip is { } equipment && (equipment.AutoEquip || equipment.AutoToggle))
        {
            EquipItemByCollector(weapon);
            ToggleUseEquipped(weapon);
        }
    }

    public void ApplyStarterItem()
    {
        UpdateCount++;
        IsReady = true;
        SetupStarterItem();
        UpdateInventoryToAll();
    }

    private void AddEntries(ItemManager catalogue, InventoryTextReading reading)
    {
        foreach (InventoryTextEntry entry in reading.Entries)
        {
            ItemData? template = catalogue.GetItemDataByID(entry.ItemID);
            if (template == null)
            {
                CurrentWorld.Log.Warning($"Inventory text: unknown item {entry.ItemID} ×{entry.Num} skipped");
                continue;
            }

            if (AddItemByItemDataNoLimit(template, entry.Num, entry.NumTag, entry.Shortcut) == null)
            {
                CurrentWorld.Log.Warning($"Inventory text: {entry.ItemID} ×{entry.Num} does not fit, skipped");
            }
        }
    }
}
