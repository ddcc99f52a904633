/*
 * Makes the item templates for one world: Build fills an array slot by slot through one helper per
 * kind of item (weapon, throwable, consumable, wearable, placeable, plain), and each helper starts
 * from NewItem and adds a first-person view and a third-person model where its kind has them.
 * Ammunition links and effects come after the slots are filled, since they look other templates up
 * by index. Every call makes new templates and draws the icons again; the class itself stores only
 * the name keys.
 */
using System;
using System.Collections.Generic;
using Korvo.Content.Weapons;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Items;

namespace Korvo.Content.Catalogue;

/// <summary>
/// The game's items as catalogue templates, in the fixed order of <see cref="CatalogueItem"/>. Each template is
/// a networked world item with a pickup trigger, an icon, a name that is also its localisation key, and its
/// first-person view and third-person model templates where it has them.
/// </summary>
public static class ItemCatalogue
{
    /// <summary>Builds a fresh set of templates (one set per world, since the catalogue writes identifiers into them).</summary>
    public static ItemData[] Build()
    {
        // Sized by CatalogueItem.Count, so a new item needs Count raised, its slot filled here and
        // its name added to NameKeys at the same position. A slot that is left out stays null.
        var items = new ItemData[CatalogueItem.Count];
        // Weapons pass their own catalogue index as usingType, from 0 for the hands to 5 for the
        // sniper rifle. The hands and the knife have an empty magazine and infinite ammunition, so
        // no ItemUsed is linked for them further down.
        items[CatalogueItem.Hands] = Weapon("Hands", ItemIcons.Hands(), EquipType.MeleeWeapon, usingType: 0, melee: true,
            damage: 10, distance: 1.5f, fireRate: 0.5f, spread: 0, pellets: 1, magazine: 0, infinite: true);
        items[CatalogueItem.Knife] = Weapon("Knife", ItemIcons.Knife(), EquipType.MeleeWeapon, usingType: 1, melee: true,
            damage: 25, distance: 2f, fireRate: 0.6f, spread: 0, pellets: 1, magazine: 0, infinite: true);
        items[CatalogueItem.Pistol] = Weapon("Pistol", ItemIcons.Pistol(), EquipType.SecondaryGun, usingType: 2, melee: false,
            damage: 20, distance: 60f, fireRate: 0.25f, spread: 15, pellets: 1, magazine: 12, holdFire: false);
        items[CatalogueItem.AssaultRifle] = Weapon("Assault Rifle", ItemIcons.AssaultRifle(), EquipType.PrimaryGun, usingType: 3, melee: false,
            damage: 18, distance: 120f, fireRate: 0.1f, spread: 25, pellets: 1, magazine: 30);
        items[CatalogueItem.Shotgun] = Weapon("Shotgun", ItemIcons.Shotgun(), EquipType.PrimaryGun, usingType: 4, melee: false,
            damage: 12, distance: 30f, fireRate: 0.9f, spread: 80, pellets: 8, magazine: 6, clip: 1, holdFire: false);
        items[CatalogueItem.SniperRifle] = Weapon("Sniper Rifle", ItemIcons.SniperRifle(), EquipType.PrimaryGun, usingType: 5, melee: false,
            damage: 80, distance: 400f, fireRate: 1.5f, spread: 2, pellets: 1, magazine: 5, penetrate: 2, holdFire: false, scope: true);
        items[CatalogueItem.Grenade] = Throwable("Grenade", ItemIcons.Grenade());
        // The name is stored on the item and also makes its description key ("9mm Ammo Info"), so
        // its spelling must match the NameKeys entry at the same index.
        items[CatalogueItem.PistolAmmo] = Plain("9mm Ammo", ItemIcons.PistolAmmo());
        items[CatalogueItem.RifleAmmo] = Plain("5.56mm Ammo", ItemIcons.RifleAmmo());
        items[CatalogueItem.ShotgunShells] = Plain("12 Gauge Shells", ItemIcons.ShotgunShells());
        items[CatalogueItem.Bandage] = Consumable("Bandage", ItemIcons.Bandage());
        items[CatalogueItem.FirstAidKit] = Consumable("First Aid Kit", ItemIcons.FirstAidKit());
        items[CatalogueItem.Pills] = Consumable("Pills", ItemIcons.Pills());
        items[CatalogueItem.CannedFood] = Consumable("Canned Food", ItemIcons.CannedFood());
        items[CatalogueItem.Apple] = Consumable("Apple", ItemIcons.Apple());
        items[CatalogueItem.WaterBottle] = Consumable("Water Bottle", ItemIcons.WaterBottle());
        items[CatalogueItem.Helmet] = Wearable("Helmet", ItemIcons.Helmet(), EquipType.Head, armour: 0.4f);
        items[CatalogueItem.Vest] = Wearable("Vest", ItemIcons.Vest(), EquipType.Armor, armour: 0.5f);
        // Takes the wearable route for its equipment slot alone; its armour is 0.
        items[CatalogueItem.Backpack] = Wearable("Backpack", ItemIcons.Backpack(), EquipType.BackPack, armour: 0f);
        items[CatalogueItem.Wood] = Plain("Wood", ItemIcons.WoodLogs());
        items[CatalogueItem.Stone] = Plain("Stone", ItemIcons.Stone());
        items[CatalogueItem.Wall] = Placeable("Wall", ItemIcons.Wall());
        items[CatalogueItem.Door] = Placeable("Door", ItemIcons.Door());
        items[CatalogueItem.RawMeat] = Consumable("Raw Meat", ItemIcons.RawMeat());
        items[CatalogueItem.CookedMeat] = Consumable("Cooked Meat", ItemIcons.CookedMeat());
        items[CatalogueItem.Campfire] = Placeable("Campfire", ItemIcons.Campfire());

        // Linked after the table because the guns come before their ammunition (pistol at 2, its
        // rounds at 7): inside Weapon the ammunition slot would still be null. The assault and
        // sniper rifles share one ammunition template.
        Weapons(items, CatalogueItem.Pistol).ItemUsed = items[CatalogueItem.PistolAmmo];
        Weapons(items, CatalogueItem.AssaultRifle).ItemUsed = items[CatalogueItem.RifleAmmo];
        Weapons(items, CatalogueItem.SniperRifle).ItemUsed = items[CatalogueItem.RifleAmmo];
        Weapons(items, CatalogueItem.Shotgun).ItemUsed = items[CatalogueItem.ShotgunShells];
        WeaponViews.Dress(items);
        // Needs the finished slots: it acts on an item only if its ItemFPS is already an
        // FPSItemUsing and passes over the rest without an error, so run too early it would leave
        // consumables without effects.
        ItemEffects.Dress(items);
        Templates.BuildTemplates.Dress(items);
        return items;
    }

    /// <summary>The names of every item in catalogue order: each is also the item's localisation key.</summary>
    public static IReadOnlyList<string> NameKeys { get; } = Array.AsReadOnly(new[]
    {
        "Hands", "Knife", "Pistol", "Assault Rifle", "Shotgun", "Sniper Rifle", "Grenade", "9mm Ammo", "5.56mm Ammo",
        "12 Gauge Shells", "Bandage", "First Aid Kit", "Pills", "Canned Food", "Apple", "Water Bottle", "Helmet", "Vest",
        "Backpack", "Wood", "Stone", "Wall", "Door", "Raw Meat", "Cooked Meat", "Campfire",
    });

    /// <summary>The localisation key of an item's description.</summary>
    public static string DescriptionKey(string name) => name + " Info";

    /// <summary>
    /// The null-forgiving mark and the cast hold only for slots filled by Weapon, which sets
    /// ItemFPS to this very type. Plain and Wearable set no view at all.
    /// </summary>
    private static FPSWeaponEquipment Weapons(ItemData[] items, int index) => (FPSWeaponEquipment)items[index].ItemFPS!;

    /// <summary>
    /// The defaults fit the assault rifle, which overrides none of them. A clip of 0 is not a size
    /// but asks for the magazine's.
    /// </summary>
    private static ItemData Weapon(string name, Texture2D icon, EquipType kind, int usingType, bool melee, byte damage, float distance,
        float fireRate, byte spread, byte pellets, int magazine, int clip = 0, byte penetrate = 1, bool holdFire = true,
        bool infinite = false, bool scope = false)
    {
        ItemData item = NewItem(name, icon, stack: false, unique: true);
        FPSWeaponEquipment view = View<FPSWeaponEquipment>(name);
        view.CurtaDistancia = melee;
        view.UsingType = usingType;
        view.Damage = damage;
        view.Distance = distance;
        view.FireRate = fireRate;
        view.Spread = spread;
        view.BulletNum = pellets;
        // The template starts with a full magazine: 30 of 30 for the assault rifle, 0 of 0 for the
        // hands.
        view.Ammo = magazine;
        view.AmmoMax = magazine;
        // The pistol gives no clip, so it gets its magazine of 12; the shotgun keeps its own 1
        // beside a magazine of 6.
        view.ClipSize = clip > 0 ? clip : magazine;
        view.MaxPenetrate = penetrate;
        view.HoldFire = holdFire;
        view.InfinityAmmo = infinite;
        // One flag sets three zoom values together: a scoped weapon hides its view, narrows the
        // field of view to 15 instead of 50 and takes a spread multiplier of 0.1 instead of 0.6.
        view.HideWhenZoom = scope;
        view.FOVZoom = scope ? 15f : 50f;
        view.SpreadZoomMult = scope ? 0.1f : 0.6f;
        item.ItemFPS = view;
        item.ItemEquip = Model(name, kind, autoToggle: false, autoEquip: true, armour: 0f);
        return item;
    }

    private static ItemData Throwable(string name, Texture2D icon)
    {
        ItemData item = NewItem(name, icon, stack: true, unique: false);
        FPSItemThrow view = View<FPSItemThrow>(name);
        view.UsingType = 6;
        view.FireRate = 1f;
        // Points back at the item that owns the view, where a gun's ItemUsed names separate
        // ammunition.
        view.ItemUsed = item;
        item.ItemFPS = view;
        item.ItemEquip = Model(name, EquipType.Grenade, autoToggle: false, autoEquip: true, armour: 0f);
        // Turned off for the kinds whose ItemUsed is the item itself: throwables, consumables and
        // placeables. Weapons and wearables keep the component's own value.
        item.SavePreviousUse = false;
        return item;
    }

    private static ItemData Consumable(string name, Texture2D icon)
    {
        ItemData item = NewItem(name, icon, stack: true, unique: false);
        FPSItemUsing view = View<FPSItemUsing>(name);
        // Shared by all consumables. What sets one apart is the effect ItemEffects.Dress hangs on
        // its view, so a new consumable also needs a row in ItemEffects.Food or it gets none.
        view.UsingType = 7;
        view.FireRate = 1f;
        view.ItemUsed = item;
        item.ItemFPS = view;
        item.ItemEquip = Model(name, EquipType.Use, autoToggle: false, autoEquip: false, armour: 0f);
        item.SavePreviousUse = false;
        return item;
    }

    /// <summary>
    /// Worn items get a model but no first-person view, so ItemFPS is left unset.
    /// </summary>
    private static ItemData Wearable(string name, Texture2D icon, EquipType kind, float armour)
    {
        ItemData item = NewItem(name, icon, stack: false, unique: true);
        item.ItemEquip = Model(name, kind, autoToggle: false, autoEquip: true, armour: armour);
        return item;
    }

    private static ItemData Placeable(string name, Texture2D icon)
    {
        ItemData item = NewItem(name, icon, stack: true, unique: false);
        FPSItemPlacing view = View<FPSItemPlacing>(name);
        // FireRate is not set here, unlike in the other kinds with a view.
        view.UsingType = 8;
        view.ItemUsed = item;
        item.ItemFPS = view;
        item.ItemEquip = Model(name, EquipType.Use, autoToggle: false, autoEquip: false, armour: 0f);
        item.SavePreviousUse = false;
        return item;
    }

    private static ItemData Plain(string name, Texture2D icon) => NewItem(name, icon, stack: true, unique: false);

    /// <summary>
    /// Callers pass stack and unique as opposites: weapons and wearables are unique and do not
    /// stack, the other kinds stack and are not unique.
    /// </summary>
    private static ItemData NewItem(string name, Texture2D icon, bool stack, bool unique)
    {
        GameObject template = GameObject.CreateTemplate("Item." + Compact(name));
        template.AddComponent<NetworkIdentity>();
        SphereCollider trigger = template.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        ItemData item = template.AddComponent<ItemData>();
        item.ItemName = name;
        // Holds a localisation key rather than text: "Apple" gives "Apple Info".
        item.Description = DescriptionKey(name);
        item.ImageSprite = icon;
        item.Stack = stack;
        item.UniqueItem = unique;
        return item;
    }

    /// <summary>
    /// Puts the view on a template object of its own, not on the item, so one name yields
    /// Item.Knife, View.Knife and Model.Knife.
    /// </summary>
    private static T View<T>(string name) where T : FPSItemEquipment, new() =>
        GameObject.CreateTemplate("View." + Compact(name)).AddComponent<T>();

    /// <summary>
    /// autoEquip is false only for the EquipType.Use kinds, consumables and placeables; autoToggle
    /// is false from every caller.
    /// </summary>
    private static ItemEquipment Model(string name, EquipType kind, bool autoToggle, bool autoEquip, float armour)
    {
        ItemEquipment model = GameObject.CreateTemplate("Model." + Compact(name)).AddComponent<ItemEquipment>();
        model.itemType = kind;
        model.AutoToggle = autoToggle;
        model.AutoEquip = autoEquip;
        model.Armor = armour;
        return model;
    }

    /// <summary>
    /// "5.56mm Ammo" becomes "556mmAmmo", so the dot after the prefix is the only one in
    /// "Item.556mmAmmo". Two names that differ only in spaces or dots would end up with the same
    /// template name.
    /// </summary>
    private static string Compact(string name) => name.Replace(" ", string.Empty, StringComparison.Ordinal).Replace(".", string.Empty, StringComparison.Ordinal);
}
