/*
 * Hands a scene builder to the world's scene registry, and lays out the range when that builder
 * runs. Build sets the light, then places the ground, wall, sign, crates, targets and tower, and
 * finally passes the spawn point to PlayWiring.Install, which adds the managers, controls and
 * display that make the level playable. The helpers each create one prop around its own local
 * origin and then move it into place. What is drawn and what is solid are separate, so a mesh and
 * its collider have to be resized together. The class keeps no state between calls.
 */
using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game;
using Korvo.Game.Control;

namespace Korvo.Content.Scenes;

/// <summary>
/// A small test range to play in at once: flat grass with crates, a wall and target boards ahead of the spawn
/// point, and a watch tower with a ladder. The local player spawns facing the targets.
/// </summary>
public static class PlaygroundScene
{
    public const string Name = "playground";

    /// <summary>Where the player appears, facing +Z toward the targets.</summary>
    public static readonly Vector3 Spawn = new(0f, 0.05f, 0f);

    /// <summary>
    /// Passes Build as a delegate under Name instead of calling it here, so registering creates
    /// none of the range's objects itself.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    /// <summary>
    /// The world argument reaches only the lighting and the wiring; the props are made with plain
    /// GameObject constructors and never receive it.
    /// </summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ClearDayLight.Apply(world, 300f, Quat.Euler(48f, -30f, 0f));

        var ground = new GameObject("Ground");
        var grass = new MeshBuilder();
        grass.AddPlane(Vector3.Zero, 240f, 240f, Palette.Grass, 24);
        ModelKit.Show(ground, grass.ToMesh("Playground grass"), ModelMaterials.Lit);
        // The collider is a separate object from the drawn grass. It is 1 m thick and centred at y
        // = -0.5, so its top lies at y = 0, level with the plane, and Spawn starts 5 cm above it.
        var floor = new GameObject("Ground Collider");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(240f, 1f, 240f);
        floor.AddComponent<Korvo.Game.Items.PlacingArea>().KeyPair = [Templates.BuildTemplates.GroundKey];
        Weapons.ImpactEffects.Put(floor, Korvo.Game.Characters.SurfaceKind.Grass);

        Weapons.ImpactEffects.Put(Solid("Wall", new Vector3(-6f, 1.25f, 14f), new Vector3(8f, 2.5f, 0.4f), Palette.WarmWall), Korvo.Game.Characters.SurfaceKind.Stone);
        // The wall is 0.4 thick around z = 14, so its near face is at 13.8; placing the sign at
        // 13.78 keeps the words 2 cm in front of it instead of buried inside.
        Sign("Range Sign", "RangeSign", new Vector3(-6f, 1.9f, 13.78f));
        // A and B rest on the ground with a 0.2 m gap between them (x = 3.5 to 3.7). C spans x =
        // 3.1 to 4.1 with its underside at y = 1, so it bridges the gap and sits on both.
        foreach (GameObject crate in new[]
        {
            Solid("Crate A", new Vector3(3f, 0.5f, 8f), new Vector3(1f, 1f, 1f), Palette.Timber),
            Solid("Crate B", new Vector3(4.2f, 0.5f, 8.3f), new Vector3(1f, 1f, 1f), Palette.Timber),
            Solid("Crate C", new Vector3(3.6f, 1.5f, 8.1f), new Vector3(1f, 1f, 1f), Palette.DarkTimber),
        })
        {
            Weapons.ImpactEffects.Put(crate, Korvo.Game.Characters.SurfaceKind.Wood);
        }
        for (int i = 0; i < 3; i++)
        {
            // Each target stands 3 m further right and 4 m further back than the last: (-3, 24),
            // (0, 28) and (3, 32) in x and z.
            Target(new Vector3(-3f + (3f * i), 0f, 24f + (4f * i)));
        }

        Tower(new Vector3(10f, 0f, 12f));
        // Yaw 0 leaves the spawn point unrotated, looking along +Z. As the first spawn in the list
        // it also positions the spectator camera, and autoRespawn keeps its default of true.
        PlayWiring.Install(world, [(Spawn, 0f)]);

        // Logs and stones beside the start, to craft and build with (K opens the crafting screen).
        MaterialSpawners.Add(new Vector3(-5f, 0f, 5f), 6f, 8, 30f);
    }

    /// <summary>
    /// Takes the centre of the box, not its foot, so a box standing on the ground needs y equal to
    /// half its height, as with the wall: 2.5 high, centred at 1.25. One size feeds both mesh and
    /// collider, which keeps them matched.
    /// </summary>
    private static GameObject Solid(string name, Vector3 center, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, size, color);
        ModelKit.Show(go, mesh.ToMesh(name), ModelMaterials.Lit);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Painted words facing the spawn point; the text is a key into the language table.</summary>
    private static void Sign(string name, string key, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        TextLabel label = go.AddComponent<TextLabel>();
        label.text = key;
        label.size = 0.5f;
        label.color = Color.FromHex("#2B2118");
        label.fontStyle = FontStyle.Bold;
        go.AddComponent<LocalisedString>();
    }

    /// <summary>A round board on two legs: white and red rings.</summary>
    private static void Target(Vector3 foot)
    {
        var go = new GameObject("Target");
        go.transform.position = foot;
        var mesh = new MeshBuilder();
        mesh.AddBox(new Vector3(-0.4f, 0.6f, 0f), new Vector3(0.08f, 1.2f, 0.08f), Palette.DarkTimber);
        mesh.AddBox(new Vector3(0.4f, 0.6f, 0f), new Vector3(0.08f, 1.2f, 0.08f), Palette.DarkTimber);
        // The builder's transform affects what is added after it, so the legs above stay upright.
        // Rotation comes first in the product: the disc is tipped to face along Z, then lifted to
        // 1.5 m; swapping the factors would swing the offset round as well.
        mesh.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.5f, -0.05f);
        mesh.AddCylinder(Vector3.Zero, 0.6f, 0.06f, Color.FromHex("#F4F1EA"), 16);
        // Each smaller disc sits nearer the spawn side (z = -0.05, -0.09, -0.11), so the larger
        // one behind does not cover it.
        mesh.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.5f, -0.09f);
        mesh.AddCylinder(Vector3.Zero, 0.4f, 0.03f, Palette.Danger, 16);
        mesh.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.5f, -0.11f);
        mesh.AddCylinder(Vector3.Zero, 0.15f, 0.02f, Color.FromHex("#F4F1EA"), 12);
        ModelKit.Show(go, mesh.ToMesh("Target"), ModelMaterials.Lit);
        // A square as wide as the largest disc (radius 0.6, so 1.2 across), covering y = 0.9 to
        // 2.1; the legs below that are drawn only.
        BoxCollider board = go.AddComponent<BoxCollider>();
        board.center = new Vector3(0f, 1.5f, -0.05f);
        board.size = new Vector3(1.2f, 1.2f, 0.1f);
        Weapons.ImpactEffects.Put(go, Korvo.Game.Characters.SurfaceKind.Wood);
    }

    /// <summary>A four-legged watch tower, 5 m up, with a ladder on its south face that climbs onto the deck.</summary>
    private static void Tower(Vector3 foot)
    {
        const float height = 5f;
        var mesh = new MeshBuilder();
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            foreach (float z in new[] { -1.2f, 1.2f })
            {
                mesh.AddBox(new Vector3(x, height * 0.5f, z), new Vector3(0.2f, height, 0.2f), Palette.DarkTimber);
            }
        }

        mesh.AddBox(new Vector3(0f, height, 0f), new Vector3(3f, 0.2f, 3f), Palette.Timber);
        // Rails close the north, east and west sides; the south side stays open because the ladder
        // arrives there.
        mesh.AddBox(new Vector3(0f, height + 0.5f, 1.45f), new Vector3(3f, 0.8f, 0.1f), Palette.Timber);
        mesh.AddBox(new Vector3(1.45f, height + 0.5f, 0f), new Vector3(0.1f, 0.8f, 3f), Palette.Timber);
        mesh.AddBox(new Vector3(-1.45f, height + 0.5f, 0f), new Vector3(0.1f, 0.8f, 3f), Palette.Timber);
        // Rungs run from 0.3 in steps of 0.35 while below the deck height, giving 14, the last at
        // about 4.85.
        for (float y = 0.3f; y < height; y += 0.35f)
        {
            mesh.AddBox(new Vector3(0f, y, -1.55f), new Vector3(0.7f, 0.05f, 0.05f), Palette.DarkTimber);
        }

        mesh.AddBox(new Vector3(-0.35f, height * 0.5f, -1.55f), new Vector3(0.06f, height, 0.06f), Palette.DarkTimber);
        mesh.AddBox(new Vector3(0.35f, height * 0.5f, -1.55f), new Vector3(0.06f, height, 0.06f), Palette.DarkTimber);
        var tower = new GameObject("Watch Tower");
        tower.transform.position = foot;
        ModelKit.Show(tower, mesh.ToMesh("Watch tower"), ModelMaterials.Lit);

        GameObject deck = tower.CreateChild("Deck");
        // Spans z = -1.1 to 1.5, stopping short of the drawn edge at -1.5, so the solid deck does
        // not reach over the ladder backing, which ends at -1.25.
        deck.transform.localPosition = new Vector3(0f, height, 0.2f);
        deck.AddComponent<BoxCollider>().size = new Vector3(3f, 0.2f, 2.6f);
        GameObject back = tower.CreateChild("Ladder Backing");
        back.transform.localPosition = new Vector3(0f, height * 0.5f, -1.35f);
        back.AddComponent<BoxCollider>().size = new Vector3(0.9f, height, 0.2f);
        Weapons.ImpactEffects.Put(deck, Korvo.Game.Characters.SurfaceKind.Wood);
        Weapons.ImpactEffects.Put(back, Korvo.Game.Characters.SurfaceKind.Wood);

        // The climbing volume stands in front of the rungs and reaches a little above the deck.
        GameObject ladder = tower.CreateChild("Ladder");
        // Centre 2.9 and height 5.8 make the volume run from the ground to y = 5.8, which is 0.7
        // above the deck surface at 5.1. In depth it spans z = -2.05 to -1.45, meeting the front
        // of the backing; changing one position means checking the other.
        ladder.transform.localPosition = new Vector3(0f, (height * 0.5f) + 0.4f, -1.75f);
        BoxCollider volume = ladder.AddComponent<BoxCollider>();
        volume.size = new Vector3(0.9f, height + 0.8f, 0.6f);
        // As a trigger the volume can be entered; a solid box here would hold the climber away
        // from the rungs.
        volume.isTrigger = true;
        ladder.AddComponent<Ladder>();
    }
}
