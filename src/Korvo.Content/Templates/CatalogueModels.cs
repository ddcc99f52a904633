using System;
using Korvo.Content.Catalogue;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Templates;

/// <summary>
/// Hangs the models on the item catalogue's templates: the world model under each item's own template, the
/// first-person model under its view template, and the held or worn model under its third-person template.
/// </summary>
public static class CatalogueModels
{
    /// <summary>The model kind for a catalogue index (see <see cref="CatalogueItem"/>).</summary>
    public static ItemKind KindOf(int catalogueIndex) => catalogueIndex switch
    {
        CatalogueItem.Hands => ItemKind.Hands,
        CatalogueItem.Knife => ItemKind.Knife,
        CatalogueItem.Pistol => ItemKind.Pistol,
        CatalogueItem.AssaultRifle => ItemKind.AssaultRifle,
        CatalogueItem.Shotgun => ItemKind.Shotgun,
        CatalogueItem.SniperRifle => ItemKind.SniperRifle,
        CatalogueItem.Grenade => ItemKind.Grenade,
        CatalogueItem.PistolAmmo => ItemKind.PistolAmmo,
        CatalogueItem.RifleAmmo => ItemKind.RifleAmmo,
        CatalogueItem.ShotgunShells => ItemKind.ShotgunAmmo,
        CatalogueItem.Bandage => ItemKind.Bandage,
        CatalogueItem.FirstAidKit => ItemKind.FirstAidKit,
        CatalogueItem.Pills => ItemKind.Pills,
        CatalogueItem.CannedFood => ItemKind.CannedFood,
        CatalogueItem.Apple => ItemKind.Apple,
        CatalogueItem.WaterBottle => ItemKind.Water,
        CatalogueItem.Helmet => ItemKind.Helmet,
        CatalogueItem.Vest => ItemKind.Vest,
        CatalogueItem.Backpack => ItemKind.Backpack,
        CatalogueItem.Wood => ItemKind.Wood,
        CatalogueItem.Stone => ItemKind.Stone,
        CatalogueItem.Wall => ItemKind.Wall,
        CatalogueItem.Door => ItemKind.Door,
        CatalogueItem.RawMeat => ItemKind.RawMeat,
        CatalogueItem.CookedMeat => ItemKind.CookedMeat,
        CatalogueItem.Campfire => ItemKind.Campfire,
        _ => throw new ArgumentOutOfRangeException(nameof(catalogueIndex), catalogueIndex, "not a catalogue item"),
    };

    /// <summary>Adds the models to every template of a catalogue built by <see cref="ItemCatalogue.Build"/>.</summary>
    public static void Dress(ItemData?[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (var i = 0; i < items.Length && i < CatalogueItem.Count; i++)
        {
            if (items[i] is { } item)
            {
                Dress(item, KindOf(i));
            }
        }
    }

    public static void Dress(ItemData item, ItemKind kind)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (kind != ItemKind.Hands)
        {
            Adopt(item.gameObject, ItemTemplates.World(kind));
        }

        if (item.ItemFPS is { } view)
        {
            Adopt(view.gameObject, ItemTemplates.FirstPerson(kind));
        }

        if (item.ItemEquip is { } equip)
        {
            Adopt(equip.gameObject, kind is ItemKind.Helmet or ItemKind.Vest or ItemKind.Backpack ? ItemTemplates.Worn(kind) : ItemTemplates.Held(kind));
        }
    }

    /// <summary>Moves the children of a model template under <paramref name="target"/>, keeping their local poses.</summary>
    private static void Adopt(GameObject target, GameObject model)
    {
        while (model.transform.childCount > 0)
        {
            model.transform.GetChild(0).SetParent(target.transform, worldPositionStays: false);
        }
    }
}
