using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Game.Network;

namespace Korvo.Game.Items;

/// <summary>
/// The scene's item catalogue. Every item is one template here; the rest of the game names items by identifier
/// (the prefix followed by the catalogue index: KV0, KV1, …) or by index, and resolves them through this.
/// </summary>
public class ItemManager : Behaviour
{
    public const string DefaultSuffix = "KV";

    public ItemData?[] ItemsList = System.Array.Empty<ItemData?>();

    [System.NonSerialized]
    public Dictionary<int, FPSItemEquipment> ItemEquipments = new();

    public string Suffix = DefaultSuffix;

    /// <summary>Gives every template its identifier and index and builds the first-person table, before any first frame.</summary>
    protected override void Awake() => SetupCatalogue();

    /// <summary>Registers every template the network may have to create, once all objects exist.</summary>
    protected override void Start() => RegisterForNetwork();

    public void SetupCatalogue()
    {
        if (string.IsNullOrEmpty(Suffix) || InventoryText.HasSeparator(Suffix))
        {
            // Identifiers travel inside "|"- and ","-joined texts; a separator in them would split items apart.
            CurrentWorld.Log.Warning($"Item identifier prefix \"{Suffix}\" cannot be used, using \"{DefaultSuffix}\"");
            Suffix = DefaultSuffix;
        }

        ItemEquipments = new Dictionary<int, FPSItemEquipment>(ItemsList.Length);
        for (int i = 0; i < ItemsList.Length; i++)
        {
            ItemData? template = ItemsList[i];
            if (!template.IsAlive())
            {
                continue;
            }

            template.ItemID = Suffix + i.ToString(CultureInfo.InvariantCulture);
            template.ItemIndex = i;
            FPSItemEquipment? view = template.ItemFPS;
            if (!view.IsAlive())
            {
                continue;
            }

            view.ItemID = template.ItemID;
            view.ItemIndex = i;
            ItemEquipments[i] = view;
            if (view.GetComponent<FPSWeaponEquipment>() is { } weapon && template.ItemEquip.IsAlive())
            {
                template.ItemEquip.UsingType = weapon.UsingType;
            }

            if (view.GetComponent<FPSItemPlacing>() is { Item: { } placed } && placed.GetComponent<ObjectSpawn>() is { } spawner)
            {
                spawner.ItemID = template.ItemID;
                if (spawner.Item?.GetComponent<ObjectPlacing>() is { } placing)
                {
                    placing.ItemID = template.ItemID;
                }
            }
        }
    }

    public void RegisterForNetwork()
    {
        GameNetwork? network = Korvo.gameNetwork;
        NetworkSystem net = NetworkSystem.Of(CurrentWorld);
        foreach (ItemData? template in ItemsList)
        {
            if (!template.IsAlive())
            {
                continue;
            }

            Register(template.gameObject, network, net);
            FPSItemEquipment? view = template.ItemFPS;
            if (!view.IsAlive())
            {
                continue;
            }

            if (view.GetComponent<FPSItemPlacing>()?.Item is { } placed && placed.GetComponent<NetworkIdentity>() != null)
            {
                Register(placed, network, net);
            }

            if (view.GetComponent<FPSItemThrow>()?.Item is { } thrown && thrown.GetComponent<NetworkIdentity>() != null)
            {
                Register(thrown, network, net);
            }
        }
    }

    public ItemData? GetItem(int index) => index >= 0 && index < ItemsList.Length && ItemsList[index].IsAlive() ? ItemsList[index] : null;

    public FPSItemEquipment? GetFPSitem(int index) => ItemEquipments.GetValueOrDefault(index);

    public int GetIndexByID(string? itemid)
    {
        for (int i = 0; i < ItemsList.Length; i++)
        {
            if (ItemsList[i].IsAlive() && ItemsList[i]!.ItemID == itemid)
            {
                return i;
            }
        }

        return -1;
    }

    public int GetIndexByName(string? itemname)
    {
        for (int i = 0; i < ItemsList.Length; i++)
        {
            if (ItemsList[i].IsAlive() && ItemsList[i]!.ItemName == itemname)
            {
                return i;
            }
        }

        return -1;
    }

    public int GetItemIndexByItemData(ItemData? item) => item.IsAlive() ? GetIndexByID(item.ItemID) : -1;

    public ItemData? GetItemDataByID(string? itemid) => GetItem(GetIndexByID(itemid));

    public ItemData? GetItemDataByName(string? itemname) => GetItem(GetIndexByName(itemname));

    /// <summary>The catalogue's own template for the item (shared, not a copy).</summary>
    public ItemData? CloneItemData(ItemData? item) => item.IsAlive() ? GetItemDataByID(item.ItemID) : null;

    public ItemData? CloneItemDataByIndex(string? itemid) => GetItemDataByID(itemid);

    /// <summary>Places the item's buildable object at a point, facing along the surface normal (server only).</summary>
    public void PlacingObject(string itemid, Vector3 position, Vector3 normal)
    {
        GameObject? template = PlacedTemplate(itemid);
        Quaternion facing = normal.LengthSquared() > 0f ? Quat.LookRotation(Vector3.Normalize(normal), Vector3.UnitY) : Quaternion.Identity;
        // Turned before spawning: the spawn carries the rotation to every peer, a later turn would not.
        GameObject? placed = template != null ? Korvo.gameNetwork?.RequestSpawnObject(template, position, facing) : null;
        if (placed?.GetComponent<ObjectPlacing>() is { } placing)
        {
            placing.SetItemID(itemid);
        }
    }

    /// <summary>Re-creates a saved placed object with its known unique identifier (server only).</summary>
    public void DirectPlacingObject(string itemid, string itemuid, Vector3 position, Quaternion rotation)
    {
        GameObject? template = PlacedTemplate(itemid);
        GameObject? placed = template != null ? Korvo.gameNetwork?.RequestSpawnObject(template, position, rotation) : null;
        if (placed?.GetComponent<ObjectPlacing>() is { } placing)
        {
            placing.SetItemID(itemid);
            placing.SetItemUID(itemuid);
        }
    }

    private GameObject? PlacedTemplate(string itemid) =>
        GetItemDataByID(itemid)?.ItemFPS?.GetComponent<FPSItemPlacing>()?.Item;

    private static void Register(GameObject template, GameNetwork? network, NetworkSystem net)
    {
        if (network.IsAlive() && !network.spawnPrefabs.Contains(template))
        {
            network.spawnPrefabs.Add(template);
        }

        if (template.GetComponent<NetworkIdentity>() != null)
        {
            net.RegisterTemplate(template);
        }
    }
}
