using System;
using System.Collections.Generic;
using Korvo.Content.Levels;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Catalogue;

/// <summary>The catalogue items each kind of loot offers, and the fill of a level's item spawners from them.</summary>
public static class LootFill
{
    /// <summary>How high an item marker stands over its floor.</summary>
    public const float MarkerHeight = 0.8f;

    /// <summary>Catalogue indexes per loot kind; <see cref="LootKind.Any"/> offers the whole catalogue but the bare hands.</summary>
    public static IReadOnlyList<int> Indexes(LootKind kind) => kind switch
    {
        LootKind.Weapon => [CatalogueItem.Knife, CatalogueItem.Pistol, CatalogueItem.AssaultRifle, CatalogueItem.Shotgun, CatalogueItem.SniperRifle, CatalogueItem.Grenade],
        LootKind.Ammo => [CatalogueItem.PistolAmmo, CatalogueItem.RifleAmmo, CatalogueItem.ShotgunShells],
        LootKind.Medical => [CatalogueItem.Bandage, CatalogueItem.FirstAidKit, CatalogueItem.Pills],
        LootKind.Food => [CatalogueItem.CannedFood, CatalogueItem.Apple, CatalogueItem.WaterBottle, CatalogueItem.RawMeat],
        LootKind.Armour => [CatalogueItem.Helmet, CatalogueItem.Vest, CatalogueItem.Backpack],
        LootKind.Material => [CatalogueItem.Wood, CatalogueItem.Stone],
        _ => Everything,
    };

    /// <summary>The catalogue's templates of one loot kind.</summary>
    public static ItemData?[] Items(ItemData?[] catalogue, LootKind kind)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var items = new List<ItemData?>();
        foreach (int index in Indexes(kind))
        {
            if (index < catalogue.Length && catalogue[index].IsAlive())
            {
                items.Add(catalogue[index]);
            }
        }

        return items.ToArray();
    }

    /// <summary>
    /// Gives each item spawn marker under <paramref name="spawners"/> (tagged with its loot kind) an
    /// <see cref="ItemSpawner"/> offering that kind's items; an unknown tag offers any item.
    /// </summary>
    public static int Install(GameObject spawners, ItemData?[] catalogue)
    {
        ArgumentNullException.ThrowIfNull(spawners);
        int count = 0;
        Transform root = spawners.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            GameObject marker = root.GetChild(i).gameObject;
            LootKind kind = Enum.TryParse(marker.tag, out LootKind parsed) ? parsed : LootKind.Any;
            ItemSpawner spawner = marker.GetComponent<ItemSpawner>() ?? marker.AddComponent<ItemSpawner>();
            spawner.Item = Items(catalogue, kind);

            // The marker lies over its floor (MarkerHeight): the items are put down on it.
            spawner.SpawnOnStart = false;
            count++;
        }

        return count;
    }

    private static readonly int[] Everything = BuildEverything();

    private static int[] BuildEverything()
    {
        var all = new int[CatalogueItem.Count - 1];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = i + 1;
        }

        return all;
    }
}
