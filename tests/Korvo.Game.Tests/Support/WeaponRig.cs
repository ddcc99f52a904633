/*
 * Supplies the items, character and scenery for tests that shoot and throw. Peers hands Catalogue
 * and Character to GamePeers as factories, so the peers are built from the tuned weapons and the
 * rigged body. A test then calls Hold to put an item in the hands of a world's own character, and
 * may add a Wall as a target with its own recorder. Objects are created and inventories changed
 * inside world.Enter(), while frames are stepped after that scope has closed.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// The test catalogue with weapons tuned for shooting tests and a grenade, and a test character that has the
/// game's ray caster, an aim pointer ("Eye", at head height half a metre ahead) and hit recorders on its zones.
/// </summary>
internal static class WeaponRig
{
    /// <summary>
    /// Index of the grenade in the catalogue, and also what fixes the catalogue's length, so
    /// raising it lengthens the array.
    /// </summary>
    public const int Grenade = 8;
    public const float FuseSeconds = 3f;

    public static GamePeers Peers(bool battleStarted = true) => new(battleStarted, Catalogue, Character);

    public static ItemData[] Catalogue()
    {
        ItemData[] basic = TestCatalogue.Build();
        // Nine slots, 0 to 8, make the grenade the last entry. Array.Copy throws if the basic
        // catalogue is longer than that, and a slot between its end and the grenade would stay
        // null.
        var items = new ItemData[Grenade + 1];
        Array.Copy(basic, items, basic.Length);
        // Weapon returns the view the item itself refers to, so these assignments tune the
        // catalogue entry directly and nothing is written back.
        FPSWeaponEquipment rifle = Weapon(items, TestCatalogue.Rifle);
        rifle.Damage = 20;
        rifle.Spread = 10;
        rifle.MaxPenetrate = 2;
        rifle.ItemUsed = items[TestCatalogue.Ammo];
        FPSWeaponEquipment pistol = Weapon(items, TestCatalogue.Pistol);
        pistol.HoldFire = false;
        pistol.BulletNum = 1;
        pistol.FireRate = 0.25f;
        items[Grenade] = GrenadeItem();
        return items;
    }

    public static GameObject Character(FPSItemEquipment? hands)
    {
        GameObject root = CharacterTemplate.Build(hands, fpsRayCaster: true);
        root.AddComponent<TestAimControl>();
        GameObject eye = GameObject.CreateTemplate("Eye");
        // Parented without keeping the world position, so the offset set next is measured from the
        // character's root and moves and turns with it.
        eye.transform.SetParent(root.transform, worldPositionStays: false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0.5f);
        // The template must have children named "Head" and "Body"; a missing one fails here,
        // before a test could misread an absent recorder as a missed shot.
        root.transform.Find("Head")!.gameObject.AddComponent<HitRecorder>();
        root.transform.Find("Body")!.gameObject.AddComponent<HitRecorder>();
        return root;
    }

    /// <summary>Gives this device's character the item and puts it in its hands; the view starts in the next frames.</summary>
    public static T Hold<T>(GamePeers peers, World world, int index, int count = 1) where T : FPSItemEquipment
    {
        CharacterInventory inventory = GamePeers.Mine(world).inventory!;
        using (world.Enter())
        {
            ItemCollector entry = inventory.AddItemByIndex(index, count, -1)!;
            inventory.ToggleUseEquipped(entry);
        }

        // The step comes after the world scope has closed, and before FPSEquipment is read. The
        // cast then throws if the item's view is not a T, so a wrong index shows up here.
        peers.Step(2);
        return (T)inventory.FPSEquipment!;
    }

    /// <summary>Runs a call inside a world.</summary>
    public static void In(World world, Action call) => PeerWorlds.In(world, call);

    public static FPSWeaponEquipment Weapon(ItemData[] items, int index) => (FPSWeaponEquipment)items[index].ItemFPS!;

    /// <summary>A static wall with a recorder, built in one world (it is scenery, the same on every peer).</summary>
    public static GameObject Wall(World world, Vector3 centre, Vector3 size, string tag = "scene")
    {
        using (world.Enter())
        {
            var wall = new GameObject("Wall") { tag = tag };
            wall.transform.position = centre;
            // The size goes on the collider and the transform keeps its scale. A test with several
            // peers has to call this once for each world.
            wall.AddComponent<BoxCollider>().size = size;
            wall.AddComponent<HitRecorder>();
            return wall;
        }
    }

    /// <summary>
    /// Builds the grenade from the end of its chain backwards, because each template refers to the
    /// one made before it: the explosion is the projectile's Spawn, the projectile is the view's
    /// Item, and the view is the item's ItemFPS.
    /// </summary>
    private static ItemData GrenadeItem()
    {
        GameObject explosion = GameObject.CreateTemplate("TestExplosion");
        Explosion blast = explosion.AddComponent<Explosion>();
        blast.Radius = 5f;
        blast.Damage = 40;
        blast.Force = 6f;
        blast.Duration = 1f;

        GameObject grenade = GameObject.CreateTemplate("TestGrenade");
        grenade.AddComponent<NetworkIdentity>();
        grenade.AddComponent<Rigidbody>().mass = 2f;
        grenade.AddComponent<SphereCollider>().radius = 0.06f;
        Projectile fuse = grenade.AddComponent<Projectile>();
        // Taken from the public constant, so tests that wait for the blast use the same time as
        // the fuse.
        fuse.Duration = FuseSeconds;
        fuse.Spawn = explosion;
        grenade.AddComponent<ThrownBodySync>();

        GameObject template = GameObject.CreateTemplate("TestItem.Grenade");
        template.AddComponent<NetworkIdentity>();
        SphereCollider trigger = template.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        ItemData item = template.AddComponent<ItemData>();
        item.ItemName = "Grenade";
        FPSItemThrow view = GameObject.CreateTemplate("TestView.Grenade").AddComponent<FPSItemThrow>();
        view.Item = grenade;
        // The view uses up the grenade item itself, whereas the rifle's ItemUsed is the separate
        // ammunition entry.
        view.ItemUsed = item;
        view.FireRate = 1f;
        item.ItemFPS = view;
        ItemEquipment model = GameObject.CreateTemplate("TestModel.Grenade").AddComponent<ItemEquipment>();
        model.itemType = EquipType.Grenade;
        item.ItemEquip = model;
        item.SavePreviousUse = false;
        return item;
    }
}
