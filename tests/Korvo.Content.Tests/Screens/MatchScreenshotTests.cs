/*
 * Draws the round's overlay screens over the Marrowfen scene without playing a round. The test
 * builds the scene, kill feed and end-of-match screen inside the entered world, then writes the
 * round's state straight into its managers. It steps and renders 20 frames, saving the last as a
 * picture. The checks read both the texts of the end screen and the share of coloured pixels in
 * the saved file, so they cover the values as well as what reached the window.
 */
using System.IO;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Match;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// The round's screens over Marrowfen from the air in a real window: the closing boundary and the safe circle,
/// three kill feed lines and the winner's end-of-match screen. Saved to artifacts/ and checked for the panel,
/// the accent colour and the boundary's red.
/// </summary>
[Collection(WindowCollection.Name)]
public class MatchScreenshotTests
{
    [DisplayFact]
    public void The_round_screens_draw_over_the_island()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo match", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        var registry = RenderRegistry.Of(world);
        // Text is laid out with the fonts it is drawn in, as on the desktop.
        registry.overlay.textMeasurer = renderer.textMeasurer;
        WorldScenes.RegisterAll(world);
        var frame = new RenderFrame();
        EndMatchHUD end;
        using (world.Enter())
        {
            world.Scenes.LoadScene(MarrowfenPlan.SceneName);
            world.Step(1f / 60f);
            // The assert ends the test here if the "air" viewpoint is not shown, before any
            // picture is taken from the wrong place.
            Assert.True(LevelScene.ShowViewpoint(world, LevelGenerator.Get(MarrowfenPlan.Create()).layout, "air"));

            var game = new GameObject("GameManager").AddComponent<GameManager>();
            Korvo.Game.Korvo.gameManager = game;
            GameObject roundObject = EngineObject.Instantiate(RoundTemplate.Marrowfen());
            NetworkGameplayManager round = roundObject.GetComponent<NetworkGameplayManager>()!;
            // Ana's first argument, 0, is the value given to PlayerNetID below, which ties her
            // entry to the name expected on the end screen.
            round.playersManager!.UpdatePlayerInfo(0, 3, 0, "Ana", "", "", true);
            round.playersManager.UpdatePlayerInfo(1, 1, 1, "Bo", "", "", true);
            round.playersManager.UpdatePlayerInfo(2, 0, 1, "Cy", "", "", true);

            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            RectTransform root = hud.GetComponent<RectTransform>()!;
            GUIKillBadgeManager feed = MatchScreens.KillFeed(root);
            // Far longer than the 21 steps of 1/60 s that follow, so the three lines are still in
            // the feed when the picture is taken.
            feed.LifeTime = 1000f;
            feed.PushKillText("Ana(1)", "Cy", "Kill");
            feed.PushKillText("Bot(0)", "Di", "Kill");
            feed.PushKillText("Ana(3)", "Bo", "Kill");
            end = MatchScreens.EndOfMatch(root, NetworkGameplayManager.WinPanel, "WINNER");

            world.Step(1f / 60f);
            game.PlayerNetID = 0;
            // With PlayersAliveMax, this gives the rank text: 1 and 21 are expected to read
            // "#1/21". Both are set before the end screen is switched on.
            round.EndgameRanked = 1;
            round.PlayersAliveMax = 21;
            round.IsBattleStart = true;
            round.currentArea = 1;
            round.timeAreaTmp = world.Time.time;
            round.scaleTmp = new Vector3(1040f, AreaMarkers.WallHeight, 1040f);
            round.CentreArea = new Vector3(-120f, 0f, 60f);
            end.gameObject.SetActive(true);
        }

        var path = Path.Combine(Artifacts.Folder, "match-hud.png");
        // A picture left by an earlier run must not pass for this one's.
        File.Delete(path);
        for (var i = 0; i < 20; i++)
        {
            using (world.Enter())
            {
                world.Step(1f / 60f);
            }

            registry.BuildFrame(frame);
            if (i == 19)
            {
                // Requested before the last Render, because that call draws the frame to be saved.
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.Equal("Ana", end.PlayerName!.text);
        Assert.Equal("#1/21", end.Rank2!.text);
        var image = ImageFiles.Load(path);
        // Share samples every 4th pixel both ways, so a 1280 by 720 picture gives 320 × 180 =
        // 57,600 samples, and 0.002 needs at least 116 amber ones.
        Assert.True(ImageCheck.Share(image, c => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f) > 0.002, "no amber title or rank");
        Assert.True(ImageCheck.Share(image, c => c.r > c.g + 0.15f && c.r > c.b + 0.15f) > 0.01, "no red boundary");
    }
}
