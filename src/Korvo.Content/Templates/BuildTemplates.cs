using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes.Behaviours;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Items;

namespace Korvo.Content.Templates;

/// <summary>
/// What the placeable items build, and how their previews look. Walls and doors stand on ground that accepts
/// "Ground" and snap into the "Wall" slots either side of a placed wall or door, so they line up edge to edge; a
/// campfire stands on the ground and cooks what is put in it.
/// </summary>
public static class BuildTemplates
{
    public const string GroundKey = "Ground";
    public const string WallKey = "Wall";
    public const string SlotName = "Slot";
    public const string PlacedWallName = "Placed Wall";
    public const string PlacedDoorName = "Placed Door";
    public const string PlacedFireName = "Placed Campfire";

    // The accent amber, not green: a green preview over grass could not be seen at all.
    public static readonly Material Allowed = new(Color.FromHex("#F2A93B").WithAlpha(0.55f), "Placing allowed") { lit = false, transparent = true };
    public static readonly Material Refused = new(Color.FromHex("#D9534F").WithAlpha(0.45f), "Placing refused") { lit = false, transparent = true };

    private static readonly Material FlameLook = new(Color.white, "Flame") { lit = false };

    /// <summary>Gives the catalogue's wall, door and campfire their placed objects, previews and placing keys.</summary>
    public static void Dress(ItemData[] items)
    {
        Placer(items[CatalogueItem.Wall], Wall(), Indicator("Wall preview", new Vector3(PlaceableModels.WallWidth, PlaceableModels.WallHeight, 0.16f)), GroundKey, WallKey);
        Placer(items[CatalogueItem.Door], Door(), Indicator("Door preview", new Vector3(PlaceableModels.WallWidth, PlaceableModels.WallHeight, 0.16f)), GroundKey, WallKey);
        Placer(items[CatalogueItem.Campfire], Campfire(RecipeBook.CookingRecipes(items)), Indicator("Campfire preview", new Vector3(1f, 0.4f, 1f)), GroundKey);
    }

    private static void Placer(ItemData item, GameObject placed, GameObject indicator, params string[] keys)
    {
        var view = (FPSItemPlacing)item.ItemFPS!;
        view.Item = placed;
        view.ItemIndicator = indicator;
        view.KeyPair = keys;
        view.PlacingNormal = false;
        view.FireRate = 0.5f;
        view.AllowedLook = Allowed;
        view.RefusedLook = Refused;
        view.SoundPlaced = BuildSounds.Placed;
        view.audioSource = view.GetComponent<AudioSource>() ?? view.gameObject.AddComponent<AudioSource>();
    }

    /// <summary>A placed wall: the plank wall, its identity, and a slot either side.</summary>
    public static GameObject Wall()
    {
        GameObject root = PlaceableModels.Wall();
        root.name = PlacedWallName;
        Placed(root);
        Slots(root);
        return root;
    }

    /// <summary>A placed door as wide as a wall: a networked door whose leaf opens with the handle, and a slot either side.</summary>
    public static GameObject Door()
    {
        GameObject root = PlaceableModels.Door();
        root.name = PlacedDoorName;
        Placed(root);
        Slots(root);
        DoorFrame door = root.AddComponent<DoorFrame>();
        AudioSource creak = root.AddComponent<AudioSource>();
        creak.clip = BuildSounds.Door;
        door.audioSource = creak;
        Transform hinge = root.transform.Find(PlaceableModels.HingeName)!;
        DoorOpener handle = hinge.Find(PlaceableModels.LeafName)!.gameObject.AddComponent<DoorOpener>();
        handle.Door = door;
        handle.ActiveText = "Open / close (F)";
        DoorSwing swing = root.AddComponent<DoorSwing>();
        swing.door = door;
        swing.hinge = hinge;
        return root;
    }

    /// <summary>A campfire: stones, logs and a flame; a small box that cooks what is put in it.</summary>
    public static GameObject Campfire(ItemCrafter?[] recipes)
    {
        GameObject root = GameObject.CreateTemplate(PlacedFireName);
        ModelKit.Child(root, "Model", Vector3.Zero, FireMesh);
        ModelKit.Child(root, "Flame", Vector3.Zero, FlameMesh, FlameLook);
        SphereCollider reach = root.AddComponent<SphereCollider>();
        reach.center = new Vector3(0f, 0.25f, 0f);
        reach.radius = 0.5f;
        Placed(root);
        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        inventory.Limited = false;
        ItemStocker stocker = root.AddComponent<ItemStocker>();
        stocker.ActiveText = "Campfire: cook raw meat (F)";
        stocker.DistanceLimit = 3f;
        ItemCooker cooker = root.AddComponent<ItemCooker>();
        cooker.ItemMixes = recipes;
        return root;
    }

    private static void Placed(GameObject root)
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<ObjectPlacing>();
    }

    // Trigger boxes where the next wall goes, left and right, facing the same way.
    private static void Slots(GameObject root)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            GameObject slot = root.CreateChild(SlotName);
            slot.transform.localPosition = new Vector3(side * PlaceableModels.WallWidth, 0f, 0f);
            BoxCollider box = slot.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, PlaceableModels.WallHeight * 0.5f, 0f);
            box.size = new Vector3(PlaceableModels.WallWidth * 0.9f, PlaceableModels.WallHeight * 0.9f, 0.3f);
            PlacingArea area = slot.AddComponent<PlacingArea>();
            area.Snap = true;
            area.KeyPair = [WallKey];
        }
    }

    private static GameObject Indicator(string name, Vector3 size)
    {
        GameObject root = GameObject.CreateTemplate(name);
        Mesh mesh = ModelKit.Mesh(name, b => ModelKit.Box(b, new Vector3(0f, size.Y * 0.5f, 0f), size, Color.white));
        ModelKit.Child(root, "Shape", Vector3.Zero, mesh, Allowed);
        return root;
    }

    private static readonly Mesh FireMesh = ModelKit.Mesh("Campfire", b =>
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * System.MathF.Tau / 8f;
            Art.Nature.RockBuilder.AddRock(b, new Vector3(System.MathF.Cos(a) * 0.42f, 0.06f, System.MathF.Sin(a) * 0.42f), new Vector3(0.12f, 0.09f, 0.1f), Palette.Rock, (uint)(31 + k));
        }

        Color bark = Art.Nature.TreeBuilder.Bark;
        ModelKit.Rod(b, new Vector3(-0.3f, 0.06f, -0.1f), new Vector3(0.3f, 0.06f, 0.1f), 0.05f, bark, 6);
        ModelKit.Rod(b, new Vector3(-0.3f, 0.06f, 0.1f), new Vector3(0.3f, 0.06f, -0.1f), 0.05f, bark.Scaled(1.1f), 6);
        ModelKit.Rod(b, new Vector3(0f, 0.06f, -0.3f), new Vector3(0f, 0.16f, 0.3f), 0.045f, bark.Scaled(0.9f), 6);
    });

    private static readonly Mesh FlameMesh = ModelKit.Mesh("Campfire flame", b =>
    {
        ModelKit.Rod(b, new Vector3(0f, 0.08f, 0f), new Vector3(0f, 0.55f, 0f), 0.16f, Color.FromHex("#F2A93B"), 7, 0.01f);
        ModelKit.Rod(b, new Vector3(0.05f, 0.08f, 0.03f), new Vector3(0.03f, 0.4f, 0.02f), 0.1f, Color.FromHex("#D9534F"), 6, 0.01f);
        ModelKit.Rod(b, new Vector3(-0.06f, 0.08f, -0.02f), new Vector3(-0.04f, 0.36f, -0.03f), 0.08f, Color.FromHex("#F7D35A"), 6, 0.01f);
    });
}
