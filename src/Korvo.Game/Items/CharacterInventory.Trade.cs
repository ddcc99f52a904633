using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Network;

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

    /// <summary>Asks the server to take pieces of one of the trade partner's entries (the caller has added them to its own).</summary>
    public void RemoveItemByCollectorSync(ItemCollector? entry, int num)
    {
        // By identity, not list position: two users taking at once each get what they asked for, or nothing.
        if (entry?.Item != null && PeerTrade.IsAlive() && PeerTrade.Items.Contains(entry))
        {
            CmdTakeItemSync(entry.Item.ItemID, num);
        }
    }

    public void PutCollectorSync(ItemCollector? entry, int position)
    {
        if (entry?.Item != null)
        {
            CmdPutCollector(entry.Item.ItemID, position, entry.Num, entry.NumTag);
        }
    }

    /// <summary>Puts pieces the sender carries into its trade partner (a box it has open and stands at).</summary>
    public void CmdAddItemSync(string itemid, int num, int numtag, int shortcut)
    {
        if (SendCommand(nameof(CmdAddItemSync), itemid, num, numtag, shortcut))
        {
            return;
        }

        CurrentWorld.Log.Debug("***Reciev Trad from " + itemid);
        ItemData? template = Catalogue?.GetItemDataByID(itemid);
        if (!TradeLinkValid(nameof(CmdAddItemSync)))
        {
            // The sender's device took the pieces out already: they go back, and it is told why.
            ReturnToSender(template, num, numtag, "BoxClosed");
            return;
        }

        if (!TakeFromSender(this, nameof(CmdAddItemSync), template, num, ref numtag))
        {
            return;
        }

        if (PeerTrade!.AddItemByItemData(template, num, numtag, shortcut) == null)
        {
            // The box is full: what left the sender goes back to it, on the account and on its device.
            CreditToOwner(template, num, numtag);
            ReturnToSender(template, num, numtag, "BoxFull");
        }
    }

    /// <summary>Takes pieces of the partner's entry at a list position into the sender's account.</summary>
    public void CmdRemoveItemSync(int position, int num)
    {
        if (SendCommand(nameof(CmdRemoveItemSync), position, num))
        {
            return;
        }

        if (!TradeLinkValid(nameof(CmdRemoveItemSync)))
        {
            return;
        }

        CurrentWorld.Log.Info("Remove " + PeerTrade!.gameObject.name + " index " + InventoryText.Format(position));
        if (position < 0 || position >= PeerTrade.Items.Count)
        {
            CurrentWorld.Log.Warning($"Trade refused: {PeerTrade.gameObject.name} has no entry {position}");
            return;
        }

        TakeFromPartner(nameof(CmdRemoveItemSync), PeerTrade.Items[position], num);
    }

    /// <summary>Takes pieces of an item from the partner by identity, so two users taking at once each get what they asked for.</summary>
    public void CmdTakeItemSync(string itemid, int num)
    {
        if (SendCommand(nameof(CmdTakeItemSync), itemid, num))
        {
            return;
        }

        if (!TradeLinkValid(nameof(CmdTakeItemSync)))
        {
            TakeBack(itemid, num);
            Tell("BoxClosed", string.Empty);
            return;
        }

        if (PeerTrade!.FindByID(itemid) is not { } entry || entry.Num < num)
        {
            // Someone else took it first: the sender's device, which added it already, gives it back.
            CommandRefusals.Refuse(this, nameof(CmdTakeItemSync), $"{PeerTrade.gameObject.name} holds fewer than {num} of {itemid}");
            TakeBack(itemid, num);
            Tell("BoxItemGone", Catalogue?.GetItemDataByID(itemid)?.ItemName ?? itemid);
            return;
        }

        TakeFromPartner(nameof(CmdTakeItemSync), entry, num);
    }

    /// <summary>The server undoes what the owner's device added for a take it refused.</summary>
    public void TargetTakeBack(NetworkConnection target, string itemid, int num)
    {
        if (SendTarget(nameof(TargetTakeBack), target, itemid, num))
        {
            return;
        }

        if (Catalogue?.GetItemDataByID(itemid) is { } item && GetItemNum(item) is > 0 and var held)
        {
            RemoveItem(item, System.Math.Min(held, num));
        }
    }

    /// <summary>
    /// Server, for a refused move whose pieces the sender's device had already taken out: hands them back to that
    /// device (no more than the account holds, so a forged claim gains nothing) and tells it why.
    /// </summary>
    private void ReturnToSender(ItemData? item, int num, int numtag, string key)
    {
        if (commandSender == null || item == null || num < 1 || ServerCopy is not { } copy || !character.IsAlive())
        {
            return;
        }

        int back = System.Math.Min(num, copy.Count(item));
        if (back > 0)
        {
            character.DeliverItem(item.ItemID, numtag, back);
        }

        Tell(key, item.ItemName);
    }

    private void TakeBack(string itemid, int num)
    {
        if (commandSender is { } sender)
        {
            TargetTakeBack(sender, itemid, num);
        }
    }

    /// <summary>Drops pieces the sender carries, at most a few metres from where the server has the character.</summary>
    public void CmdDropitem(string itemid, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (SendCommand(nameof(CmdDropitem), itemid, numtag, num, position, rotation))
        {
            return;
        }

        ItemData? template = Catalogue?.GetItemDataByID(itemid);
        if (template == null || num < 1)
        {
            CommandRefusals.Refuse(this, nameof(CmdDropitem), $"drop of {itemid} ×{num}: no such item");
            return;
        }

        if (commandSender != null && !WithinDropReach(position))
        {
            CommandRefusals.Refuse(this, nameof(CmdDropitem), $"drop of {itemid} at {position}: farther than {DropReach} m");
            ReturnToSender(template, num, numtag, "CannotDrop");
            return;
        }

        if (!TakeFromSender(this, nameof(CmdDropitem), template, num, ref numtag))
        {
            return;
        }

        Korvo.gameNetwork?.RequestSpawnItem(template, numtag, num, position, rotation);
    }

    /// <summary>Puts carried pieces into the partner's entry at a position; what was there goes back to the sender.</summary>
    public void CmdPutCollector(string itemid, int position, int num, int numtag)
    {
        if (SendCommand(nameof(CmdPutCollector), itemid, position, num, numtag))
        {
            return;
        }

        if (!TradeLinkValid(nameof(CmdPutCollector)))
        {
            return;
        }

        ItemData? template = Catalogue?.GetItemDataByID(itemid);
        if (template == null || num < 1 || position < 0 || position >= PeerTrade!.Items.Count)
        {
            CurrentWorld.Log.Warning($"Trade refused: {itemid} ×{num} into entry {position} of {PeerTrade?.gameObject.name}");
            return;
        }

        if (!TakeFromSender(this, nameof(CmdPutCollector), template, num, ref numtag))
        {
            return;
        }

        ItemCollector target = PeerTrade.Items[position];
        if (target.Item != null && target.Num > 0)
        {
            CreditToOwner(target.Item, target.Num, target.NumTag);
        }

        Put(target, template, num, numtag);
        PeerTrade.UpdateCount++;
    }

    /// <summary>How far from the character a drop may land (a drop is placed two metres off on both axes).</summary>
    public const float DropReach = 4f;

    /// <summary>Extra distance allowed to a box's user beyond the box's own limit, for latency.</summary>
    public const float TradeReachSlack = 1.5f;

    private bool WithinDropReach(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
        && Vector3.Distance(position, transform.position) <= DropReach;

    /// <summary>The sender has a partner, and for a remote sender it is a box the server has it using, within reach.</summary>
    private bool TradeLinkValid(string command)
    {
        if (!PeerTrade.IsAlive())
        {
            CurrentWorld.Log.Warning(command == nameof(CmdAddItemSync)
                ? $"Trade into nothing: {gameObject.name} has no trade partner"
                : $"Trade from nothing: {gameObject.name} has no trade partner");
            return false;
        }

        if (commandSender == null)
        {
            return true;
        }

        if (PeerTrade.GetComponent<ItemStocker>() is not { } box || !character.IsAlive() || !box.IsUsedBy(character))
        {
            return CommandRefusals.Refuse(this, command, $"{PeerTrade.gameObject.name} is not open for {gameObject.name}");
        }

        if (!box.InReach(character, TradeReachSlack))
        {
            return CommandRefusals.Refuse(this, command, $"{PeerTrade.gameObject.name} is out of reach");
        }

        return true;
    }

    private void TakeFromPartner(string command, ItemCollector entry, int num)
    {
        if (entry.Item is not { } item || num < 1 || entry.Num < num)
        {
            CurrentWorld.Log.Warning($"Trade refused: {PeerTrade!.gameObject.name} holds {entry.Num} of {entry.Item?.ItemID ?? "nothing"}, {num} asked");
            return;
        }

        int numtag = entry.NumTag;
        if (!PeerTrade!.RemoveItemByCollector(entry, num))
        {
            return;
        }

        CreditToOwner(item, num, numtag);
    }


    private static bool IsUniqueOfKind(ItemCollector entry, EquipType? kind) =>
        entry.Item is { UniqueItem: true } item && item.ItemEquip.IsAlive() && item.ItemEquip.itemType == kind;
}
