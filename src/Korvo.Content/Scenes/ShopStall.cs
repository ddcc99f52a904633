using System.Linq;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Catalogue;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Content.Scenes;

/// <summary>
/// A market stall beside the first player spawn of a level: a counter under a striped awning with the free shop
/// (first aid and food; no weapons, so the round stays a scramble for loot).
/// </summary>
public static class ShopStall
{
    public const string Name = "Shop Stall";

    /// <summary>Where the stall stands from the spawn point: behind a player who has just appeared, facing them.</summary>
    public static readonly Vector3 OffsetFromSpawn = new(-3f, 0f, -6f);

    public static readonly int[] Shelf = [CatalogueItem.Bandage, CatalogueItem.Apple, CatalogueItem.WaterBottle, CatalogueItem.CannedFood];

    private static readonly Color Awning = Color.FromHex("#C8503C");
    private static readonly Color AwningLight = Color.FromHex("#F2E6C8");

    public static GameObject? Install(World world)
    {
        PlayerSpawner? spawn = world.FindObjectsOfType<PlayerSpawner>().FirstOrDefault();
        if (spawn == null)
        {
            return null;
        }

        Vector3 at = spawn.transform.position + OffsetFromSpawn;
        if (Physics.Raycast(at + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out RaycastHit hit, 80f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            at = hit.point;
        }

        var stall = new GameObject(Name);
        stall.transform.position = at;
        stall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        ModelKit.Show(stall, ModelKit.Mesh(Name, Draw), ModelMaterials.Lit);
        BoxCollider counter = stall.AddComponent<BoxCollider>();
        counter.center = new Vector3(0f, 0.5f, 0f);
        counter.size = new Vector3(2.4f, 1f, 0.8f);
        ItemShop shop = stall.AddComponent<ItemShop>();
        shop.Items = Shelf.Select(i => (ItemData?)PlayContent.Items[i]).ToArray();
        shop.Reach = 3f;
        return stall;
    }

    private static void Draw(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 0.8f), Palette.Timber);
        ModelKit.Box(b, new Vector3(0f, 1.02f, 0f), new Vector3(2.5f, 0.05f, 0.9f), Palette.DarkTimber);
        foreach (float x in new[] { -1.15f, 1.15f })
        {
            ModelKit.Box(b, new Vector3(x, 1.25f, -0.35f), new Vector3(0.08f, 2.5f, 0.08f), Palette.DarkTimber);
            ModelKit.Box(b, new Vector3(x, 1.1f, 0.35f), new Vector3(0.08f, 2.2f, 0.08f), Palette.DarkTimber);
        }

        // The awning in stripes, sloping down to the front.
        for (int i = 0; i < 6; i++)
        {
            float x = -1.25f + 0.25f + (i * 0.5f);
            ModelKit.Box(b, new Vector3(x - 0.25f, 2.4f, 0f), new Vector3(0.5f, 0.04f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f),
                i % 2 == 0 ? Awning : AwningLight);
        }

        // Wares on the counter.
        ModelKit.Box(b, new Vector3(-0.7f, 1.15f, 0f), new Vector3(0.3f, 0.2f, 0.25f), Color.FromHex("#E9E4DA"));
        ModelKit.Ball(b, new Vector3(-0.1f, 1.12f, 0.05f), new Vector3(0.08f), Color.FromHex("#B8322A"));
        ModelKit.Ball(b, new Vector3(0.05f, 1.12f, -0.05f), new Vector3(0.08f), Color.FromHex("#7DA33B"));
        ModelKit.Rod(b, new Vector3(0.55f, 1.05f, 0f), new Vector3(0.55f, 1.35f, 0f), 0.06f, Color.FromHex("#5FA3BF"));
    }
}
