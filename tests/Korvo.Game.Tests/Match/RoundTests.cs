/*
 * Plays one whole match between a host, Ana, and two clients, Bo and Cy, and checks what every
 * peer sees of it. The single test is a sequence in which later steps build on earlier ones:
 * countdown, plane, Ana's kill, a bot's kill, the win, the clean-up and the end screens. Damage is
 * dealt in the host's world, and frames are then stepped so that the result reaches the clients.
 * The helpers enter a world before touching its objects, because several worlds live in one
 * process.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Match;

public class RoundTests
{
    private static readonly Vector3 PlaneStart = new(-500f, 200f, 0f);

    /// <summary>
    /// The victim must be the host's copy of the character, since the damage is applied inside the
    /// host's world. The killer is a player id, or -1 for a bot.
    /// </summary>
    private static void Kill(World host, HumanCharacter victim, int killer)
    {
        using (host.Enter())
        {
            victim.ApplyDamage(255, Vector3.UnitZ, killer, 0);
        }
    }

    private static EndMatchHUD EndScreen(World world)
    {
        using (world.Enter())
        {
            var screen = new GameObject("EndMatch");
            // The object stays inactive until its text fields are set, and Show activates it
            // later; opening it earlier would run the screen with null fields.
            screen.SetActive(false);
            EndMatchHUD hud = screen.AddComponent<EndMatchHUD>();
            hud.PlayerName = new GameObject("Name").AddComponent<Text>();
            hud.KillCount = new GameObject("Kills").AddComponent<Text>();
            hud.Rank = new GameObject("Rank").AddComponent<Text>();
            hud.Rank2 = new GameObject("Rank2").AddComponent<Text>();
            return hud;
        }
    }

    private static void Show(World world, EndMatchHUD screen, bool shown)
    {
        using (world.Enter())
        {
            screen.gameObject.SetActive(shown);
        }
    }

    [Fact]
    public void ThePlaneTakesEveryoneKillsAreAnnouncedEverywhereTheDeadLearnTheirRankAndTheLastOneWins()
    {
        using var peers = new MatchPeers(round =>
        {
            round.AirplaneObject = MatchTemplates.Airplane;
            new GameObject("AirplaneSpawner").AddComponent<AirplaneSpawner>().transform.position = PlaneStart;
        });
        // The host starts before the clients join, which gives Ana id 0 and puts the registry rows
        // in the order Ana, Bo, Cy. The killer id and the tuples below rely on that.
        peers.StartHost();
        World bo = peers.AddClient();
        World cy = peers.AddClient();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);

        // The countdown: the plane comes in the first server frame ten seconds after the round started.
        peers.StepUntil(() => peers.Host.Time.timeSinceLevelLoad + peers.Frame > round.timeTmp + 10f);
        Assert.False(round.IsBattleStart);
        Assert.Null(peers.Host.FindObjectOfType<Airplane>());
        peers.Step();
        Airplane plane = peers.Host.FindObjectOfType<Airplane>()!;
        Assert.True(round.IsBattleStart);
        Assert.Equal(3, round.PlayersAliveMax);
        peers.Step(5);
        // The plane starts one unit above the spawner, and the tolerance of 5 allows for what it
        // has flown in these few frames.
        Assert.True(Vector3.Distance(PlaneStart + Vector3.UnitY, plane.transform.position) < 5f);
        foreach (World world in peers.All)
        {
            // Vehicles are compared within one world: CopyIn finds that world's copy of the host's
            // plane, as the host's own object would never be the same reference on a client.
            Assert.All(world.FindObjectsOfType<CharacterDriver>(), d => Assert.Same(MatchPeers.CopyIn<Airplane>(world, plane), d.CurrentVehicle));
        }

        Assert.All(peers.All, w => Assert.Equal(3, MatchPeers.Round(w).PlayersAlive));

        // Ana kills Bo: one death, one kill, a feed line on every screen, the popup on Ana's only, Bo is third.
        HumanCharacter boOnHost = MatchPeers.CopyIn<HumanCharacter>(peers.Host, MatchPeers.Mine(bo)!);
        HumanCharacter cyOnHost = MatchPeers.CopyIn<HumanCharacter>(peers.Host, MatchPeers.Mine(cy)!);
        Kill(peers.Host, boOnHost, killer: 0);
        peers.Step(5);
        foreach (World world in peers.All)
        {
            PlayersManager registry = MatchPeers.Round(world).playersManager!;
            Assert.Equal(new[] { (1, 0), (0, 1), (0, 0) }, registry.PlayerList.Select(p => (p.Score, p.Dead)));
            // The number after the killer's name is the score with this kill already counted,
            // hence Ana(1).
            Assert.Equal("Ana(1) <color='#F0C200FF'>Kill</color> Bo", MatchPeers.Feed(world).badgeList.Single().Line);
            Assert.Equal(world == peers.Host, MatchPeers.Hud(world).KillFeed!.Frame!.activeSelf);
        }

        // Three were alive when Bo died, so he is third; Cy, who dies with two alive, gets rank 2.
        Assert.Equal(3, MatchPeers.Round(bo).EndgameRanked);
        Assert.Equal(new[] { "Lose" }, MatchPeers.Hud(bo).Opened);
        Assert.Contains("*** You got kill at rank 3", MatchPeers.LogTexts(bo));

        // A bot kills Cy: Cy is second, nobody scores, and Ana, the last one alive, has won.
        Kill(peers.Host, cyOnHost, killer: -1);
        peers.Step(5);
        Assert.Equal("Bot(0) <color='#F0C200FF'>Kill</color> Cy", MatchPeers.Feed(bo).badgeList.Last().Line);
        // Cy's death is counted, but Ana stays at 1 because the killer id -1 matches no player.
        Assert.Equal(new[] { (1, 0), (0, 1), (0, 1) }, MatchPeers.Round(bo).playersManager!.PlayerList.Select(p => (p.Score, p.Dead)));
        Assert.Equal(2, MatchPeers.Round(cy).EndgameRanked);
        Assert.Equal(1, MatchPeers.Round(peers.Host).EndgameRanked);
        Assert.Equal(new[] { "Win" }, MatchPeers.Hud(peers.Host).Opened);
        Assert.True(round.IsBattleEnded);
        Assert.Equal(1, MatchPeers.Round(cy).PlayersAlive);

        // The bodies go, the dead stay on the score board until the match ends.
        peers.StepSeconds(6f);
        // The one character left is the survivor's, while the registry below still holds three
        // rows in every world.
        Assert.Single(peers.Host.FindObjectsOfType<HumanCharacter>());
        Assert.All(peers.All, w => Assert.Equal(3, MatchPeers.Round(w).playersManager!.PlayerList.Count));
        Assert.Contains("1 kept until the match ends", MatchPeers.LogTexts(peers.Host));

        // The end screen adds the match to the lifetime counters once, however often it opens.
        EndMatchHUD screen = EndScreen(peers.Host);
        for (int i = 0; i < 3; i++)
        {
            Show(peers.Host, screen, true);
            Show(peers.Host, screen, false);
        }

        using (peers.Host.Enter())
        {
            Assert.Equal(1, GamePreferences.Store.GetInt("Win"));
            Assert.Equal(1, GamePreferences.Store.GetInt("Kills"));
        }

        Assert.Equal(new[] { "Ana", "1", "#1", "#1/3" }, new[] { screen.PlayerName!, screen.KillCount!, screen.Rank!, screen.Rank2! }.Select(t => t.text));
        EndMatchHUD boScreen = EndScreen(bo);
        Show(bo, boScreen, true);
        using (bo.Enter())
        {
            // The default of -1 tells a stored 0 from a missing key: the loser's screen must have
            // written both counters.
            Assert.Equal((0, 0), (GamePreferences.Store.GetInt("Win", -1), GamePreferences.Store.GetInt("Kills", -1)));
        }

        Assert.Equal("#3/3", boScreen.Rank2!.text);
    }
}
