using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes;

/// <summary>
/// Every model on one flat yard, for looking at them together: the character looks, a dead body and the dog,
/// each item lying in the world and held in first person, vehicles, crates, placed walls and doors, effects.
/// Named viewpoints frame each group for screenshots.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>Camera poses: position and target, by name.</summary>
    public static readonly IReadOnlyDictionary<string, (Vector3 eye, Vector3 target)> Views = new Dictionary<string, (Vector3, Vector3)>
    {
        ["characters"] = (new Vector3(-0.4f, 1.4f, 4.2f), new Vector3(-0.4f, 0.95f, 0f)),
        ["items"] = (new Vector3(0f, 1.5f, 11.5f), new Vector3(0f, 0f, 14.5f)),
        ["vehicles"] = (new Vector3(-9f, 5f, -9f), new Vector3(2f, 1f, -22f)),
        ["firstperson"] = (new Vector3(-40f, 1.6f, 0f), new Vector3(-40f, 1.6f, 1f)),
    };

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SkyLook.Day.Apply(RenderRegistry.Of(world).settings);
        var sun = new GameObject("Sun");
        sun.transform.rotation = SkyLook.Day.sunRotation;
        var light = sun.AddComponent<Light>();
        light.color = SkyLook.Day.sunColor;
        light.intensity = SkyLook.Day.sunIntensity;
        var ground = new GameObject("Yard");
        ModelKit.Show(ground, MeshBuilder.Plane(120f, 120f, Art.Palette.Grass, 4), ModelMaterials.Lit);

        var x = -3f;
        foreach (var look in CharacterLooks.All)
        {
            Place(CharacterModel.Build(look), new Vector3(x, 0f, 0f), 0f);
            x += 1.4f;
        }

        Place(DeadBodyModel.Build(CharacterLooks.Ranger), new Vector3(x + 0.8f, 0f, 0.5f), 90f);
        Place(DogModel.Build(), new Vector3(x - 0.2f, 0f, 1.6f), 220f);

        var kinds = Enum.GetValues<ItemKind>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var col = i % 8;
            var row = i / 8;
            Place(ItemTemplates.World(kinds[i]), new Vector3(-2.1f + (col * 0.6f), 0f, 13.6f + (row * 0.7f)), 180f);
        }

        Place(VehicleModels.Car(0), new Vector3(-3f, 0f, -18f), 30f);
        Place(VehicleModels.Car(1), new Vector3(1.5f, 0f, -17f), -20f);
        Place(CrateModels.SupplyCrate(), new Vector3(5f, 0f, -15f), 0f);
        Place(CrateModels.TreasureBox(), new Vector3(7.5f, 0f, -14f), 200f);
        Place(CrateModels.StorageBox(), new Vector3(9f, 0f, -14.5f), 160f);
        Place(PlaceableModels.Wall(), new Vector3(-7f, 0f, -16f), 20f);
        Place(PlaceableModels.Door(), new Vector3(-4.5f, 0f, -14.8f), 20f);
        Place(VehicleModels.Airplane(), new Vector3(4f, 6f, -40f), -60f);
        Place(EffectModels.Explosion(), new Vector3(12f, 1.5f, -30f), 0f);

        // First-person holds, each in front of its own stand-in camera spot, side by side.
        var fp = FirstPersonKinds;
        for (var i = 0; i < fp.Length; i++)
        {
            Place(ItemTemplates.FirstPerson(fp[i]), new Vector3(-40f - (i * 3f), 1.6f, 0f), 0f);
        }

        var camera = new GameObject("Gallery Camera") { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        Show(world, "characters");
    }

    /// <summary>The held items shown in the first-person row (the first is framed by the "firstperson" view).</summary>
    public static readonly ItemKind[] FirstPersonKinds = [ItemKind.AssaultRifle, ItemKind.Pistol, ItemKind.Shotgun, ItemKind.SniperRifle, ItemKind.Knife, ItemKind.Grenade, ItemKind.FirstAidKit, ItemKind.Hands];

    /// <summary>Puts the gallery camera at a named view; false if there is no such view or camera.</summary>
    public static bool Show(World world, string view)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Views.TryGetValue(view, out var pose) || world.Find("Gallery Camera") is not { } camera)
        {
            return false;
        }

        camera.transform.position = pose.eye;
        camera.transform.rotation = Quat.LookRotation(pose.target - pose.eye, Vector3.UnitY);
        return true;
    }

    private static void Place(GameObject template, Vector3 position, float yaw) =>
        EngineObject.Instantiate(template, position, Quat.Euler(0f, yaw, 0f));
}
