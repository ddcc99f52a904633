/*
 * Plays a single-player session up to the survival level, picks a cottage room from the generated
 * layout, and uses teleports to bring the player near its loot spawn and back to the door. The
 * view angles are then set by hand and the items on the floor counted before frames are drawn.
 * Session, registry and renderer share one world: each drawn frame steps the session, builds the
 * frame from the registry, then renders it.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// A survival game on Stonecross in a real window: the player steps into a house, the room's loot comes down on
/// its floor, and from the doorway the player looks at it. Saved to artifacts/house-interior-loot-on-the-floor.png.
/// </summary>
[Collection(WindowCollection.Name)]
public class InteriorLootScreenshotTests
{
    [DisplayFact]
    public void A_room_s_loot_lies_on_its_floor_seen_from_the_door()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo loot", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var session = new GameSession(frame: 1f / 30f);
        World me = session.Start("Ana");
        var registry = RenderRegistry.Of(me);
        registry.overlay.textMeasurer = renderer.textMeasurer;
        GameSession.In(me, () =>
        {
            GameSession.Menu(me).LevelSelected(WorldScenes.StonecrossSurvival);
            GameSession.Menu(me).StartSinglePlayer();
        });
        // Both conditions matter: the scene must be the active one and the character alive,
        // because Mine gives null until then and the next line relies on a character.
        session.StepUntil(() => me.Scenes.activeScene.name == WorldScenes.StonecrossSurvival && Mine(me) is { IsAlive: true }, 120f);
        CharacterSystem player = Mine(me)!;

        // A ground-floor room of a cottage, seen from inside its front door.
        var layout = LevelGenerator.Get(StonecrossPlan.Create()).layout;
        // Pairs each cottage with the item spawns inside it whose area is at least 2 wide in X,
        // and takes the first pair; First throws if the layout has none.
        var (house, spawn) = layout.buildings.Where(b => b.design == "cottage")
            .SelectMany(b => layout.itemSpawns.Where(s => b.Contains(s.position, 0.1f) && s.area.X >= 2f).Select(s => (b, s)))
            .First();
        // Spawn markers sit MarkerHeight above the floor, so subtracting it gives the floor level
        // that the item count below compares against.
        var floor = spawn.position - new Vector3(0f, Korvo.Content.Catalogue.LootFill.MarkerHeight, 0f);
        var middle = floor + new Vector3(-0.5f, 0f, -0.5f);
        var door = house.doors.OrderBy(d => Vector3.Distance(d.inside, floor)).First();

        // Near the loot first, so the room's spawner puts it down; then back to the doorway.
        GameSession.In(me, () => player.ServerTeleport(middle + Vector3.Normalize(door.inside - middle) * 1.2f));
        session.StepSeconds(2f);
        GameSession.In(me, () => player.ServerTeleport(door.inside));
        session.StepSeconds(1f);
        // The eye is taken as 1.6 above the point inside the door, and both view angles are worked
        // out from there.
        var eye = door.inside + new Vector3(0f, 1.6f, 0f);
        var to = middle - eye;
        GameSession.In(me, () =>
        {
            MouseLock.MouseLocked = true;
            var controls = player.GetComponent<FPSController>()!;
            // Yaw is measured from +Z towards +X, so a target straight along +X gives 90 degrees.
            // The temp field gets the same value as its partner.
            controls.rotationX = controls.rotationXtemp = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            // Looking down is negative: a target 1.6 below the eye and 1.6 away horizontally gives
            // -45 degrees.
            controls.rotationY = controls.rotationYtemp = -MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        });

        // Horizontal distance and height are tested apart, so an item within 1.5 of the middle
        // counts only if it is also within 0.3 of floor level, not on a storey above.
        var items = GameSession.In(me, () => me.FindObjectsOfType<ItemData>()
            .Count(i => Vector3.Distance(i.transform.position with { Y = 0f }, middle with { Y = 0f }) < 1.5f && MathF.Abs(i.transform.position.Y - floor.Y) < 0.3f));
        Assert.True(items >= 1, $"no item on the floor round {middle}");

        var path = Path.Combine(Artifacts.Folder, "house-interior-loot-on-the-floor.png");
        // Removing an earlier picture makes the existence check below prove that this run wrote
        // one.
        File.Delete(path);
        var frame = new RenderFrame();
        for (var i = 0; i < 40; i++)
        {
            session.Step();
            registry.BuildFrame(frame);
            if (i == 39)
            {
                // Requested before the last Render call, so the picture shows the scene after all
                // 40 steps.
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.True(File.Exists(path));
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(path)) > 40, "a flat picture");
    }

    /// <summary>
    /// Gives null while there is no player manager or its player is not alive, so callers can poll
    /// it during loading.
    /// </summary>
    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);
}
