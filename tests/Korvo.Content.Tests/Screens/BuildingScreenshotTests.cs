/*
 * Draws the building features in a 1280 by 720 window and judges the saved pictures by their
 * colours, next to checks on the game's own state. The first test crafts a wall, builds it and
 * aims a second one at it; the other stands pieces in a village street with no player involved.
 * Both call Prepare before loading content, so that the world's render registry matches the
 * renderer. Shot then steps the world, draws it and loads the saved picture, while Aim turns the
 * player's view beforehand.
 */
using System;
using System.IO;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.UI.Crafting;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// Building as a player sees it, in a real window: the crafting screen open with a craft running, a wall's preview
/// green on the range's ground and red against its wall, and a built wall and door on a Marrowfen street.
/// </summary>
[Collection(WindowCollection.Name)]
public class BuildingScreenshotTests
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_crafting_screen_and_the_wall_preview_draw_as_a_player_sees_them()
    {
        // Open returns null with a reason when no window can be made, and the assertion shows that
        // reason. Disposal runs in reverse order, so the world and the renderer go before the
        // window.
        using var window = RaylibWindow.Open(1280, 720, "Korvo building", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World("range", new ManualClock());
        RenderRegistry registry = Prepare(world, renderer);
        ContentLibrary.Install(world);
        Assert.True(world.Scenes.LoadScene(PlaygroundScene.Name));
        HumanCharacter? me = null;
        // Gives the player's character up to 120 frames, 2 simulated seconds, to appear. The cast
        // yields null for any other kind of character, so the wait then goes on.
        for (int i = 0; i < 120 && me == null; i++)
        {
            world.Step(Frame);
            using (world.Enter())
            {
                me = Registry.playerManager?.PlayingCharacter as HumanCharacter;
            }
        }

        Assert.NotNull(me);
        FPSController fps = me.GetComponent<FPSController>()!;
        using (world.Enter())
        {
            // The materials go in before the screen opens and the first craft in the list is
            // selected. The item it yields must be the wall that the later steps expect in hand.
            me.inventory!.AddItemByIndex(CatalogueItem.Wood, 9, -1);
            me.inventory.AddItemByIndex(CatalogueItem.Stone, 1, -1);
            Registry.Hud!.TogglePanelByName(PlayerInputController.CraftingPanel);
        }

        Steps(world, 10);
        using (world.Enter())
        {
            GUICraftListLoader list = world.FindObjectOfType<GUICraftListLoader>()!;
            list.SelectCraft(0, Registry.itemCraftManager!.ItemCraftList[0]);
        }

        Steps(world, 5);
        using (world.Enter())
        {
            world.FindObjectOfType<GUICrafting>()!.ConfirmCraft();
        }

        // The picture shows the craft about 1.8 seconds in: 90 frames here and 20 more inside
        // Shot. It must still be running then, or there is no progress bar to find.
        Steps(world, 90);
        Texture2D screen = Shot(world, registry, renderer, "crafting-screen-open.png");
        // Looks for strong red, middling green and little blue. The limit of 0.001 is about 920
        // pixels of a 1280 by 720 picture.
        Assert.True(ImageCheck.Share(screen, c => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f) > 0.001, "no amber progress bar");
        Assert.True(ImageCheck.DistinctColours(screen) > 100, "a flat picture");

        // The wall comes into the hands when it is done; close the screen and aim at the ground ahead.
        Steps(world, 200);
        using (world.Enter())
        {
            Registry.Hud!.TogglePanelByName(PlayerInputController.CraftingPanel);
        }

        // IsType accepts only this exact class, so the line also proves that the finished wall is
        // in the player's hands.
        FPSItemPlacing view = Assert.IsType<FPSItemPlacing>(me.inventory!.FPSEquipment);
        // Aims at a point 3.4 units ahead at the height of the character's position. Flattening
        // the direction keeps any tilt out of the distance.
        Aim(world, fps, me.transform.position + (Flat(me.transform.forward) * 3.4f));
        Assert.True(view.spot.Allowed);
        Texture2D green = Shot(world, registry, renderer, "wall-preview-green.png");
        // Green must beat red and blue by 35 per cent, which separates the preview from duller
        // greens: (0.3, 0.6, 0.3) counts, while (0.45, 0.55, 0.3) does not, as 0.55 is below 0.45
        // × 1.35.
        Assert.True(ImageCheck.Share(green, c => c.g > 0.5f && c.g > c.r * 1.35f && c.g > c.b * 1.35f && c.r < 0.55f) > 0.01, "no green preview");

        // Built: the wall stands there. Another wall against its face is refused: the preview turns red.
        using (world.Enter())
        {
            fps.Trigger1(true);
        }

        Steps(world, 3);
        using (world.Enter())
        {
            // The trigger is released before the second wall is equipped, so the press that built
            // the first does not carry over.
            fps.Trigger1(false);
            me.inventory.AddItemByIndex(CatalogueItem.Wall, 1, -1);
            me.inventory.ToggleUseEquipped(me.inventory.GetItemCollectorByItemIndex(CatalogueItem.Wall));
        }

        Steps(world, 40);
        ObjectPlacing built = Assert.Single(world.FindObjectsOfType<ObjectPlacing>());
        // Read again because the wall now in hand was equipped after the earlier view was fetched.
        view = Assert.IsType<FPSItemPlacing>(me.inventory.FPSEquipment);
        // Raised 1.7 units above the wall's position so that the aim meets its face and not the
        // ground at its foot.
        Aim(world, fps, built.transform.position + new Vector3(0f, 1.7f, 0f));
        Texture2D red = Shot(world, registry, renderer, "wall-preview-red.png");
        // Found is checked apart from Allowed: the spot must be reached and then refused, which
        // differs from aiming at nothing.
        Assert.True(view.spot.Found, "the built wall is within reach");
        Assert.False(view.spot.Allowed);
        Assert.True(ImageCheck.Share(red, c => c.r > 0.5f && c.r > c.g * 1.5f && c.r > c.b * 1.4f) > 0.01, "no red preview");
    }

    [DisplayFact]
    public void A_built_wall_and_door_stand_on_a_village_street()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo village", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        RenderRegistry registry = Prepare(world, renderer);
        WorldScenes.RegisterAll(world);
        ContentResources.RegisterAll(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(MarrowfenPlan.SceneName);
            world.Step(Frame);
            LevelLayout layout = LevelGenerator.Get(MarrowfenPlan.Create()).layout;
            // Has to come before the camera is read, because its pose decides where the pieces go.
            Assert.True(LevelScene.ShowViewpoint(world, layout, "street"));
            Transform eye = world.Find(LevelScene.LevelCameraName)!.transform;
            Vector3 ahead = Flat(eye.forward);
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
            // Turns the pieces to face the viewer. With the camera looking along +Z the angle is
            // half a turn, which points a piece's own +Z back at the camera.
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
            Vector3 centre = eye.position + (ahead * 7f);
            GameObject[] pieces = [Placed(CatalogueItem.Wall), Placed(CatalogueItem.Door), Placed(CatalogueItem.Wall)];
            for (int i = 0; i < pieces.Length; i++)
            {
                // Offsets run -1, 0 and 1 wall widths, so the door stands in the centre, 7 units
                // ahead, with a wall on either side. Each piece finds its own ground height.
                Vector3 at = centre + (right * ((i - 1) * PlaceableModels.WallWidth));
                EngineObject.Instantiate(pieces[i], Ground(at), facing).SetActive(true);
            }
        }

        Texture2D shot = Shot(world, registry, renderer, "built-wall-and-door-village.png");
        Assert.True(ImageCheck.DistinctColours(shot) > 50, "a flat picture");
        // Timber counts as red over green over blue by set margins: (0.5, 0.4, 0.3) passes and any
        // grey fails. Only the middle of the picture is searched, where the pieces stand.
        Assert.True(ImageCheck.Share(shot, c => c.r > 0.4f && c.r > c.g * 1.15f && c.g > c.b * 1.1f, 400, 200, 880, 620) > 0.1, "no timber in the middle");
    }

    /// <summary>
    /// Returns the catalogue's shared object, which callers must instantiate and not place itself.
    /// An item that cannot be placed fails at the cast.
    /// </summary>
    private static GameObject Placed(int item) => ((FPSItemPlacing)PlayContent.Items[item].ItemFPS!).Item!;

    /// <summary>
    /// The ray starts 20 units above the point and runs 60, so it finds ground down to 40 below. On
    /// a miss the point comes back unchanged.
    /// </summary>
    private static Vector3 Ground(Vector3 near) =>
        Physics.Raycast(near + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit hit, 60f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.point
            : near;

    /// <summary>
    /// Needs a vector with some horizontal part, since a zero vector has no direction to normalise.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static RenderRegistry Prepare(World world, RaylibRenderer renderer)
    {
        RenderRegistry registry = RenderRegistry.Of(world);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.overlay.textMeasurer = renderer.textMeasurer;
        return registry;
    }

    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Turning the view can move the pointer that the angles are measured from, so three passes
    /// each recompute them from its new place, with three frames between.
    /// </summary>
    private static void Aim(World world, FPSController fps, Vector3 target)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            using (world.Enter())
            {
                Transform pointer = ((IAimControl)fps).RayPointer!;
                Vector3 to = target - pointer.position;
                Vector3 baseForward = Vector3.Transform(Vector3.UnitZ, fps.originalRotation);
                // Yaw is measured in degrees from the heading of the original rotation. With that
                // heading along +Z and a target equally far along X and Z, it is 45 - 0 = 45.
                float yaw = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(baseForward.X, baseForward.Z)) * 180f / MathF.PI;
                fps.rotationX = fps.rotationXtemp = yaw;
                // Each angle and its temp partner are set together, so neither keeps an old value.
                fps.rotationY = fps.rotationYtemp = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
            }

            Steps(world, 3);
        }
    }

    /// <summary>
    /// Moves the world on by 20 frames, a third of a second, which callers must allow for. The old
    /// file is deleted first so that a stale picture cannot be loaded in place of a failed one, and
    /// the request comes before the last Render, which it applies to.
    /// </summary>
    private static Texture2D Shot(World world, RenderRegistry registry, RaylibRenderer renderer, string file)
    {
        string path = Path.Combine(Artifacts.Folder, file);
        File.Delete(path);
        var frame = new RenderFrame();
        for (int i = 0; i < 20; i++)
        {
            using (world.Enter())
            {
                world.Step(Frame);
            }

            registry.BuildFrame(frame);
            if (i == 19)
            {
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        return ImageFiles.Load(path);
    }
}
