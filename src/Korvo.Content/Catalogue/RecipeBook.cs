using System.Collections.Generic;
using Korvo.Game.Items;

namespace Korvo.Content.Catalogue;

/// <summary>
/// The game's recipes: what the crafting screen offers (walls, doors, a campfire, ammunition and medicine from what
/// players find) and what a campfire cooks. docs/crafting-and-building.md lists them for players and designers.
/// </summary>
public static class RecipeBook
{
    /// <summary>(result, count made, seconds, ingredients as (item, count)).</summary>
    public static readonly (int Result, int Num, float Seconds, (int Item, int Num)[] Needs)[] Crafting =
    [
        (CatalogueItem.Wall, 1, 4f, [(CatalogueItem.Wood, 4)]),
        (CatalogueItem.Door, 1, 5f, [(CatalogueItem.Wood, 3), (CatalogueItem.Stone, 1)]),
        (CatalogueItem.Campfire, 1, 3f, [(CatalogueItem.Wood, 2), (CatalogueItem.Stone, 3)]),
        (CatalogueItem.PistolAmmo, 12, 3f, [(CatalogueItem.Stone, 2), (CatalogueItem.Wood, 1)]),
        (CatalogueItem.ShotgunShells, 4, 3f, [(CatalogueItem.Stone, 2)]),
        (CatalogueItem.FirstAidKit, 1, 6f, [(CatalogueItem.Bandage, 2), (CatalogueItem.Pills, 1)]),
    ];

    /// <summary>What a campfire cooks, in the same form.</summary>
    public static readonly (int Result, int Num, float Seconds, (int Item, int Num)[] Needs)[] Cooking =
    [
        (CatalogueItem.CookedMeat, 1, 8f, [(CatalogueItem.RawMeat, 1)]),
    ];

    public static ItemCrafter?[] CraftingRecipes(IReadOnlyList<ItemData?> items) => Build(Crafting, items);

    public static ItemCrafter?[] CookingRecipes(IReadOnlyList<ItemData?> items) => Build(Cooking, items);

    private static ItemCrafter?[] Build((int Result, int Num, float Seconds, (int Item, int Num)[] Needs)[] table, IReadOnlyList<ItemData?> items)
    {
        var recipes = new ItemCrafter?[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            (int result, int num, float seconds, (int Item, int Num)[] needs) = table[i];
            var ingredients = new ItemNeeded?[needs.Length];
            for (int j = 0; j < needs.Length; j++)
            {
                ingredients[j] = new ItemNeeded { Item = items[needs[j].Item], Num = needs[j].Num };
            }

            recipes[i] = new ItemCrafter { ItemResult = items[result], NumResult = num, CraftTime = seconds, ItemNeeds = ingredients, ItemType = result };
        }

        return recipes;
    }
}
