using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Korvo.Game.Vehicles;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// A round on Marrowfen hosted from the menu and played in a real window, seen through the player's own cameras:
/// the lobby, the seat in the airplane, free fall, the parachute, the landing, the player's kill in the feed and
/// the winner's screen. Each picture is saved to artifacts/ and checked for what it should show. The player has
/// a name of the longest length allowed, so every screen shows it fits.
/// </summary>
[Collection(WindowCollection.Name)]
public class MatchFlightScreenshotTests
{
    private const int Bots = 4;
    private const string Name = "Bartholomew Featherstone";

    private static bool Sky(Color c) => ImageCheck.IsSky(c);

    private static bool Accent(Color c) => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f;

    /// <summary>The feed's "Kill" yellow, however the text's edges blend it with the panel.</summary>
    private static bool FeedYellow(Color c) => c.r > 0.4f && c.g > 0.3f && c.b < 0.15f && c.r > c.b + 0.3f;

    private static bool Hull(Color c) => MathF.Abs(c.r - c.g) < 0.06f && MathF.Abs(c.g - c.b) < 0.08f && (c.r + c.g + c.b) / 3f is > 0.25f and < 0.85f;

    [DisplayFact]
    public void A_hosted_round_draws_from_the_lobby_to_the_winner_screen()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo round", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var session = new GameSession();
        World me = session.Start(Name);
        RenderRegistry registry = RenderRegistry.Of(me);
        // Text is laid out with the fonts it is drawn in, as on the desktop.
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();
        var failures = new List<string>();
        void Expect(string file, bool ok, string what)
        {
            if (!ok)
            {
                failures.Add($"{file}: {what}");
            }
        }

        Texture2D Shot(string file)
        {
            var path = Path.Combine(Artifacts.Folder, file);
            File.Delete(path);
            for (var i = 0; i < 3; i++)
            {
                session.Step();
                registry.BuildFrame(frame);
                if (i == 2)
                {
                    renderer.RequestScreenshot(path);
                }

                renderer.Render(frame);
            }

            Assert.True(File.Exists(path), $"no screenshot {path}");
            return ImageFiles.Load(path);
        }

        // Hosted from the menu: the lobby lists the host, with the start button in the accent colour.
        GameSession.In(me, () =>
        {
            Registry.gameManager!.BotNumber = Bots;
            GameSession.Menu(me).LevelSelected(MarrowfenPlan.SceneName);
            GameSession.Menu(me).HostGame();
        });
        session.StepUntil(() => GameSession.Menu(me).currentPanelName == MainMenuManager.LobbyPanel
            && GameSession.In(me, () => GameLobby.instance?.players.Count) == 1);
        Texture2D lobby = Shot("match-lobby.png");
        Expect("lobby", GameSession.In(me, () => GameLobby.instance!.players[0].Name!.text).StartsWith(Name, StringComparison.Ordinal), "the host is not listed");
        Expect("lobby", ImageCheck.Share(lobby, Accent) > 0.004, "no start button");
        Expect("lobby", ImageCheck.DistinctColours(lobby) > 100, "a flat picture");

        GameSession.In(me, () => GameLobby.instance!.StartMatch());
        session.StepUntil(() => me.Scenes.activeScene.name == MarrowfenPlan.SceneName && GameSession.Round(me) != null);
        NetworkGameplayManager round = GameSession.Round(me)!;
        session.StepUntil(() => Mine(me) is { IsAlive: true });
        HumanCharacter player = (HumanCharacter)Mine(me)!;
        PlayerView view = player.GetComponent<PlayerView>()!;
        session.StepUntil(() => round.IsBattleStart, 15f);

        // The bots look for nobody, so the player lives to land and to win.
        GameSession.In(me, () =>
        {
            foreach (AICharacterShooterNav bot in me.FindObjectsOfType<AICharacterShooterNav>())
            {
                bot.TargetTag = [];
            }
        });

        // Seated in the airplane, the free view circles well outside the hull.
        session.StepSeconds(2f);
        Assert.NotNull(player.GetComponent<CharacterDriver>()!.CurrentVehicle);
        Texture2D plane = Shot("match-airplane.png");
        Expect("airplane", view.View == PlayerViewType.FreeView && Vector3.Distance(view.freeCamera!.transform.position, player.transform.position) > 25f, $"the view is {view.View}, not circling at 30 m");
        Expect("airplane", ImageCheck.Share(plane, Hull) > 0.06, "no airplane hull");
        Expect("airplane", ImageCheck.Share(plane, Sky) > 0.2, "no sky");

        // Thrown out: the body in the middle of the sky, the island below.
        CharacterSkyDriving sky = player.GetComponent<CharacterSkyDriving>()!;
        session.StepUntil(() => sky.isJumpped, 60f);
        session.StepSeconds(2f);
        Texture2D fall = Shot("match-free-fall.png");
        Expect("free fall", ImageCheck.Share(fall, Sky) > 0.5 && ImageCheck.Share(fall, ImageCheck.IsGreen) > 0.02, "not sky over the island");
        // The dive lies the body forward, spread wide and short in this view.
        Expect("free fall", 1 - ImageCheck.Share(fall, Sky, 604, 280, 676, 328) > 0.15, "no body in the middle");
        Expect("free fall", 1 - ImageCheck.Share(fall, Sky, 440, 0, 840, 12) < 0.05, "something over the body already");

        // The canopy opens above the body.
        session.StepUntil(() => sky.Released && sky.Parachute!.activeSelf, 10f);
        session.StepSeconds(1f);
        Texture2D chute = Shot("match-parachute.png");
        Expect("parachute", 1 - ImageCheck.Share(chute, Sky, 440, 0, 840, 12) > 0.3, "no canopy over the body");
        Expect("parachute", 1 - ImageCheck.Share(chute, Sky, 610, 240, 670, 360) > 0.15, "no body in the middle");

        // On the ground, back in first person among the grass.
        session.StepUntil(() => sky.isGrounded, 150f);
        session.StepSeconds(1f);
        Assert.True(player.IsAlive);
        Texture2D landed = Shot("match-landing.png");
        Expect("landing", view.View == PlayerViewType.FirstVeiw, $"the view is {view.View}");
        Expect("landing", ImageCheck.Share(landed, ImageCheck.IsGreen) > 0.2 && ImageCheck.Share(landed, Sky) > 0.05, "not on the island under the sky");

        // The player's kill, its "Kill" in the feed's yellow under the minimap.
        List<CharacterSystem> rivals = me.FindObjectsOfType<CharacterSystem>().Where(c => c != player && c.IsAlive).ToList();
        // Bots fight from the moment they land, so one may already be down; the winner screen counts all of them.
        Assert.NotEmpty(rivals);
        GameSession.In(me, () => rivals[0].ApplyDamage(255, Vector3.UnitZ, player.NetID, 0));
        session.Step(2);
        Texture2D feed = Shot("match-kill-feed.png");
        Expect("kill feed", me.FindObjectOfType<GUIKillBadgeManager>()!.badgeList.Any(b => b.Line.StartsWith(Name, StringComparison.Ordinal)), "no line for the player's kill");
        Expect("kill feed", ImageCheck.Share(feed, FeedYellow, 934, 236, 1264, 260) > 0.005 && ImageCheck.Share(landed, FeedYellow, 934, 236, 1264, 260) < 0.002, "no feed line drawn");

        // The others fall; the last one standing is told it won.
        session.StepSeconds(3f);
        GameSession.In(me, () =>
        {
            foreach (CharacterSystem rival in rivals.Skip(1))
            {
                rival.ApplyDamage(255, Vector3.UnitZ, -1, 0);
            }
        });
        session.StepUntil(() => GameSession.In(me, () => Registry.Hud!.IsPanelOpened(NetworkGameplayManager.WinPanel)), 10f);
        session.StepSeconds(1f);
        Texture2D win = Shot("match-winner.png");
        EndMatchHUD end = me.FindObjectsOfType<EndMatchHUD>().Single(s => s.gameObject.activeInHierarchy);
        Expect("winner", (end.PlayerName!.text, end.Rank2!.text, end.KillCount!.text) == (Name, $"#1/{Bots + 1}", "1"), $"{end.PlayerName.text} {end.Rank2.text} {end.KillCount.text}");
        Expect("winner", ImageCheck.Share(win, Accent) > 0.004, "no title, rank or button in the accent colour");

        Assert.Empty(failures);
    }

    private static CharacterSystem? Mine(World world) => GameSession.In(world, () => Registry.playerManager?.PlayingCharacter);
}
