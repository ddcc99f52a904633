using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Catalogue;

/// <summary>What using each consumable does: an effect object the used item makes on its user.</summary>
public static class ItemEffects
{
    /// <summary>(item, hit points healed, pill points added).</summary>
    public static readonly (int Item, byte Health, byte Pill)[] Food =
    [
        (CatalogueItem.Bandage, 15, 0), (CatalogueItem.FirstAidKit, 60, 0), (CatalogueItem.Pills, 0, 40),
        (CatalogueItem.CannedFood, 10, 10), (CatalogueItem.Apple, 5, 5), (CatalogueItem.WaterBottle, 0, 10),
        (CatalogueItem.RawMeat, 0, 3), (CatalogueItem.CookedMeat, 20, 25),
    ];

    /// <summary>(item, food points, water points): what eating and drinking give the user's needs.</summary>
    public static readonly (int Item, byte Food, byte Water)[] Needs =
    [
        (CatalogueItem.CannedFood, 40, 5), (CatalogueItem.Apple, 15, 10), (CatalogueItem.WaterBottle, 0, 45),
        (CatalogueItem.RawMeat, 15, 0), (CatalogueItem.CookedMeat, 45, 0),
    ];

    /// <summary>Hangs the effects on the consumables' first-person views.</summary>
    public static void Dress(ItemData[] items)
    {
        foreach ((int index, byte health, byte pill) in Food)
        {
            if (index < items.Length && items[index]?.ItemFPS is FPSItemUsing use)
            {
                GameObject effect = GameObject.CreateTemplate(items[index].ItemName + " effect");
                ApplyFood food = effect.AddComponent<ApplyFood>();
                food.HealthPlus = health;
                food.DrinkPlus = pill;
                foreach ((int needsOf, byte eat, byte drink) in Needs)
                {
                    if (needsOf == index)
                    {
                        food.FoodPlus = eat;
                        food.WaterPlus = drink;
                    }
                }

                use.Item = effect;
            }
        }
    }
}
