using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Content.Catalogue;
using Korvo.Content.Characters;
using Korvo.Content.Templates;
using Korvo.Content.Templates.Vehicles;
using Korvo.Content.Weapons;
using Korvo.Engine.Core;
using Korvo.Game.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Scenes;

/// <summary>
/// The templates every playable scene shares: the dressed item catalogue, the character presets, the round's
/// computer players and loot boxes. Built once per process, so that the networked templates keep one identity
/// however often a scene is built again (another world, a reload, a test): the network refuses a second
/// template under the same name.
/// </summary>
public static class PlayContent
{
    /// <summary>What a player starts with on the test range: a rifle, a pistol, their ammunition, two grenades and food.</summary>
    public static readonly (int Item, int Count)[] RangeKit =
    [
        (CatalogueItem.AssaultRifle, 1), (CatalogueItem.RifleAmmo, 120), (CatalogueItem.Pistol, 1), (CatalogueItem.PistolAmmo, 36),
        (CatalogueItem.Grenade, 2), (CatalogueItem.CannedFood, 2),
    ];

    /// <summary>What a player lands with in a round: a knife and a bandage; the rest is looted.</summary>
    public static readonly (int Item, int Count)[] RoundKit = [(CatalogueItem.Knife, 1), (CatalogueItem.Bandage, 1)];

    /// <summary>What a survivor starts with: a knife, a bandage, food and water, and walls and a door to build with.</summary>
    public static readonly (int Item, int Count)[] SurvivalKit =
    [
        (CatalogueItem.Knife, 1), (CatalogueItem.Bandage, 1), (CatalogueItem.CannedFood, 1), (CatalogueItem.WaterBottle, 1),
        (CatalogueItem.Wall, 4), (CatalogueItem.Door, 1),
    ];

    private static readonly Lazy<ItemData[]> ItemsValue = new(BuildItems);
    private static readonly Lazy<CharacterPreset[]> RangeValue = new(() => Presets(RangeKit, string.Empty));
    private static readonly Lazy<CharacterPreset[]> RoundValue = new(() => Presets(RoundKit, " (round)"));
    private static readonly Lazy<CharacterPreset[]> SurvivalValue = new(() => Presets(SurvivalKit, " (survival)"));
    private static readonly Lazy<GameObject[]> RivalsValue = new(() => BotTemplates.Rivals(Items));
    private static readonly Lazy<GameObject> ChestValue = new(() => LootBoxTemplates.TreasureBox(LootFill.Items(Items, Levels.LootKind.Any)));
    private static readonly Lazy<GameObject> StorageValue = new(() => LootBoxTemplates.StorageBox(
        [
            new ItemDataPackage { item = Items[CatalogueItem.Bandage], Num = 2 },
            new ItemDataPackage { item = Items[CatalogueItem.CannedFood], Num = 1 },
            new ItemDataPackage { item = Items[CatalogueItem.WaterBottle], Num = 1 },
        ], destroyIfEmpty: true));

    /// <summary>The item catalogue with its world, held and worn models.</summary>
    public static ItemData[] Items => ItemsValue.Value;

    /// <summary>The crafting screen's recipes over <see cref="Items"/>, fresh for each scene that offers them.</summary>
    public static ItemCrafter?[] Recipes => RecipeBook.CraftingRecipes(Items);

    /// <summary>The four presets of the test range, armed.</summary>
    public static CharacterPreset[] RangePresets => [.. RangeValue.Value];

    /// <summary>The four presets of a battle-royale round, nearly empty-handed.</summary>
    public static CharacterPreset[] RoundPresets => [.. RoundValue.Value];

    /// <summary>The four presets of a survival game, in the same order as the round's (a saved character keeps its look).</summary>
    public static CharacterPreset[] SurvivalPresets => [.. SurvivalValue.Value];

    /// <summary>The shooters of a round: everyone against everyone, and counted among the living.</summary>
    public static GameObject[] Rivals => [.. RivalsValue.Value];

    /// <summary>A chest to break open for one random item.</summary>
    public static GameObject TreasureChest => ChestValue.Value;

    /// <summary>A box holding a few supplies; it goes once emptied.</summary>
    public static GameObject StorageBox => StorageValue.Value;

    /// <summary>Every networked template of a round: the presets, the shooters, the vehicles and the loot boxes.</summary>
    public static List<GameObject> RoundTemplates()
    {
        var templates = new List<GameObject>(Rivals);
        templates.AddRange(VehicleTemplates.Networked);
        templates.Add(TreasureChest);
        templates.Add(StorageBox);
        foreach (CharacterPreset preset in RoundValue.Value.Concat(SurvivalValue.Value))
        {
            if (preset.CharacterPrefab is { } prefab)
            {
                templates.Add(prefab.gameObject);
            }
        }

        return templates;
    }

    private static string Description(string name) => name switch
    {
        "Scout" => "Light on her feet, in a field jacket and cap: first to the crates.",
        "Ranger" => "Helmeted and patient, dressed for the hills and the long watch.",
        "Medic" => "Keeps a cool head and a steady hand when the shooting starts.",
        "Drifter" => "Travels light and alone; knows every back road of the island.",
        _ => name,
    };

    private static ItemData[] BuildItems()
    {
        ItemData[] items = ItemCatalogue.Build();
        DressModels(items);
        return items;
    }

    private static CharacterPreset[] Presets((int Item, int Count)[] kit, string suffix) =>
        Array.ConvertAll(CharacterLooks.All, look =>
        {
            GameObject template = PlayerTemplates.Human(look, Items, kit);
            template.name += suffix;
            return new CharacterPreset
            {
                CharacterPrefab = template.GetComponent<Korvo.Game.Characters.CharacterSystem>(),
                Name = look.name,
                Icon = Art.Icons.ModelIcons.Portrait(look),
                Description = Description(look.name),
            };
        });

    /// <summary>
    /// The catalogue's held views are dressed by the weapons' content; the rest of the models (items lying on the
    /// ground, worn and held models of everything else) come from the model kit.
    /// </summary>
    private static void DressModels(ItemData[] items)
    {
        for (int i = 0; i < items.Length && i < CatalogueItem.Count; i++)
        {
            if (items[i] is not { } item)
            {
                continue;
            }

            ItemKind kind = CatalogueModels.KindOf(i);
            if (WeaponViews.Look(i) is null)
            {
                CatalogueModels.Dress(item, kind);
            }
            else if (kind != ItemKind.Hands)
            {
                GameObject lying = ItemTemplates.World(kind);
                while (lying.transform.childCount > 0)
                {
                    lying.transform.GetChild(0).SetParent(item.transform, worldPositionStays: false);
                }
            }
        }
    }
}
