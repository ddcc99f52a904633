/*
 * Moves pieces out of this inventory into the world and changes the entries of PeerTrade, through
 * commands that carry item IDs, counts and list positions instead of object references. A drop
 * first takes the pieces out of Items and calls CmdDropitem only if that succeeded. The Sync
 * methods check their arguments and pass them to a command, leaving this inventory's own Items as
 * they are. Each Cmd method first offers its call to SendCommand and stops if that returns true;
 * otherwise its body runs on the spot. The trade commands act only while PeerTrade is alive, so
 * the partner must be set beforehand.
 */
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

// Dropping entries into the world and trading with a partner inventory (a storage box).
public partial class CharacterInventory
{
    /// <summary>Drops up to <paramref name="num"/> pieces of the item's first entry at the character: only what is held is dropped.</summary>
    public bool DropItem(ItemData? template, int num, int numtag)
    {
        // Raised even for a refused drop, and again inside RemoveItem; LateUpdate only tests
        // whether the number differs from the last one it handled, so extra steps do no harm.
        UpdateCount++;
        if (!template.IsAlive() || FindByID(template.ItemID) is not { } entry)
        {
            return false;
        }

        // Asking for 10 with 4 held drops 4. A num below 1 passes through unchanged and is refused
        // by RemoveItem.
        int count = System.Math.Min(num, entry.Num);
        if (!RemoveItem(template, count))
        {
            return false;
        }

        CmdDropitem(template.ItemID, numtag, count, transform.position, template.transform.rotation);
        return true;
    }

    /// <summary>Drops up to <paramref name="num"/> pieces of the entry, 2 units off on both horizontal axes.</summary>
    public bool DropItemByCollector(ItemCollector? entry, int num)
    {
        UpdateCount++;
        if (entry?.Item is not { } item)
        {
            return false;
        }

        // Fixed before the removal, because TakeFrom lowers entry.Num and the command needs the
        // amount taken, not the amount left.
        int count = System.Math.Min(num, entry.Num);
        string itemID = item.ItemID;
        int numtag = entry.NumTag;
        Quaternion rotation = (Catalogue?.CloneItemData(item) ?? item).transform.rotation;
        if (!RemoveItemByCollector(entry, count))
        {
            return false;
        }

        Vector3 p = transform.position;
        CmdDropitem(itemID, numtag, count, new Vector3(p.X - 2f, p.Y, p.Z - 2f), rotation);
        return true;
    }

    /// <summary>Drops, whole, the entry shown on that attachment point.</summary>
    public bool DropItemBySticker(ItemSticker? sticker)
    {
        if (!sticker.IsAlive())
        {
            return false;
        }

        ItemCollector? entry = Items.Find(e => e.Item != null && e.EquipIndex == sticker.Index);
        if (entry == null)
        {
            return false;
        }

        DropItemByCollector(entry, entry.Num);
        return true;
    }

    /// <summary>
    /// Makes room before a picked-up item that may be carried only once per attachment point of its kind: drops an
    /// unequipped carried one first, else an equipped one once every point of that kind is taken.
    /// </summary>
    public bool DropItemBySameEquipType(ItemData? template)
    {
        // Stays null for a template without live equipment, and then no attachment point is
        // counted.
        EquipType? kind = template.IsAlive() && template.ItemEquip.IsAlive() ? template.ItemEquip.itemType : null;
        int points = 0;
        if (kind != null)
        {
            foreach (ItemSticker point in itemStickers)
            {
                if (point.IsAlive() && point.equipType == kind)
                {
                    points++;
                }
            }
        }

        foreach (ItemCollector entry in Items.ToArray())
        {
            if (IsUniqueOfKind(entry, kind) && entry.EquipIndex == -1)
            {
                CurrentWorld.Log.Info("Drop from inventory" + entry.Item!.ItemName);
                DropItemByCollector(entry, entry.Num);
                return true;
            }
        }

        int count = 0;
        foreach (ItemCollector entry in Items.ToArray())
        {
            if (!IsUniqueOfKind(entry, kind))
            {
                continue;
            }

            count++;
            // The first pass found no unequipped match, so each entry counted here is equipped.
            // With 2 points and 1 such entry, count reaches only 1 and nothing is dropped; with 2
            // entries, the second one in list order goes.
            if (count >= points && entry.EquipIndex != -1)
            {
                CurrentWorld.Log.Info("Drop from slot" + entry.Item!.ItemName);
                DropItemByCollector(entry, entry.Num);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Offers the entry's full count and keeps its shortcut number for the partner's new entry.
    /// </summary>
    public void AddItemByCollectorSync(ItemCollector? entry)
    {
        if (entry?.Item != null)
        {
            CmdAddItemSync(entry.Item.ItemID, entry.Num, entry.NumTag, entry.Shortcut);
        }
    }

    public void AddItemByCollectorSync(ItemCollector? entry, int num, int shortcut)
    {
        if (entry?.Item != null)
        {
            CmdAddItemSync(entry.Item.ItemID, num, entry.NumTag, shortcut);
        }
    }

    /// <summary>Asks the server to take pieces of one of the trade partner's entries.</summary>
    public void RemoveItemByCollectorSync(ItemCollector? entry, int num)
    {
        // The entry travels as its position in the partner's list, so it names the right one only
        // while that order is the same where the command runs. An entry not in the list gives -1
        // and nothing is sent.
        int position = entry != null && PeerTrade.IsAlive() ? PeerTrade.Items.IndexOf(entry) : -1;
        if (position >= 0)
        {
            CmdRemoveItemSync(position, num);
        }
    }

    public void PutCollectorSync(ItemCollector? entry, int position)
    {
        if (entry?.Item != null)
        {
            CmdPutCollector(entry.Item.ItemID, position, entry.Num, entry.NumTag);
        }
    }

    public void CmdAddItemSync(string itemid, int num, int numtag, int shortcut)
    {
        if (SendCommand(nameof(CmdAddItemSync), itemid, num, numtag, shortcut))
        {
            return;
        }

        CurrentWorld.Log.Info("***Reciev Trad from " + itemid);
        if (!PeerTrade.IsAlive())
        {
            CurrentWorld.Log.Warning($"Trade of {itemid} into nothing: {gameObject.name} has no trade partner");
            return;
        }

        // An unknown ID yields a null template, which Add refuses along with a num below 1. The
        // partner's own entry limit and auto-equip apply here.
        PeerTrade.AddItemByItemData(Catalogue?.GetItemDataByID(itemid), num, numtag, shortcut);
    }

    public void CmdRemoveItemSync(int position, int num)
    {
        if (SendCommand(nameof(CmdRemoveItemSync), position, num))
        {
            return;
        }

        if (!PeerTrade.IsAlive())
        {
            CurrentWorld.Log.Warning($"Trade from nothing: {gameObject.name} has no trade partner");
            return;
        }

        CurrentWorld.Log.Info("Remove " + PeerTrade.gameObject.name + " index " + InventoryText.Format(position));
        if (position < 0 || position >= PeerTrade.Items.Count)
        {
            CurrentWorld.Log.Warning($"Trade refused: {PeerTrade.gameObject.name} has no entry {position}");
            return;
        }

        // The count is checked further down: below 1, or more than the entry holds, removes
        // nothing.
        PeerTrade.RemoveItemByCollectorIndex(position, num);
    }

    public void CmdDropitem(string itemid, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (SendCommand(nameof(CmdDropitem), itemid, numtag, num, position, rotation))
        {
            return;
        }

        // The item is looked up afresh from its ID, so only one the catalogue knows can be
        // spawned.
        ItemData? template = Catalogue?.GetItemDataByID(itemid);
        if (template == null || num < 1)
        {
            CurrentWorld.Log.Warning($"Drop of {itemid} ×{num} refused");
            return;
        }

        Korvo.gameNetwork?.RequestSpawnItem(template, numtag, num, position, rotation);
    }

    public void CmdPutCollector(string itemid, int position, int num, int numtag)
    {
        if (SendCommand(nameof(CmdPutCollector), itemid, position, num, numtag))
        {
            return;
        }

        if (!PeerTrade.IsAlive())
        {
            return;
        }

        ItemData? template = Catalogue?.GetItemDataByID(itemid);
        if (template == null || num < 1 || position < 0 || position >= PeerTrade.Items.Count)
        {
            CurrentWorld.Log.Warning($"Trade refused: {itemid} ×{num} into entry {position} of {PeerTrade.gameObject.name}");
            return;
        }

        // Overwrites the partner's entry in place: its former item and count are lost, its
        // shortcut becomes -1 and its EquipIndex stays.
        Put(PeerTrade.Items[position], template, num, numtag);
        // Put is static and touches only the entry, so the partner's change count has to be raised
        // here.
        PeerTrade.UpdateCount++;
    }

    private static bool IsUniqueOfKind(ItemCollector entry, EquipType? kind) =>
        entry.Item is { UniqueItem: true } item && item.ItemEquip.IsAlive() && item.ItemEquip.itemType == kind;
}
