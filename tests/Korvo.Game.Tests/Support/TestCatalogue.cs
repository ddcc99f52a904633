/*
 * Makes the item templates the tests play with and returns them in an array whose positions match
 * the index constants. Item makes the networked pickup, View the first-person object and Model the
 * equipment worn on the body; Weapon and Wearable combine these, and Build wires up the medkit and
 * the wall by hand. The separate templates of one item are joined by the references on its
 * ItemData. The backpack has its own factory because it has no index.
 */
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>A small catalogue, built per world: weapons, ammunition, armour, a consumable and plain items.</summary>
internal static class TestCatalogue
{
    /// <summary>
    /// These are positions in Build's array and must run from 0 without gaps, since a skipped
    /// number would leave a null entry. A new item also needs a larger array there.
    /// </summary>
    public const int Hands = 0;
    public const int Rifle = 1;
    public const int Ammo = 2;
    public const int Helmet = 3;
    public const int Medkit = 4;
    public const int Radio = 5;
    public const int Pistol = 6;
    public const int Vest = 7;
    public const int Wall = 8;

    /// <summary>Hit points one medkit heals.</summary>
    public const byte MedkitHeal = 20;

    public const string PlacedName = "TestPlacedWall";
    public const string BackpackName = "TestBackpack";

    public static ItemData[] Build()
    {
        // The size is the highest index plus one: Wall is 8, hence 9.
        var items = new ItemData[9];
        items[Hands] = Weapon("Hands", EquipType.MeleeWeapon, damage: 5, distance: 1.5f);
        items[Rifle] = Weapon("Rifle", EquipType.PrimaryGun, damage: 30, distance: 50f);
        items[Ammo] = Item("Ammo", stack: true);
        items[Helmet] = Wearable("Helmet", EquipType.Head, 0.5f);
        items[Medkit] = Item("Medkit", stack: true);
        FPSItemUsing medkit = View<FPSItemUsing>("Medkit");
        // ItemUsed points back to the medkit's own item data, while Item is a separate template
        // that carries the healing effect.
        medkit.ItemUsed = items[Medkit];
        medkit.Item = GameObject.CreateTemplate("Medkit effect");
        medkit.Item.AddComponent<ApplyFood>().HealthPlus = MedkitHeal;
        // Drink is set to zero explicitly, so this effect does not depend on ApplyFood's default
        // for it.
        medkit.Item.GetComponent<ApplyFood>()!.DrinkPlus = 0;
        items[Medkit].ItemFPS = medkit;
        items[Medkit].ItemEquip = Model("Medkit", EquipType.Use, 0f);
        items[Medkit].SavePreviousUse = false;
        // Like the ammunition, the radio gets neither a held view nor a body model.
        items[Radio] = Item("Radio", stack: false);
        items[Pistol] = Weapon("Pistol", EquipType.SecondaryGun, damage: 10, distance: 40f);
        items[Vest] = Wearable("Vest", EquipType.Armor, 0.5f);
        items[Wall] = Item("Wall", stack: true);
        FPSItemPlacing placer = View<FPSItemPlacing>("Wall");
        // The placed wall is a third kind of template with its own NetworkIdentity, apart from the
        // "TestItem.Wall" pickup. Its public name lets a test look for it in a world.
        placer.Item = GameObject.CreateTemplate(PlacedName);
        placer.Item.AddComponent<NetworkIdentity>();
        placer.Item.AddComponent<ObjectPlacing>();
        items[Wall].ItemFPS = placer;
        return items;
    }

    /// <summary>A dropped backpack's template (not a catalogue item).</summary>
    public static GameObject Backpack()
    {
        GameObject template = GameObject.CreateTemplate(BackpackName);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<ItemBackpack>().ItemName = "Backpack";
        return template;
    }

    /// <summary>
    /// Only damage, distance and kind vary; bare hands get the same 3 bullets, spread and
    /// ammunition as the guns. TestRayCaster reads a spread of 40 as at most 0.04 either way on
    /// each axis, and as none when the seed is 0. The body model gives no armour.
    /// </summary>
    private static ItemData Weapon(string name, EquipType kind, byte damage, float distance)
    {
        ItemData item = Item(name, stack: false);
        item.UniqueItem = true;
        FPSWeaponEquipment view = View<FPSWeaponEquipment>(name);
        view.Damage = damage;
        view.Distance = distance;
        view.BulletNum = 3;
        view.Spread = 40;
        view.MaxPenetrate = 1;
        view.Ammo = 30;
        item.ItemFPS = view;
        item.ItemEquip = Model(name, kind, 0f);
        item.ItemEquip.AutoEquip = true;
        return item;
    }

    /// <summary>
    /// No ItemFPS is set, so a wearable has a body model but no first-person view.
    /// </summary>
    private static ItemData Wearable(string name, EquipType kind, float armour)
    {
        ItemData item = Item(name, stack: false);
        item.UniqueItem = true;
        item.ItemEquip = Model(name, kind, armour);
        item.ItemEquip.AutoEquip = true;
        return item;
    }

    /// <summary>
    /// The prefix keeps the templates of one item apart: "TestItem.Rifle", "TestView.Rifle" and
    /// "TestModel.Rifle". Of those three only this one carries a NetworkIdentity.
    /// </summary>
    private static ItemData Item(string name, bool stack)
    {
        GameObject template = GameObject.CreateTemplate("TestItem." + name);
        template.AddComponent<NetworkIdentity>();
        SphereCollider trigger = template.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        ItemData item = template.AddComponent<ItemData>();
        item.ItemName = name;
        item.Stack = stack;
        return item;
    }

    private static T View<T>(string name) where T : FPSItemEquipment, new() => GameObject.CreateTemplate("TestView." + name).AddComponent<T>();

    private static ItemEquipment Model(string name, EquipType kind, float armour)
    {
        ItemEquipment model = GameObject.CreateTemplate("TestModel." + name).AddComponent<ItemEquipment>();
        model.itemType = kind;
        model.Armor = armour;
        return model;
    }
}
