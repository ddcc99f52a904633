/*
 * Loads the shooting range scene into a world that the tests step by hand, one sixtieth of a
 * second at a time. One test follows the local player from its spawn through a killing hit to the
 * respawn; the other opens the in-game menu, presses its leave button and expects the main menu.
 * Both poll the static Registry until a playing character exists, and read it only inside
 * world.Enter().
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Characters;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Characters;

public class PlaygroundTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheRangeSpawnsTheLocalPlayerArmedInFirstPersonAndAfterADeathRespawnsIt()
    {
        using var world = new World("range", new ManualClock());
        ContentLibrary.Install(world);
        Assert.Equal(PlaygroundScene.Name, ContentScenes.FirstScene("Playground"));
        Assert.Equal(ContentScenes.StartScene, ContentScenes.FirstScene("stonecross"));
        Assert.True(world.Scenes.LoadScene(PlaygroundScene.Name));
        HumanCharacter? me = null;
        // Allows 120 frames, two seconds of game time, for the player to appear and stops at the
        // first frame that has one; a later spawn fails the null check below.
        for (int i = 0; i < 120 && me == null; i++)
        {
            world.Step(Frame);
            using (world.Enter())
            {
                me = Registry.playerManager?.PlayingCharacter as HumanCharacter;
            }
        }

        Assert.NotNull(me);
        world.Step(Frame);
        world.Step(Frame);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
        // The range's painted sign was a key until it started.
        Assert.Equal("SHOOTING RANGE", RenderRegistry.Of(world).labels.Single().text);
        // Both heights are zeroed, so only the horizontal offset from the spawn point counts.
        Assert.True(Vector3.Distance(PlaygroundScene.Spawn with { Y = 0f }, me.transform.position with { Y = 0f }) < 0.1f);
        Assert.False(me.transform.Find(Korvo.Content.Templates.CharacterBones.Model)!.gameObject.activeSelf);
        Assert.Same(me.GetComponentInChildren<FPSCamera>()!.MainCamera, RenderRegistry.Of(world).mainCamera);
        FPSWeaponEquipment rifle = Assert.IsType<FPSWeaponEquipment>(me.inventory!.FPSEquipment);
        Assert.Equal("30/120", rifle.Info);
        using (world.Enter())
        {
            Assert.True(MouseLock.MouseLocked);
        }

        using (world.Enter())
        {
            me.ApplyDamage(40, Vector3.UnitZ, 1, 0);
        }

        world.Step(Frame);
        using (world.Enter())
        {
            // More than the full 100 HP checked after the respawn, so this hit kills whatever the
            // first one left.
            me.ApplyDamage(255, Vector3.UnitZ, 1, 0);
        }

        world.Step(Frame);
        world.Step(Frame);
        Assert.False(me.IsAlive);
        GameObject body = world.FindObjectsOfType<RagdollReplace>().Single().gameObject;
        Assert.NotNull(body.GetComponent<Engine.Animation.Animator>());
        var texts = RenderRegistry.Of(world).overlay.commands.Where(c => c.kind == OverlayCommandKind.Text).Select(c => c.text).ToList();
        Assert.Contains(DeathScreen.DiedText, texts);
        Assert.Contains("You killed yourself", texts);
        Assert.Contains("Respawning in 3", texts);

        // Four seconds of frames: the three of the countdown shown above and one to spare.
        for (int i = 0; i < 4 * 60 && !me.IsAlive; i++)
        {
            world.Step(Frame);
        }

        Assert.True(me.IsAlive);
        Assert.Equal(100, me.HP);
        Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("Chaacter respawned (", System.StringComparison.Ordinal));
    }

    [Fact]
    public void LeaveGameOnTheInGameMenuGoesToTheMainMenu()
    {
        using var world = new World("range", new ManualClock());
        ContentLibrary.Install(world);
        Assert.True(world.Scenes.LoadScene(PlaygroundScene.Name));
        for (int i = 0; i < 120 && PlayingIn(world) == null; i++)
        {
            world.Step(Frame);
        }

        // Declared outside the block because the world is left and stepped once between opening
        // the panel and pressing the button.
        Korvo.Engine.UI.Button leave;
        using (world.Enter())
        {
            world.FindObjectOfType<Korvo.Game.UI.PlayerHUDCanvas>()!.OpenPanelByName(Korvo.Game.UI.PanelsManager.InGameMenu);
            leave = world.Find(Korvo.Game.UI.PanelsManager.InGameMenu)!.transform.Find("Card")!.Find("Leave")!.GetComponent<Korvo.Engine.UI.Button>()!;
        }

        world.Step(Frame);
        using (world.Enter())
        {
            leave.onClick.Invoke();
        }

        // Gives the scene change half a second of frames before the active scene is read.
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(MainMenuScene.Name, world.Scenes.activeScene.name);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Enters the world for each poll and gives null while either the manager or its character is
    /// missing, which keeps the waiting loop going.
    /// </summary>
    private static CharacterSystem? PlayingIn(World world)
    {
        using (world.Enter())
        {
            return Registry.playerManager?.PlayingCharacter;
        }
    }
}
