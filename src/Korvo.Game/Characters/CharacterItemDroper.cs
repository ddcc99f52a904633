using System;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Items;

namespace Korvo.Game.Characters;

/// <summary>
/// Leaves a dead character's inventory on the ground: every entry as its own world item, or one backpack holding
/// the whole inventory. The owner sends its inventory text; the server accepts it once per death.
/// </summary>
public class CharacterItemDroper : NetworkBehaviour
{
    public bool DropSplit = true;
    public ItemBackpack? Backpack;

    [NonSerialized]
    public CharacterSystem? character;

    /// <summary>The inventory of this death has been dropped; a second drop before the revival is refused.</summary>
    [NonSerialized]
    private bool _dropped;

    protected override void Start() => character = GetComponent<CharacterSystem>();

    protected override void Update()
    {
        if (_dropped && character.Exists() && character.HP > 0)
        {
            _dropped = false;
        }
    }

    /// <summary>Only the owning client sends anything.</summary>
    public void DropItem()
    {
        character ??= GetComponent<CharacterSystem>();
        if (!character.Exists() || !character.inventory.Exists() || !IsOwnersDevice)
        {
            return;
        }

        CmdDropItem(character.inventory.GetItemDataText());
    }

    public void CmdDropItem(string itemdata)
    {
        if (SendCommand(nameof(CmdDropItem), itemdata))
        {
            return;
        }

        if (!character.Exists() || character.HP > 0 || _dropped)
        {
            Network.CommandRefusals.Refuse(this, nameof(CmdDropItem), "it is not freshly dead");
            return;
        }

        _dropped = true;
        if (commandSender != null && character!.inventory?.ServerCopy is { } carried)
        {
            // The drop is what the server handed this client and never took back: a text claiming more is
            // replaced by the server's own account.
            if (!carried.Covers(CharacterInventory.Claimed(itemdata, 3), out string why))
            {
                Network.CommandRefusals.Refuse(this, nameof(CmdDropItem), why + "; the server's account is dropped instead");
                itemdata = carried.ToInventoryText();
            }

            carried.Clear();
        }

        Vector3 position = transform.position;
        if (DropSplit)
        {
            DropEach(itemdata ?? string.Empty, position);
        }
        else if (Backpack.Exists() && Korvo.gameNetwork is { } network && network.Exists())
        {
            network.RequestSpawnBackpack(Backpack, itemdata ?? string.Empty, position, Quaternion.Identity);
        }
    }

    private void DropEach(string itemdata, Vector3 position)
    {
        string[] lists = itemdata.Split('|');
        if (lists.Length < 4 || Korvo.itemManager is not { } catalogue || !catalogue.Exists() || Korvo.gameNetwork is not { } network
            || !network.Exists())
        {
            return;
        }

        string[] ids = lists[0].Split(',');
        string[] counts = lists[1].Split(',');
        string[] tags = lists[2].Split(',');
        int limit = Math.Min(ids.Length, CharacterInventory.MaxEntries);
        for (int i = 0; i < limit; i++)
        {
            if (ids[i].Length == 0 || catalogue.GetItemDataByID(ids[i]) is not { } item)
            {
                continue;
            }

            int count = ReadInt(counts, i);
            int tag = ReadInt(tags, i);
            network.RequestSpawnItem(item, tag, count, position, Quaternion.Identity);
        }
    }

    private static int ReadInt(string[] values, int index) =>
        index < values.Length && int.TryParse(values[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>This device owns the character: its player's device, or anywhere for an object that was never spawned.</summary>
    private bool IsOwnersDevice => netId.IsEmpty() || character!.IsMine || hasAuthority;
}
