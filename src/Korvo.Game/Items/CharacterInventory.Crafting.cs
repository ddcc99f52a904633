using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Network;

namespace Korvo.Game.Items;

// Crafting, decided on the server: a craft takes its ingredients when it starts, delivers the result when its time
// is up as the server counts it, and a cancel gives back exactly the pieces it took.
public partial class CharacterInventory
{
    /// <summary>Slack on the server's clock for a completion, for frame steps; the client starts its timer later than the server anyway.</summary>
    public const float CraftTimeSlack = 0.05f;

    [System.NonSerialized]
    private CraftJob? _craftJob;

    /// <summary>A client's own record of the pieces its copy gave up for the running craft, to put back exactly on a cancel.</summary>
    [System.NonSerialized]
    private System.Collections.Generic.List<(ItemData Item, int Num, int NumTag)>? _mirrorTaken;

    /// <summary>Server: the recipe index being crafted for this inventory, or -1.</summary>
    public int CraftingRecipe => _craftJob?.Recipe ?? -1;

    /// <summary>Every piece of an item held, over all its entries (a non-stacking item has one entry per piece).</summary>
    public int GetItemTotal(ItemData? item)
    {
        if (!item.IsAlive())
        {
            return 0;
        }

        int total = 0;
        foreach (ItemCollector entry in Items)
        {
            if (entry.Item != null && entry.Item.ItemID == item.ItemID)
            {
                total += entry.Num;
            }
        }

        return total;
    }

    /// <summary>Owner: asks the server to start crafting recipe <paramref name="recipe"/> of the scene's crafting list.</summary>
    public void CmdCraftStart(int recipe)
    {
        if (SendCommand(nameof(CmdCraftStart), recipe))
        {
            return;
        }

        if (!CanStartCraft(recipe, out ItemCrafter? crafter, out string why))
        {
            CommandRefusals.Refuse(this, nameof(CmdCraftStart), why);
            TargetCraftStopped(CraftOwner!, recipe, why);
            return;
        }

        var job = new CraftJob(recipe, crafter!, CurrentWorld.Time.time);
        foreach ((ItemData item, int num) in crafter!.Needs())
        {
            TakeForCraft(item, num, job);
        }

        _craftJob = job;
        TargetCraftStarted(CraftOwner!, recipe, CraftPieces.Write(job.Taken));
    }

    /// <summary>Owner: the craft's time is up; the server checks it on its own clock and delivers the result.</summary>
    public void CmdCraftComplete(int recipe)
    {
        if (SendCommand(nameof(CmdCraftComplete), recipe))
        {
            return;
        }

        if (_craftJob is not { } job || job.Recipe != recipe)
        {
            CommandRefusals.Refuse(this, nameof(CmdCraftComplete), $"no craft of recipe {recipe} running");
            TargetCraftStopped(CraftOwner!, recipe, "no craft running");
            return;
        }

        float due = job.Started + job.Crafter.CraftTime;
        if (CurrentWorld.Time.time + CraftTimeSlack < due)
        {
            // Too early: the craft goes on and the owner asks again when the server's time is up.
            CommandRefusals.Refuse(this, nameof(CmdCraftComplete), $"recipe {recipe} is due in {due - CurrentWorld.Time.time:0.00} s");
            TargetCraftWait(CraftOwner!, recipe, due - CurrentWorld.Time.time);
            return;
        }

        _craftJob = null;
        ItemData result = job.Crafter.ItemResult!;
        int num = System.Math.Max(1, job.Crafter.NumResult);
        GiveFromCraft(result, num, -1);
        TargetCraftDelivered(CraftOwner!, recipe, result.ItemID, num);
    }

    /// <summary>Owner: stops the craft; the server gives back exactly what the craft took.</summary>
    public void CmdCraftCancel()
    {
        if (SendCommand(nameof(CmdCraftCancel)))
        {
            return;
        }

        if (_craftJob is not { } job)
        {
            return;
        }

        _craftJob = null;
        foreach ((ItemData item, int num, int numtag) in job.Taken)
        {
            GiveFromCraft(item, num, numtag);
        }

        TargetCraftReturned(CraftOwner!, job.Recipe, CraftPieces.Write(job.Taken));
    }

    /// <summary>The server took the ingredients: a client's own copy takes the same pieces, then the craft runs.</summary>
    public void TargetCraftStarted(NetworkConnection target, int recipe, string taken)
    {
        if (SendTarget(nameof(TargetCraftStarted), target, recipe, taken))
        {
            return;
        }

        if (MirrorsServer)
        {
            _mirrorTaken = new();
            foreach ((ItemData item, int num, int _) in CraftPieces.Read(taken, Catalogue))
            {
                TakeEntries(item, num, _mirrorTaken);
            }
        }

        Crafter?.CraftStarted(this, recipe);
    }

    public void TargetCraftDelivered(NetworkConnection target, int recipe, string itemID, int num)
    {
        if (SendTarget(nameof(TargetCraftDelivered), target, recipe, itemID, num))
        {
            return;
        }

        _mirrorTaken = null;
        if (MirrorsServer && Catalogue?.GetItemDataByID(itemID) is { } result)
        {
            // The server has counted the result as carried; with no room here it goes to the ground as a drop.
            AddOrDrop(result, num, -1);
        }

        Crafter?.CraftDelivered(this, recipe);
    }

    public void TargetCraftReturned(NetworkConnection target, int recipe, string taken)
    {
        if (SendTarget(nameof(TargetCraftReturned), target, recipe, taken))
        {
            return;
        }

        if (MirrorsServer)
        {
            // The copy puts back the very pieces it gave up (with their own tags), or what the server says it took.
            foreach ((ItemData item, int num, int numtag) in _mirrorTaken ?? CraftPieces.Read(taken, Catalogue))
            {
                AddOrDrop(item, num, numtag);
            }

            _mirrorTaken = null;
        }

        Crafter?.CraftReturned(this, recipe);
    }

    public void TargetCraftStopped(NetworkConnection target, int recipe, string reason)
    {
        if (SendTarget(nameof(TargetCraftStopped), target, recipe, reason))
        {
            return;
        }

        Crafter?.CraftStopped(this, recipe, reason);
    }

    public void TargetCraftWait(NetworkConnection target, int recipe, float seconds)
    {
        if (SendTarget(nameof(TargetCraftWait), target, recipe, seconds))
        {
            return;
        }

        Crafter?.CraftWait(this, recipe, seconds);
    }

    /// <summary>Server: a death or a removal ends a running craft by giving its pieces back, so they drop with the rest.</summary>
    public void ReturnRunningCraft()
    {
        if (_craftJob != null)
        {
            CmdCraftCancel();
        }
    }

    private bool CanStartCraft(int recipe, out ItemCrafter? crafter, out string why)
    {
        crafter = null;
        if (_craftJob != null)
        {
            why = $"recipe {_craftJob.Recipe} is still being crafted";
            return false;
        }

        if (Korvo.itemCraftManager is not { } manager || !manager.IsAlive() || manager.GetRecipe(recipe) is not { } found)
        {
            why = $"no recipe {recipe} here";
            return false;
        }

        if (found.ItemResult is not { } result || !result.IsAlive() || Catalogue?.CloneItemData(result) == null)
        {
            why = $"recipe {recipe} makes nothing the catalogue knows";
            return false;
        }

        foreach ((ItemData item, int num) in found.Needs())
        {
            int held = ServerHeld(item);
            if (held < num)
            {
                why = $"recipe {recipe} needs {num} of {item.ItemID}, carries {held}";
                return false;
            }
        }

        crafter = found;
        why = string.Empty;
        return true;
    }

    /// <summary>The inventory whose own entries follow the server's decisions: a pure client's copy of its own inventory.</summary>
    private bool MirrorsServer => !isServer && !netId.IsEmpty();

    /// <summary>Where the craft's answers go: the owning client, or the host itself for what no client owns.</summary>
    private NetworkConnection? CraftOwner =>
        connectionToClient ?? (isServer ? NetworkSystem.Of(CurrentWorld).server.localConnection : null);

    private static ItemCrafterManager? Crafter => Korvo.itemCraftManager is { } manager && manager.IsAlive() ? manager : null;

    /// <summary>Server: pieces of the item the owner carries, as the server counts them (its account of a remote client).</summary>
    private int ServerHeld(ItemData item) => ServerCopy is { } copy ? copy.Count(item) : GetItemTotal(item);

    /// <summary>Server: takes pieces for a craft, recording what left (a weapon takes its magazine's rounds along).</summary>
    private void TakeForCraft(ItemData item, int num, CraftJob job)
    {
        if (ServerCopy is { } copy)
        {
            int numtag = -1;
            if (copy.TryTake(item, num, ref numtag))
            {
                job.Taken.Add((item, num, numtag));
            }

            return;
        }

        TakeEntries(item, num, job.Taken);
    }

    /// <summary>
    /// Server: hands pieces to the owner. A remote client's account is credited (its device adds the pieces when it
    /// hears of them); an inventory the server keeps gets them at once, or at its feet when there is no room.
    /// </summary>
    private void GiveFromCraft(ItemData item, int num, int numtag)
    {
        if (ServerCopy != null)
        {
            CreditToOwner(item, num, numtag);
            return;
        }

        if (!MirrorsServer)
        {
            AddOrDrop(item, num, numtag);
        }
    }

    private void TakeEntries(ItemData item, int num, System.Collections.Generic.List<(ItemData Item, int Num, int NumTag)>? record)
    {
        int left = num;
        while (left > 0 && FindByID(item.ItemID) is { } entry)
        {
            int take = System.Math.Min(left, entry.Num);
            int numtag = entry.NumTag;
            if (!RemoveItemByCollector(entry, take))
            {
                break;
            }

            record?.Add((entry.Item ?? item, take, numtag));
            left -= take;
        }
    }

    /// <summary>Adds pieces; what finds no room is dropped at the character's feet, so nothing is ever lost.</summary>
    private void AddOrDrop(ItemData item, int num, int numtag)
    {
        if (AddItemTest(item, num) && AddItemByItemData(item, num, numtag, -1) != null)
        {
            return;
        }

        CurrentWorld.Log.Info("Inventory is full");
        if (Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            // No world to drop into (an offline copy): over the limit is better than lost.
            AddItemByItemDataNoLimit(item, num, numtag, -1);
            return;
        }

        Crafter?.Notice($"Inventory is full: {item.ItemName} x {num} dropped");
        CmdDropitem(item.ItemID, numtag, num, DropSpot, (Catalogue?.CloneItemData(item) ?? item).transform.rotation);
    }

    private Vector3 DropSpot => transform.position + (transform.forward * 0.8f);
}
