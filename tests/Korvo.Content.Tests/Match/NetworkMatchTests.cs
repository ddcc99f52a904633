using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Vehicles;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A host and two clients of the whole game, each started at the main menu with the real content, play a round
/// on Stonecross through the lobby: over the in-memory network, and once over real UDP on 127.0.0.1.
/// </summary>
public class NetworkMatchTests
{
    private static readonly string[] Names = ["Ana", "Bo", "Cy"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_players_meet_in_the_lobby_play_a_round_see_the_same_kills_chat_and_one_is_kicked(bool udp)
    {
        using var session = new GameSession(udp: udp) { SleepMilliseconds = udp ? 5 : 0 };
        World host = session.Start("Ana");
        GameSession.In(host, () =>
        {
            Registry.gameManager!.BotNumber = 0;
            GameSession.Menu(host).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(host).HostGame();
        });
        session.StepUntil(() => LobbyPlayers(host).Count() == 1 && GameSession.Menu(host).currentPanelName == MainMenuManager.LobbyPanel);
        World bo = session.Start("Bo");
        World cy = session.Start("Cy");
        foreach (World client in new[] { bo, cy })
        {
            GameSession.In(client, () => GameSession.Menu(client).ConnectIP());
        }

        session.StepUntil(() => session.Worlds.All(w => LobbyPlayers(w).Count() == 3 && GameSession.Menu(w).currentPanelName == MainMenuManager.LobbyPanel));

        // Nobody starts while a player is not ready; once all are, the countdown leads everyone to the level.
        GameSession.In(bo, () => GameLobby.instance!.GetReady());
        session.StepUntil(() => LobbyPlayers(host).Count(p => p.readyToBegin) == 2);
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        Assert.Contains("Can't Start!, Some one not ready", host.Log.Lines.Select(l => l.Text));
        Assert.False(GameSession.In(host, () => Registry.gameNetwork!.startingServer));
        GameSession.In(cy, () => GameLobby.instance!.GetReady());
        session.StepUntil(() => LobbyPlayers(host).All(p => p.readyToBegin));
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        Assert.True(GameSession.In(host, () => Registry.gameNetwork!.startingServer));
        session.StepUntil(() => session.Worlds.All(w => w.Log.Contains("Game is begin..")));
        session.StepUntil(() => session.Worlds.All(w => w.Scenes.activeScene.name == StonecrossPlan.SceneName && GameSession.Round(w) != null));

        // Each player's character is made once and exists on every device, owned by its player.
        session.StepUntil(() => session.Worlds.All(w => Players(w).Count == 3 && Mine(w) != null), 30f);
        session.StepSeconds(3f);
        Assert.Equal(3, host.Log.Lines.Count(l => l.Text.StartsWith("Spawn player Net ID", System.StringComparison.Ordinal)));
        foreach (World world in session.Worlds)
        {
            List<CharacterSystem> players = Players(world);
            Assert.Equal(3, players.Count);
            Assert.Equal(3, players.Select(p => p.NetID).Distinct().Count());
            Assert.Equal(Names, players.Select(p => p.UserName).OrderBy(n => n));
        }

        Assert.Equal(["Ana", "Bo", "Cy"], session.Worlds.Select(w => Mine(w)!.UserName));

        // The server's cars and loot boxes stand on every device.
        int cars = host.FindObjectsOfType<Car>().Length;
        int chests = host.FindObjectsOfType<TreasureBox>().Length;
        Assert.True(cars > 0 && chests > 0);
        Assert.All(session.Clients, w => Assert.Equal((cars, chests), (w.FindObjectsOfType<Car>().Length, w.FindObjectsOfType<TreasureBox>().Length)));

        // Once the battle is on, Ana shoots Bo down: the same line in every kill feed.
        session.StepUntil(() => session.Worlds.All(w => GameSession.Round(w)!.IsBattleStart), 20f);
        CharacterSystem boOnHost = Players(host).Single(p => p.UserName == "Bo");
        GameSession.In(host, () => boOnHost.ApplyDamage(255, Vector3.UnitZ, Mine(host)!.NetID, 0));
        session.StepUntil(() => session.Worlds.All(w => FeedLines(w).Any()));
        string line = FeedLines(host).Single();
        Assert.Contains("Ana", line);
        Assert.Contains("Bo", line);
        Assert.All(session.Worlds, w => Assert.Equal([line], FeedLines(w)));

        // Cy talks: every device shows the server's line, named by the server and without the markup.
        GameSession.In(cy, () => Mine(cy)!.CmdSendMessage("gg <b>all</b>"));
        session.StepUntil(() => session.Worlds.All(w => ChatLine(w).EndsWith("gg all", System.StringComparison.Ordinal)));
        Assert.All(session.Worlds, w => Assert.Equal("<color=yellow>Cy : </color>gg all", ChatLine(w)));

        // The host kicks Cy: Cy is told, leaves for the menu; the others play on.
        NetworkConnection cyConnection = Players(host).Single(p => p.UserName == "Cy").connectionToClient!;
        GameSession.In(host, () => Registry.gameNetwork!.KickPlayer(cyConnection));
        session.StepUntil(() => cy.Log.Contains("Kicked by Server") && cy.Scenes.activeScene.name == Korvo.Content.Scenes.MainMenuScene.Name);
        Assert.False(NetworkSystem.Of(cy).client.isConnected);
        session.StepUntil(() => Players(host).All(p => p.UserName != "Cy") && Players(bo).All(p => p.UserName != "Cy"));
        Assert.True(NetworkSystem.Of(bo).client.isConnected);
        Assert.All(session.Worlds, w => Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error));
    }

    private static IEnumerable<PlayerLobby> LobbyPlayers(World world) =>
        GameSession.In(world, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Where(p => p.IsAlive()).ToList());

    private static List<CharacterSystem> Players(World world) =>
        world.FindObjectsOfType<CharacterSystem>().Where(c => c.NetID >= 0).ToList();

    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);

    private static IEnumerable<string> FeedLines(World world) =>
        world.FindObjectOfType<GUIKillBadgeManager>()?.badgeList.Select(b => b.Line) ?? [];

    private static string ChatLine(World world) =>
        GameSession.Round(world)?.chatLog?.Log.Split('\n').Last() ?? string.Empty;
}
