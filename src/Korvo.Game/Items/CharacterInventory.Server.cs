using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Network;

namespace Korvo.Game.Items;

// The server's account of a remote client's inventory, and the checks its commands make against it.
public partial class CharacterInventory
{
    [System.NonSerialized]
    private ServerInventory? _serverCopy;

    [System.NonSerialized]
    private CommandRate? _buyRate;

    /// <summary>Purchases a client may make a second.</summary>
    public const float BuysPerSecond = 2f;

    /// <summary>
    /// On the server, for an inventory a remote client owns: what the server has handed that client and not taken
    /// back. Null elsewhere (the host's own player, bots and boxes are the server's own and their entries are the truth).
    /// </summary>
    public ServerInventory? ServerCopy
    {
        get
        {
            if (!IsRemotelyOwned)
            {
                return null;
            }

            if (_serverCopy == null)
            {
                _serverCopy = new ServerInventory();
                if (EquipStarter)
                {
                    CreditStarterItems();
                }
            }

            return _serverCopy;
        }
    }

    /// <summary>The server's copy of an inventory whose owner is a remote client.</summary>
    public bool IsRemotelyOwned => isServer && connectionToClient is { isLocal: false };

    /// <summary>Server: the owner starts again with its starting items (a spawn or a revival), and nothing else.</summary>
    public void CreditStarterItems()
    {
        if (!IsRemotelyOwned)
        {
            return;
        }

        _serverCopy ??= new ServerInventory();
        _serverCopy.Clear();
        foreach (ItemDataPackage? package in StarterItems)
        {
            if (package?.item.IsAlive() == true)
            {
                _serverCopy.Add(Catalogue?.CloneItemData(package.item) ?? package.item, package.Num, -1);
            }
        }
    }

    /// <summary>
    /// One of an item from a shop the character stands at: the server finds the shop, checks it sells the item and
    /// the rate, then hands it over as it does a pickup.
    /// </summary>
    public void CmdBuyItem(string itemid)
    {
        if (SendCommand(nameof(CmdBuyItem), itemid))
        {
            return;
        }

        ItemData? item = Catalogue?.GetItemDataByID(itemid);
        if (item == null || !character.IsAlive() || !character.IsAlive)
        {
            CommandRefusals.Refuse(this, nameof(CmdBuyItem), $"{itemid}: no such item, or no living buyer");
            return;
        }

        ItemShop? shop = System.Array.Find(CurrentWorld.FindObjectsOfType<ItemShop>(),
            s => s.IsAlive() && s.Sells(item) && s.InReach(character.transform.position, commandSender != null ? TradeReachSlack : 0f));
        if (shop == null)
        {
            CommandRefusals.Refuse(this, nameof(CmdBuyItem), $"no shop within reach sells {itemid}");
            return;
        }

        _buyRate ??= new CommandRate();
        if (commandSender != null && !_buyRate.TryTake(CurrentWorld.Time.time, BuysPerSecond, BuysPerSecond))
        {
            CommandRefusals.Refuse(this, nameof(CmdBuyItem), "buys faster than its rate");
            return;
        }

        CreditToOwner(item, 1, -1);
        character.DeliverItem(item.ItemID, -1, 1);
    }

    /// <summary>Server: records what is being handed to the owner (a pickup, a box's item, a purchase).</summary>
    public void CreditToOwner(ItemData? item, int num, int numtag) => ServerCopy?.Add(Catalogue?.CloneItemData(item) ?? item, num, numtag);

    /// <summary>Server: records the entries of an inventory text handed to the owner (a backpack).</summary>
    public void CreditTextToOwner(string? text)
    {
        if (ServerCopy is not { } copy || Catalogue is not { } catalogue)
        {
            return;
        }

        InventoryTextReading reading = InventoryText.Read(text, lists: 3);
        if (!reading.Accepted)
        {
            return;
        }

        foreach (InventoryTextEntry entry in reading.Entries)
        {
            copy.Add(catalogue.GetItemDataByID(entry.ItemID), entry.Num, entry.NumTag);
        }
    }

    /// <summary>
    /// Server, inside a command from a remote client: takes <paramref name="num"/> pieces of the item out of the
    /// sender's account first, all or nothing; a refusal is logged. <paramref name="numtag"/> becomes the magazine
    /// that may leave with a weapon. The host's own commands always pass.
    /// </summary>
    public bool TakeFromSender(NetworkBehaviour receiver, string command, ItemData? item, int num, ref int numtag)
    {
        if (receiver.commandSender == null || ServerCopy is not { } copy)
        {
            return true;
        }

        if (copy.TryTake(item, num, ref numtag))
        {
            return true;
        }

        return CommandRefusals.Refuse(receiver, command, $"does not carry {num} of {item?.ItemID ?? "nothing"} (carries {copy.Count(item)})");
    }

    public bool TakeFromSender(NetworkBehaviour receiver, string command, ItemData? item, int num)
    {
        int numtag = -1;
        return TakeFromSender(receiver, command, item, num, ref numtag);
    }

    /// <summary>Whether the sender of the command running on <paramref name="receiver"/> carries one of the item (the host's own always does).</summary>
    public bool SenderCarries(NetworkBehaviour receiver, ItemData? item) =>
        receiver.commandSender == null || ServerCopy is not { } copy || copy.Count(item) >= 1;

    /// <summary>The entries of an inventory text, resolved in the catalogue, for checking against the account.</summary>
    public static IEnumerable<(ItemData Item, int Num, int NumTag)> Claimed(string? text, int lists)
    {
        if (Catalogue is not { } catalogue)
        {
            yield break;
        }

        InventoryTextReading reading = InventoryText.Read(text, lists);
        if (!reading.Accepted)
        {
            yield break;
        }

        foreach (InventoryTextEntry entry in reading.Entries)
        {
            if (catalogue.GetItemDataByID(entry.ItemID) is { } item)
            {
                yield return (item, entry.Num, entry.NumTag);
            }
        }
    }

    /// <summary>A sticker text may show only what the owner carries; the hands and their holster show the same piece.</summary>
    private bool StickersCarried(string text, out string why)
    {
        why = string.Empty;
        if (commandSender == null || ServerCopy is not { } copy)
        {
            return true;
        }

        var perItem = new Dictionary<int, int>();
        int handsIndex = -1;
        int?[] values = StickerText.Read(text, itemStickers.Length);
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is not { } index || index < 0)
            {
                continue;
            }

            if (i < itemStickers.Length && itemStickers[i].IsAlive() && itemStickers[i].equipType is EquipType.PrimaryUse or EquipType.FPSItemView)
            {
                handsIndex = index;
                continue;
            }

            perItem[index] = perItem.GetValueOrDefault(index) + 1;
        }

        if (handsIndex >= 0 && !perItem.ContainsKey(handsIndex))
        {
            perItem[handsIndex] = 1;
        }

        foreach (KeyValuePair<int, int> pair in perItem)
        {
            if (copy.Count(pair.Key) < pair.Value)
            {
                why = $"shows {pair.Value} of item {pair.Key}, carries {copy.Count(pair.Key)}";
                return false;
            }
        }

        return true;
    }
}
