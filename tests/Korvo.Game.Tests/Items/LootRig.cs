/*
 * Builds the storage box, chest and supply crate that loot tests hand to their peers, using just
 * the components the loot code works with. `Templates` is passed to the peers when they are
 * created, and a test then fetches a template by its name constant and spawns it on the host.
 * `WorldItems` reads the resulting items back from the viewpoint of a single peer.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

/// <summary>Networked loot templates for the tests and ways to find the world items that came of them.</summary>
internal static class LootRig
{
    /// <summary>
    /// These names are the keys by which tests look the templates up, so they have to differ from
    /// one another.
    /// </summary>
    public const string StockName = "TestStock";
    public const string ChestName = "TestChest";
    public const string CrateName = "TestCrate";
    public const string PlacedStockName = StockName + "Placed";

    /// <summary>
    /// Builds new templates on each call. The stock box appears twice, without and with placing,
    /// under two names.
    /// </summary>
    public static IEnumerable<GameObject> Templates() => [Stock(), Stock(placed: true), Chest(), Crate()];

    /// <summary>A storage box; <paramref name="placed"/> gives it an <see cref="ObjectPlacing"/> so it is saved.</summary>
    public static GameObject Stock(bool placed = false)
    {
        GameObject box = GameObject.CreateTemplate(placed ? PlacedStockName : StockName);
        box.AddComponent<NetworkIdentity>();
        box.AddComponent<BoxCollider>().size = Vector3.One;
        box.AddComponent<CharacterInventory>();
        if (placed)
        {
            box.AddComponent<ObjectPlacing>();
        }

        box.AddComponent<ItemStocker>();
        return box;
    }

    public static GameObject Chest()
    {
        GameObject chest = GameObject.CreateTemplate(ChestName);
        chest.AddComponent<NetworkIdentity>();
        BoxCollider box = chest.AddComponent<BoxCollider>();
        // The centre sits at half the height, 0.4 of 0.8, so the box's underside is level with the
        // chest's origin and the chest stands on the ground at y 0.
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(0.9f, 0.8f, 0.6f);
        chest.AddComponent<TreasureBox>();
        return chest;
    }

    /// <summary>A supply crate of 40 kg under its parachute.</summary>
    public static GameObject Crate()
    {
        GameObject crate = GameObject.CreateTemplate(CrateName);
        crate.AddComponent<NetworkIdentity>();
        BoxCollider box = crate.AddComponent<BoxCollider>();
        // Half of the unit height again, so a landed crate has its origin at ground level, which
        // the landing test measures.
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = Vector3.One;
        crate.AddComponent<Rigidbody>().mass = 40f;
        AirDrop drop = crate.AddComponent<AirDrop>();
        // The three parts are bare objects; their active state is what shows whether the crate has
        // landed or been opened.
        drop.LowerBox = Child(crate, "LowerBox");
        drop.UpperBox = Child(crate, "UpperBox");
        drop.Parachute = Child(crate, "Parachute");
        return crate;
    }

    /// <summary>The world items each peer sees, by catalogue identifier.</summary>
    public static ItemData[] WorldItems(World world) =>
        GamePeers.Net(world).client.objects.Values.Select(o => o?.GetComponent<ItemData>()).OfType<ItemData>().Where(i => i.IsAlive()).ToArray();

    private static GameObject Child(GameObject root, string name)
    {
        GameObject child = GameObject.CreateTemplate(name);
        // Keeps the child's local pose, so it sits at the crate's origin and moves along with it.
        child.transform.SetParent(root.transform, worldPositionStays: false);
        return child;
    }
}
