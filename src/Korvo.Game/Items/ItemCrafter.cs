using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A recipe: ingredients that become <see cref="NumResult"/> of <see cref="ItemResult"/> after <see cref="CraftTime"/>
/// seconds. The crafting screen and the cookers share it; the last two fields are a cooker's own bookkeeping.
/// </summary>
[Serializable]
public sealed class ItemCrafter
{
    public ItemData? ItemResult;
    public int NumResult = 1;
    public ItemNeeded?[] ItemNeeds = Array.Empty<ItemNeeded?>();
    public float CraftTime = 2f;

    /// <summary>Cooker only: time of the last completed cooking.</summary>
    public float CraftTimeTemp;

    /// <summary>Cooker only: the cooker holds every ingredient of this recipe.</summary>
    public bool StartBuild;

    /// <summary>A category number carried with the recipe (the screen may group by it).</summary>
    public int ItemType;

    /// <summary>
    /// The ingredients as totals per item, so a recipe that names one item twice needs both counts held at once.
    /// Ingredients without an item or with a count below one are skipped.
    /// </summary>
    public IEnumerable<(ItemData Item, int Num)> Needs()
    {
        var totals = new List<(ItemData Item, int Num)>();
        foreach (ItemNeeded? need in ItemNeeds)
        {
            if (need?.Item is not { } item || !item.IsAlive() || need.Num < 1)
            {
                continue;
            }

            int at = totals.FindIndex(t => t.Item.ItemID == item.ItemID);
            if (at < 0)
            {
                totals.Add((item, need.Num));
            }
            else
            {
                totals[at] = (totals[at].Item, totals[at].Num + need.Num);
            }
        }

        return totals;
    }

    /// <summary>Whether the inventory holds every ingredient in its count (all pieces of an item together).</summary>
    public bool HeldIn(CharacterInventory? inventory)
    {
        if (!inventory.IsAlive())
        {
            return false;
        }

        foreach ((ItemData item, int num) in Needs())
        {
            if (inventory.GetItemTotal(item) < num)
            {
                return false;
            }
        }

        return true;
    }
}
