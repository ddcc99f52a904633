using System.IO;
using System.Numerics;
using Korvo.Content.Art.Icons;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Match;
using Korvo.Game.UI;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// The in-play display over a Marrowfen street in a real window: vitals, ammunition, players alive, the minimap
/// with the island, the safe circle and the player's arrow, kill feed lines, the crosshair and a look-at prompt.
/// Then the same with the in-game menu open. Drawn at the layout's 1280×720 and at 1920×1080, saved to
/// artifacts/ and checked for the bars' colours, the dimmed world and the menu's amber button.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudScreenshotTests
{
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_in_play_display_and_the_in_game_menu_draw_over_the_street(int width, int height)
    {
        using var window = RaylibWindow.Open(width, height, "Korvo HUD", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        Assert.Equal((width, height), (renderer.width, renderer.height));

        var play = Draw(renderer, $"hud-in-play-{width}x{height}.png", panel: null);
        Assert.Equal((width, height), (play.width, play.height));
        Assert.True(ImageCheck.Share(play, c => c.g > 0.6f && c.r < 0.45f && c.b < 0.45f) > 0.0005, "no green health bar");
        Assert.True(ImageCheck.Share(play, c => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f) > 0.0005, "no amber pills bar");
        Assert.True(ImageCheck.DistinctColours(play) > 200, "a flat picture");

        // The menu dims the world: far fewer bright pixels than in play, and its amber resume button.
        var menu = Draw(renderer, $"hud-in-game-menu-{width}x{height}.png", PanelsManager.InGameMenu);
        Assert.True(ImageCheck.Share(menu, c => c.r + c.g + c.b > 2.1f) < ImageCheck.Share(play, c => c.r + c.g + c.b > 2.1f) * 0.5, "the world is not dimmed");
        Assert.True(ImageCheck.Share(menu, c => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f) > 0.005, "no amber resume button");
    }

    private static Texture2D Draw(RaylibRenderer renderer, string file, string? panel)
    {
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        var registry = RenderRegistry.Of(world);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.overlay.textMeasurer = renderer.textMeasurer;
        WorldScenes.RegisterAll(world);
        ContentResources.RegisterAll(world);
        var frame = new RenderFrame();
        PlayerHUDCanvas hud;
        using (world.Enter())
        {
            world.Scenes.LoadScene(MarrowfenPlan.SceneName);
            world.Step(1f / 60f);
            LevelPlan plan = MarrowfenPlan.Create();
            LevelLayout layout = LevelGenerator.Get(plan).layout;
            Assert.True(LevelScene.ShowViewpoint(world, layout, "street"));
            GameObject viewer = world.Find(LevelScene.LevelCameraName)!;

            var round = new GameObject("Round").AddComponent<NetworkGameplayManager>();
            round.enabled = false;
            round.safeArea = new GameObject("Safe");
            round.safeArea.transform.position = viewer.transform.position + new Vector3(60f, 0f, -40f);
            round.safeArea.transform.localScale = new Vector3(520f, 1f, 520f);
            round.lastDeadArea = new GameObject("Dead");
            round.lastDeadArea.transform.position = new Vector3(-40f, 0f, 30f);
            round.lastDeadArea.transform.localScale = new Vector3(1040f, 1f, 1040f);
            Korvo.Game.Korvo.NetworkGameplay = round;

            hud = HudLayout.Build(LevelIconPainter.Paint(plan, 256, 256), plan.size);
            hud.Map!.Player = viewer;
            hud.HPbar!.Value = 72f;
            hud.WaterBar!.Value = 45f;
            hud.AmmoText!.text = "27/90";
            hud.AliveText!.text = "21 Alive";
            hud.Crosshair!.enabled = true;
            GUIKillBadgeManager feed = hud.GetComponentInChildren<GUIKillBadgeManager>()!;
            feed.LifeTime = 1000f;
            feed.PushKillText("Ana(1)", "Cy", "Kill");
            feed.PushKillText("Bot(0)", "Di", "Kill");
            world.Step(1f / 60f);
            hud.ShowInfo("F — pick up Rifle", viewer.transform.position + (viewer.transform.forward * 6f) - new Vector3(0f, 1.2f, 0f));
            if (panel is not null)
            {
                hud.TogglePanelByName(panel);
            }
        }

        var path = Path.Combine(Artifacts.Folder, file);
        File.Delete(path);
        for (var i = 0; i < 30; i++)
        {
            using (world.Enter())
            {
                // The menu stops game time; its opening animation runs on unscaled time.
                world.Step(1f / 60f);
            }

            registry.BuildFrame(frame);
            if (i == 29)
            {
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.True(hud.Map.SafeArea!.gameObject.activeSelf);
        return ImageFiles.Load(path);
    }
}
