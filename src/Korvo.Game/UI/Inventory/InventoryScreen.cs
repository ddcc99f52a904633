using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// What every inventory screen shares: the row types, the local player's character and inventory (looked up each
/// time through the registry), the words shown for an item, and the notice line that says why something did not move.
/// </summary>
public static class InventoryScreen
{
    public const string InventoryType = "Inventory";
    public const string GroundType = "Ground";
    public const string StockType = "Stock";
    public const string ShopType = "Shop";

    /// <summary>The panel the inventory key opens.</summary>
    public const string InventoryPanel = "Inventory";

    /// <summary>
    /// How near a world item must lie to be listed and picked up from the screen: an item dropped from the screen lands
    /// 2 units off on both horizontal axes (2.83 m away), so the list reaches a little farther, within the server's reach.
    /// </summary>
    public const float GroundRadius = 3f;

    /// <summary>The character the local user plays, alive, or null.</summary>
    public static CharacterSystem? Player() =>
        Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter is { } character && character.IsAlive() ? character : null;

    public static CharacterInventory? PlayerInventory() => Player()?.inventory is { } inventory && inventory.IsAlive() ? inventory : null;

    /// <summary>A word of the screens, through the language table.</summary>
    public static string Word(string key) => Localisation.GetStringOr(key, key);

    /// <summary>A word with its {0}, {1} … filled in.</summary>
    public static string Word(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Word(key), values);

    /// <summary>The item's name in the player's language (the catalogue's name is the key).</summary>
    public static string ItemName(ItemData? item) => item.IsAlive() ? Localisation.GetStringOr(item.ItemName, item.ItemName) : string.Empty;

    public static string ItemDescription(ItemData? item)
    {
        if (!item.IsAlive())
        {
            return string.Empty;
        }

        string key = item.Description.Length > 0 ? item.Description : item.ItemName + " Info";
        return Localisation.GetStringOr(key, item.Description);
    }

    /// <summary>One line saying what the item does: damage and rounds, healing, protection, or nothing for a plain item.</summary>
    public static string ItemEffect(ItemData? item)
    {
        if (!item.IsAlive())
        {
            return string.Empty;
        }

        if (item.ItemFPS is FPSWeaponEquipment weapon)
        {
            return weapon.InfinityAmmo || weapon.AmmoMax <= 0
                ? Word("EffectMelee", weapon.Damage)
                : Word("EffectWeapon", weapon.Damage * System.Math.Max(1, (int)weapon.BulletNum), weapon.AmmoMax);
        }

        if (item.ItemFPS is FPSItemUsing use && use.Item.IsAlive() && use.Item.GetComponent<ApplyFood>() is { } food)
        {
            string effect = Word("EffectFood", food.HealthPlus, food.DrinkPlus);
            return food.FoodPlus > 0 || food.WaterPlus > 0 ? effect + " · " + Word("EffectNeeds", food.FoodPlus, food.WaterPlus) : effect;
        }

        if (item.ItemFPS is FPSItemThrow)
        {
            return Word("EffectThrow");
        }

        if (item.ItemFPS is FPSItemPlacing)
        {
            return Word("EffectPlace");
        }

        if (item.ItemEquip.IsAlive() && item.ItemEquip.Armor > 0f)
        {
            return Word("EffectArmour", (int)System.MathF.Round(item.ItemEquip.Armor * 100f));
        }

        return string.Empty;
    }

    /// <summary>Shows a short message on the display and logs it.</summary>
    public static void Notice(string text)
    {
        World world = World.Current!;
        world.Log.Info("Inventory: " + text);
        if (world.FindObjectOfType<InventoryNotice>() is { } notice && notice.IsAlive())
        {
            notice.Show(text);
        }
    }

    /// <summary>The row or slot a dragged object stands for: its own, or the one of the row it sits on.</summary>
    public static GUIItemCollector? RowOf(GameObject? dragged) =>
        dragged.IsAlive() ? dragged.GetComponent<GUIItemCollector>() ?? dragged.GetComponentInParent<GUIItemCollector>() : null;
}
