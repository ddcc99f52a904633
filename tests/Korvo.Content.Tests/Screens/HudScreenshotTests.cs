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
/// Saved to artifacts/ and checked for the health green, the pills amber and the map's picture.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudScreenshotTests
{
    [DisplayFact]
    public void The_in_play_display_draws_over_the_street()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo HUD", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        var registry = RenderRegistry.Of(world);
        WorldScenes.RegisterAll(world);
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
        }

        var path = Path.Combine(Artifacts.Folder, "hud-in-play.png");
        File.Delete(path);
        for (var i = 0; i < 12; i++)
        {
            using (world.Enter())
            {
                world.Step(1f / 60f);
            }

            registry.BuildFrame(frame);
            if (i == 11)
            {
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.True(hud.Map.SafeArea!.gameObject.activeSelf);
        var image = ImageFiles.Load(path);
        Assert.True(ImageCheck.Share(image, c => c.g > 0.6f && c.r < 0.45f && c.b < 0.45f) > 0.0005, "no green health bar");
        Assert.True(ImageCheck.Share(image, c => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f) > 0.0005, "no amber pills bar");
        Assert.True(ImageCheck.DistinctColours(image) > 200, "a flat picture");
    }
}
