using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Match;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Content.Templates;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Vehicles;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A whole single-player round on Marrowfen with twenty computer players, started from the main menu as the
/// player would, with every phase of the play area four times shorter.
/// </summary>
public class SinglePlayerMatchTests
{
    private const int Bots = 20;
    private const float Speedup = 4f;

    [Fact]
    public void A_round_with_twenty_bots_runs_from_the_countdown_through_the_airplane_and_the_phases_to_one_winner()
    {
        using var session = new GameSession();
        World me = session.Start("Ana");
        IPreferenceStore store = GameSession.Store(me);
        store.SetInt(EndMatchHUD.WinKey, 2);
        store.SetInt(EndMatchHUD.KillsKey, 5);
        GameSession.In(me, () =>
        {
            Registry.gameManager!.BotNumber = Bots;
            GameSession.Menu(me).LevelSelected(MarrowfenPlan.SceneName);
            GameSession.Menu(me).StartSinglePlayer();
        });

        // The island loads with the round on it; the player's character appears on the ground before the plane.
        session.StepUntil(() => me.Scenes.activeScene.name == MarrowfenPlan.SceneName && GameSession.Round(me) != null);
        NetworkGameplayManager round = GameSession.Round(me)!;
        round.DeadAreas = MarrowfenRound.Phases()
            .Select(a => new DeadArea(a.Time / Speedup, a.EscapeTime / Speedup, a.Radius, a.Damage, a.AirDrop)).ToArray();
        session.StepUntil(() => Mine(me) is { IsAlive: true });
        HumanCharacter player = (HumanCharacter)Mine(me)!;

        // The island is furnished for the round: cars on their spots, chests and storage boxes in the buildings.
        Assert.True(me.FindObjectsOfType<Car>().Length >= 4);
        Assert.True(me.FindObjectsOfType<TreasureBox>().Length >= 4);
        Assert.True(me.FindObjectsOfType<ItemStocker>().Count(s => s.gameObject.name == LootBoxTemplates.StorageBoxName) >= 4);
        Assert.False(round.IsBattleStart);
        Assert.Null(me.FindObjectOfType<Airplane>());

        // The countdown ends in the airplane, everyone aboard; the shooters wait on the ground.
        session.StepUntil(() => round.IsBattleStart, 15f);
        Assert.True(me.Time.timeSinceLevelLoad >= MarrowfenRound.CountdownToPlane);
        Airplane plane = me.FindObjectOfType<Airplane>()!;
        Assert.Same(plane, player.GetComponent<CharacterDriver>()!.CurrentVehicle);
        List<CharacterSystem> rivals = me.FindObjectsOfType<CharacterSystem>().Where(c => c.NetID == -1).ToList();
        Assert.Equal(Bots, rivals.Count);
        Assert.Equal(Bots + 1, round.PlayersAliveMax);

        // The player takes one of them down: a kill in the feed, counted on the score board.
        GameSession.In(me, () => rivals[0].ApplyDamage(255, Vector3.UnitZ, player.NetID, 0));
        session.Step(2);
        Assert.Contains(FeedLines(me), l => l.StartsWith("Ana", System.StringComparison.Ordinal));

        // From here on, once a second: the circle's radius, and who outside the boundary lost health since.
        var radii = new List<float>();
        bool hurtOutside = false;
        Dictionary<CharacterSystem, byte> outside = new();
        int playerRank = 0;
        float observed = 0f;
        bool Observe(bool done)
        {
            if (me.Time.time < observed + 1f)
            {
                return done;
            }

            observed = me.Time.time;
            if (radii.Count == 0 || radii[^1] != round.Radius)
            {
                radii.Add(round.Radius);
            }

            foreach ((CharacterSystem c, byte hp) in outside)
            {
                hurtOutside |= c.IsAlive() && c.HP < hp && Outside(round, c);
            }

            outside = me.FindObjectsOfType<CharacterSystem>().Where(c => c.IsAlive && round.currentArea > 0 && Outside(round, c)).ToDictionary(c => c, c => c.HP);
            if (playerRank == 0 && !player.IsAlive && round.EndgameRanked > 0)
            {
                playerRank = round.EndgameRanked;
            }

            return done;
        }

        // Thrown out over the island: free fall, the parachute, the landing.
        CharacterSkyDriving sky = player.GetComponent<CharacterSkyDriving>()!;
        session.StepUntil(() => Observe(sky.isJumpped), 60f);
        Assert.Null(player.GetComponent<CharacterDriver>()!.CurrentVehicle);
        float jumpedAt = player.transform.position.Y;
        session.StepUntil(() => Observe(sky.Released && sky.Parachute!.activeSelf), 10f);
        session.StepUntil(() => Observe(sky.isGrounded), 150f);
        Assert.True(jumpedAt - player.transform.position.Y > 100f);
        session.Step();
        Assert.False(sky.Parachute!.activeSelf);

        // The play area closes phase by phase until one is left.
        session.StepUntil(() => Observe(round.IsBattleEnded), 600f);

        // A player who fell last but one hears its rank a frame after the round ended.
        session.Step(5);
        if (playerRank == 0 && !player.IsAlive)
        {
            playerRank = round.EndgameRanked;
        }
        Assert.True(radii.Count >= 3, string.Join(", ", radii));
        Assert.True(radii.Zip(radii.Skip(1)).All(p => p.Second < p.First), string.Join(", ", radii));
        Assert.True(hurtOutside);

        // One character is left standing. When it is the player, the round told it so; otherwise its rank.
        List<CharacterSystem> standing = me.FindObjectsOfType<CharacterSystem>().Where(c => c.IsAlive && c.CompareTag(NetworkGameplayManager.PlayerTag)).ToList();
        Assert.Single(standing);
        Assert.Equal(1, round.PlayersAlive);
        if (player.IsAlive)
        {
            Assert.Equal(1, round.EndgameRanked);
            Assert.True(GameSession.In(me, () => Registry.Hud!.IsPanelOpened(NetworkGameplayManager.WinPanel)));
        }
        else
        {
            Assert.InRange(playerRank, 2, Bots + 1);
            Assert.True(GameSession.In(me, () => Registry.Hud!.IsPanelOpened(NetworkGameplayManager.LosePanel)), string.Join(",", GameSession.In(me, () => Registry.Hud!).Pages.Where(p => p!.gameObject.activeSelf).Select(p => p!.gameObject.name)) + session.Logs(40));
        }

        // The end screen counts the round once, however often it opens.
        int wins = player.IsAlive ? 3 : 2;
        Assert.Equal(wins, store.GetInt(EndMatchHUD.WinKey));
        Assert.Equal(6, store.GetInt(EndMatchHUD.KillsKey));
        EndMatchHUD screen = me.FindObjectsOfType<EndMatchHUD>(includeInactive: true).First(s => s.gameObject.activeInHierarchy);
        GameSession.In(me, () =>
        {
            screen.gameObject.SetActive(false);
            screen.gameObject.SetActive(true);
        });
        Assert.Equal(wins, store.GetInt(EndMatchHUD.WinKey));
        Assert.Equal(6, store.GetInt(EndMatchHUD.KillsKey));

        // Quitting from the end screen leads back to the menu, and the next round starts as the first did.
        GameSession.In(me, () => screen.QuitButton!.Press());
        session.StepUntil(() => me.Scenes.activeScene.name == Korvo.Content.Scenes.MainMenuScene.Name && GameSession.Menu(me) is { } menu && menu.IsAlive());
        GameSession.In(me, () =>
        {
            GameSession.Menu(me).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(me).StartSinglePlayer();
        });
        session.StepUntil(() => me.Scenes.activeScene.name == StonecrossPlan.SceneName && Mine(me) is { IsAlive: true });
        Assert.DoesNotContain(me.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static IEnumerable<string> FeedLines(World world) =>
        world.FindObjectOfType<GUIKillBadgeManager>()!.badgeList.Select(b => b.Line);

    private static CharacterSystem? Mine(World world) => GameSession.In(world, () => Registry.playerManager?.PlayingCharacter);

    private static bool Outside(NetworkGameplayManager round, CharacterSystem character) =>
        round.lastDeadArea is { } boundary && boundary.IsAlive() && boundary.activeSelf
        && Vector3.Distance(character.transform.position, boundary.transform.position) > (0.5f * boundary.transform.localScale.X) + 1f;
}
