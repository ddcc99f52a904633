/*
 * Opens one window and renderer, then calls Shoot once for each picture, with a new World every
 * time so that nothing carries over. Shoot sets up the range, camera, held item and HUD, then
 * steps and renders 40 frames; Effects adds the flash or blast at frame 30, and the screenshot is
 * requested at frame 31. The saved file is loaded again and judged by its colours. Poor pictures
 * are collected in a list, so the others are still drawn, while a missing file fails the test at
 * once.
 */
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Catalogue;
using Korvo.Content.Templates;
using Korvo.Content.Tests.Screens;
using Korvo.Content.Tests.Support;
using Korvo.Content.Weapons;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI;

namespace Korvo.Content.Tests.Weapons;

/// <summary>
/// Draws the weapons as a player sees them in a real window: a rifle firing (flash, tracers, sparks on a wall,
/// crosshair, ammunition count), the sniper's scope, and a grenade's blast; saved to artifacts/ and checked for
/// the bright effect and HUD colours.
/// </summary>
[Collection(WindowCollection.Name)]
public class WeaponScreenshotTests
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void Firing_scoping_and_a_blast_draw_as_a_player_sees_them()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo weapons", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        // Declared after the window and so disposed before it, while the window is still open.
        using var renderer = new RaylibRenderer();
        var failures = new List<string>();

        Shoot(renderer, "weapon-rifle-firing.png", CatalogueItem.AssaultRifle, scoped: false, blast: false, failures);
        Shoot(renderer, "weapon-sniper-scope.png", CatalogueItem.SniperRifle, scoped: true, blast: false, failures);
        Shoot(renderer, "weapon-grenade-blast.png", CatalogueItem.Grenade, scoped: false, blast: true, failures);
        Assert.Empty(failures);
    }

    private static void Shoot(RaylibRenderer renderer, string file, int item, bool scoped, bool blast, List<string> failures)
    {
        using var world = new World("range", new ManualClock());
        var registry = RenderRegistry.Of(world);
        // Set before the HUD is built, so that text is measured by the renderer that draws it.
        registry.overlay.textMeasurer = renderer.textMeasurer;
        UISystem.Get(world);
        Camera camera;
        FPSItemEquipment view;
        Image crosshair;
        using (world.Enter())
        {
            Range();
            camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.transform.position = new Vector3(0f, 1.6f, 0f);
            // The narrow angle is the scope's zoom: tan 30° / tan 7.5° makes things about 4.4
            // times larger than at 60.
            camera.fieldOfView = scoped ? 15f : 60f;
            // Kept small because the held item sits close to the camera and would otherwise be cut
            // away.
            camera.nearClipPlane = 0.05f;
            ItemData[] catalogue = ItemCatalogue.Build();
            // With worldPositionStays false the item keeps its local offset and so takes its place
            // relative to the camera.
            view = EngineObject.Instantiate(catalogue[item].ItemFPS!, camera.transform, worldPositionStays: false);

            var hud = new GameObject("HUD").AddComponent<PlayerHUDCanvas>();
            WeaponHud.Build(hud);
            crosshair = hud.Crosshair!;
            crosshair.texture = CrosshairPictures.Crosshair;
            hud.CrosshairScope!.texture = CrosshairPictures.Scope;
            hud.CrosshairScope.enabled = scoped;
            crosshair.enabled = !scoped;
            hud.CrosshairHit!.texture = CrosshairPictures.HitMark;
            // Of the three pictures, only the firing rifle shows the hit mark.
            hud.CrosshairHit.enabled = !scoped && !blast;
            // No player here: the count is shown as the counter would, and the view is posed by hand.
            hud.GetComponentInChildren<AmmoCounter>()!.enabled = false;
            // Found by path, so renaming either object in the HUD breaks this lookup.
            hud.transform.Find("Weapon HUD/Ammo")!.gameObject.GetComponent<Text>()!.text = scoped ? "4/15" : "27/90";
            ((Behaviour)view).enabled = false;
            view.Hide(!scoped);
        }

        for (int i = 0; i < 40; i++)
        {
            using (world.Enter())
            {
                // Added before this frame's step, so the effects have had two steps, about 33 ms,
                // when the picture is taken at frame 31. The scoped picture gets none.
                if (i == 30 && !scoped)
                {
                    Effects(world, view, camera, blast);
                }

                world.Step(Frame);
            }

            var frame = new RenderFrame();
            registry.BuildFrame(frame);
            string path = Path.Combine(Artifacts.Folder, file);
            if (i == 31)
            {
                // Removes the picture of an earlier run, so that the existence check below proves
                // this run saved one.
                File.Delete(path);
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        string saved = Path.Combine(Artifacts.Folder, file);
        Assert.True(File.Exists(saved), saved);
        Texture2D image = ImageFiles.Load(saved);
        // A picture with so few colours is close to blank, which means the scene was not drawn.
        if (ImageCheck.DistinctColours(image) < 40)
        {
            failures.Add($"{file}: only {ImageCheck.DistinctColours(image)} colours");
        }

        // Counts yellow to orange pixels; the limit on blue keeps pure white out.
        double bright = ImageCheck.Share(image, c => c.r > 0.93f && c.g > 0.7f && c.b < 0.9f);
        double black = ImageCheck.Share(image, c => c.r < 0.04f && c.g < 0.04f && c.b < 0.04f);
        // The scope must blacken at least a fifth of the picture. The others need 0.05% bright
        // pixels, about 461 at 1280 × 720.
        if (scoped ? black < 0.2 : bright < 0.0005)
        {
            failures.Add($"{file}: bright {bright:P2}, black {black:P1}");
        }
    }

    /// <summary>A firing range: grass, a wall with targets 12 m ahead, a rock and a tree, sun and fog.</summary>
    private static void Range()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, 200f, 200f, Palette.Grass, 4);
        b.AddBox(new Vector3(0f, 1.2f, 14f), new Vector3(10f, 2.4f, 0.4f), Palette.WarmWall);
        for (int i = -2; i <= 2; i++)
        {
            // Five boards stand at X -3.6 to 3.6 in steps of 1.8. Their front is at Z 11.5 - 0.1 =
            // 11.4, the depth at which Effects puts the sparks, so change both together.
            b.AddBox(new Vector3(i * 1.8f, 1f, 11.5f), new Vector3(0.6f, 1.7f, 0.2f), Palette.Timber);
            b.AddCylinder(new Vector3(i * 1.8f, 1.3f, 11.35f), 0.22f, 0.05f, Palette.Danger, 10);
        }

        Props.AddPine(b, new Vector3(-9f, 0f, 22f), 7f, Palette.Leaves);
        Props.AddRock(b, new Vector3(6f, 0f, 9f), 1.2f, new ValueNoise(3), 5);
        var range = new GameObject("Range");
        ModelKit.Show(range, b.ToMesh("Range"), ModelMaterials.Lit);
    }

    private static void Effects(World world, FPSItemEquipment view, Camera camera, bool blast)
    {
        if (blast)
        {
            GameObject explosion = WeaponEffects.Explosion(WeaponViews.GrenadeRadius, 0, 0f);
            // At Z 10 the blast is nearer than the boards, so they do not hide it.
            EngineObject.Instantiate(explosion, new Vector3(2f, 0.3f, 10f), Quaternion.Identity);
            return;
        }

        // The cast holds because the grenade has returned above and the scoped rifle does not come
        // here.
        var weapon = (FPSWeaponEquipment)view;
        Transform muzzle = weapon.MuzzlePoint!;
        // Parented to the view, so the flash moves with the weapon.
        EngineObject.Instantiate(weapon.MuzzleFX!, muzzle.position, muzzle.rotation, view.transform);
        // The fixed seed gives the same two shots on every run, which keeps the picture
        // repeatable.
        var random = new DeterministicRandom(7);
        for (int i = 0; i < 2; i++)
        {
            Vector3 direction = camera.transform.forward + ShotSpread.Next(random, 25);
            // The two tracers are placed 5 and 7 m along their paths, so both are caught in
            // flight.
            EngineObject.Instantiate(weapon.ProjectileFX!, camera.transform.position + (direction * (5f + (i * 2f))), Quat.LookRotation(direction, Vector3.UnitY));
            // Treats the direction's Z as 1, so its X and Y scale with the distance: an X of 0.02
            // hits 0.228 to the side. The sparks face back towards the camera.
            EngineObject.Instantiate(WeaponEffects.HitSparks(), new Vector3(direction.X * 11.4f, 1.6f + (direction.Y * 11.4f), 11.4f), Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        }
    }
}
