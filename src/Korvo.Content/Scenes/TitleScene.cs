/*
 * Composes the title backdrop from generated meshes and starts the camera and text drawn over it.
 * Build makes the terrain first, because the trees, rocks, hut and shed all ask it for the ground
 * height under them. Each group is merged into one mesh, and the solid ones share a single lit
 * material. Layout choices come from hashes of grid or loop indices with fixed seeds, so changing
 * a seed or an index offset rearranges the scenery.
 */
using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes;

/// <summary>
/// The first scene shown at start (until the main menu exists): a small island in a calm sea with a hut, a
/// jetty, pines and rocks, a slowly orbiting camera, and the game's name and version over it.
/// </summary>
public static class TitleScene
{
    public const string Name = "title";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ClearDayLight.Apply(world, 320f, Quat.Euler(42f, -35f, 0f));

        var terrain = new IslandTerrain(seed: 7);
        var lit = new Material(Color.white, "Lit");
        Spawn("Island", terrain.Build(), lit);

        // The plane's vertices are white, so the sea's colour and its 0.78 alpha come from this
        // material.
        var water = new Material(Palette.Water.WithAlpha(0.78f), "Water") { transparent = true };
        var sea = new MeshBuilder();
        sea.AddPlane(Vector3.Zero, 900f, 900f, Color.white, 8);
        Spawn("Sea", sea.ToMesh("Sea"), water);

        Spawn("Trees", BuildTrees(terrain), lit);
        Spawn("Rocks", BuildRocks(terrain), lit);

        var village = new MeshBuilder();
        var hutFoot = new Vector3(-9f, 0f, -13f);
        Props.AddHut(village, hutFoot with { Y = terrain.Height(hutFoot.X, hutFoot.Z) }, 0.35f, Palette.BrickRoof);
        var shedFoot = new Vector3(-15f, 0f, -7f);
        // The shed is modelled at the origin in its own builder to be scaled to 0.7, then merged
        // into the village through a transform that turns it and sets it on the terrain.
        var shed = new MeshBuilder { transform = Matrix4x4.CreateScale(0.7f) };
        Props.AddHut(shed, Vector3.Zero, 0f, Palette.SlateRoof);
        village.transform = Matrix4x4.CreateRotationY(1.2f) * Matrix4x4.CreateTranslation(shedFoot with { Y = terrain.Height(shedFoot.X, shedFoot.Z) });
        village.AddMesh(shed.ToMesh());
        // Without this reset the jetty would also be turned and moved by the shed's placement.
        village.transform = Matrix4x4.Identity;
        Props.AddJetty(village, new Vector3(-19f, 0f, -30f), MathF.PI + 0.55f, 12f);
        Spawn("Village", village.ToMesh("Village"), lit);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.nearClipPlane = 0.5f;
        // The farthest corner of the sea is about 642 from the orbit's target and the camera
        // circles 78 out, so at most about 720 away, inside this limit.
        camera.farClipPlane = 800f;
        var orbit = cameraObject.AddComponent<TitleCameraOrbit>();
        // Sets the pose from the starting angle at once, so the camera does not wait for its first
        // Update to be in place.
        orbit.Place();

        new GameObject("Title").AddComponent<TitleScreen>();
    }

    private static GameObject Spawn(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Mesh BuildTrees(IslandTerrain terrain)
    {
        var noise = new ValueNoise(21);
        var b = new MeshBuilder();
        var leaves = new[] { Palette.Leaves, Palette.DarkLeaves, Palette.LightLeaves };
        for (var j = -12; j <= 12; j++)
        {
            for (var i = -12; i <= 12; i++)
            {
                // Shifts each tree by up to 1.3 from its grid point. With a spacing of 3.2,
                // neighbours in a row stay at least 0.6 apart along it. The differing index
                // offsets in the hashes keep position, density, size and kind from following one
                // another.
                var jx = (noise.Hash01(i, j) - 0.5f) * 2.6f;
                var jz = (noise.Hash01(j + 400, i) - 0.5f) * 2.6f;
                var x = (i * 3.2f) + jx;
                var z = (j * 3.2f) + jz;
                var y = terrain.Height(x, z);
                // Adds the height change over one unit along x and along z, so 0.9 and 0.8 make
                // 1.7, which is too steep.
                var slope = Math.Abs(terrain.Height(x + 1f, z) - y) + Math.Abs(terrain.Height(x, z + 1f) - y);
                // Trees keep off the beach, the steep rock, the clearing round the hut and the bare top.
                var clearing = Vector2.Distance(new Vector2(x, z), new Vector2(-11f, -10f)) < 9f;
                // The share of cells that keep a tree: a hash of 0.5 passes below height 4 but is
                // dropped above it.
                var density = y < 4f ? 0.55f : 0.35f;
                if (y < 1.3f || y > terrain.peak * 0.8f || slope > 1.6f || clearing || noise.Hash01(i + 91, j - 37) > density)
                {
                    continue;
                }

                var size = 3.2f + (noise.Hash01(i - 5, j + 17) * 2.8f);
                // Scaling by 2.999 rather than 3 keeps the index at 2 even for a hash of exactly
                // 1.
                var color = leaves[(int)(noise.Hash01(i * 7, j * 3) * 2.999f)];
                if (noise.Hash01(i + 3, j + 3) < 0.72f)
                {
                    Props.AddPine(b, new Vector3(x, y, z), size, color, noise.Hash01(i, j + 9) * 6.28f);
                }
                else
                {
                    Props.AddBroadleaf(b, new Vector3(x, y, z), size * 0.9f, color);
                }
            }
        }

        return b.ToMesh("Trees");
    }

    private static Mesh BuildRocks(IslandTerrain terrain)
    {
        var noise = new ValueNoise(5);
        var b = new MeshBuilder();
        var placed = 0;
        // Rejected spots use up tries but not places, so the loop ends at 26 rocks or after 400
        // tries, whichever is first, and may place fewer.
        for (var k = 0; k < 400 && placed < 26; k++)
        {
            var angle = noise.Hash01(k, 1) * MathF.Tau;
            // Distances run from 0.35 to 1.1 times the terrain's radius, so some spots fall past
            // it. The height test then drops those deeper than 0.8 below zero and lets shallower
            // rocks stand in the water.
            var r = terrain.radius * (0.35f + (noise.Hash01(k, 2) * 0.75f));
            var x = MathF.Cos(angle) * r;
            var z = MathF.Sin(angle) * r;
            var y = terrain.Height(x, z);
            if (y < -0.8f || y > terrain.peak * 0.9f)
            {
                continue;
            }

            // Rocks below height 1 can reach 2.3, those higher up only 1.6.
            var size = 0.5f + (noise.Hash01(k, 3) * (y < 1f ? 1.8f : 1.1f));
            Props.AddRock(b, new Vector3(x, y, z), size, noise, k);
            placed++;
        }

        return b.ToMesh("Rocks");
    }
}
