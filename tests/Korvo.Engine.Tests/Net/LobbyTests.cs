/*
 * Plays a lobby through on a host and its clients: joining slots, getting ready, moving to the
 * play scene, returning, and being refused. MakeLobby and Scenes are handed to NetHarness, which
 * applies them to every world, so all peers agree on scenes and prefabs. TestLobby and
 * TestLobbyPlayer note their callbacks in Events lists, which the tests compare with the state of
 * each world. Ready only sends a message, so frames must be stepped before its effect can be seen.
 */
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Lobby;

namespace Korvo.Engine.Tests.Net;

public class LobbyTests
{
    /// <summary>
    /// One template serves every world here, and the worlds instantiate their own copies of it, so
    /// tests should not change it.
    /// </summary>
    private static readonly GameObject LobbyPlayerTemplate = NetHarness.MakeTemplate<TestLobbyPlayer>("TestLobbyPlayer");

    [Fact]
    public void PlayersTakeSlotsGetReadyAndTheRoundStartsInThePlayScene()
    {
        using var net = new NetHarness(makeManager: MakeLobby, scenes: Scenes);
        net.StartHost();
        Assert.Equal("lobby", net.Host.Scenes.activeScene.name);
        World a = net.AddClient();
        World b = net.AddClient();

        TestLobby hostLobby = Lobby(net.Host);
        // AddClient waits until each client has its player, so the slots follow the order of
        // joining: host 0, a 1, b 2. With maxPlayers at 3 the lobby is now full.
        Assert.Equal(new byte[] { 0, 1, 2 }, hostLobby.lobbySlots.Select(p => p!.slot));
        foreach (World w in net.All)
        {
            TestLobby lobby = Lobby(w);
            Assert.Equal(3, lobby.lobbySlots.Count(p => p != null));
            Assert.Contains("enter lobby", lobby.Events);
            Assert.IsType<TestLobbyPlayer>(NetworkSystem.Of(w).client.localPlayers.Single().gameObject.GetComponent<NetworkLobbyPlayer>());
        }

        // Not everyone ready: nothing starts; each ready change reaches every peer.
        Ready(net.Host);
        Ready(a);
        net.Step(10);
        Assert.Equal("lobby", net.Host.Scenes.activeScene.name);
        // Kept across the scene change to check later that this very object survived it.
        NetworkLobbyPlayer aLobbyPlayer = Lobby(a).lobbySlots[1]!;
        foreach (World w in net.All)
        {
            Assert.True(Lobby(w).lobbySlots[1]!.readyToBegin);
            Assert.Contains("ready True", ((TestLobbyPlayer)Lobby(w).lobbySlots[1]!).Events);
            Assert.False(Lobby(w).lobbySlots[2]!.readyToBegin);
        }

        Assert.DoesNotContain("players ready", hostLobby.Events);
        Ready(b);
        // The scene name alone is not enough: for some frames the play scene may be active while
        // the lobby player is still the local one. Waiting for a TestUnit makes sure the game
        // player has taken over.
        net.StepUntil(() => net.All.All(w => w.Scenes.activeScene.name == "play" &&
            NetworkSystem.Of(w).client.localPlayers.Count == 1 &&
            NetworkSystem.Of(w).client.localPlayers[0].gameObject.GetComponent<TestUnit>() != null));
        Assert.Contains("players ready", hostLobby.Events);
        foreach (World w in net.All)
        {
            TestUnit gamePlayer = NetHarness.PlayerOf(w);
            Assert.True(gamePlayer.isLocalPlayer && gamePlayer.hasAuthority);
            Assert.Contains("exit lobby", Lobby(w).Events);

            // The lobby players live on, no longer anyone's local player.
            Assert.Equal(3, Lobby(w).lobbySlots.Count(p => p.IsAlive()));
            Assert.All(Lobby(w).lobbySlots, p => Assert.False(p!.isLocalPlayer));
        }

        Assert.True(aLobbyPlayer.IsAlive());

        // Back to the lobby: lobby players are the players again, none ready.
        using (net.Host.Enter())
        {
            hostLobby.ServerReturnToLobby();
        }

        // Besides the scene and the player, every connection must be ready on the server again
        // before the lobby state is compared.
        net.StepUntil(() => net.All.All(w => w.Scenes.activeScene.name == "lobby" &&
            NetworkSystem.Of(w).client.localPlayers.Count == 1 &&
            NetworkSystem.Of(w).client.localPlayers[0].gameObject.GetComponent<NetworkLobbyPlayer>() != null) &&
            NetworkSystem.Of(net.Host).server.connections.All(c => c.isReady));
        net.Step(3);
        Assert.All(Lobby(a).lobbySlots, p => Assert.False(p!.readyToBegin));
        Assert.True(Lobby(a).lobbySlots[1]!.isLocalPlayer);
    }

    [Fact]
    public void ClientsThatLoadThePlaySceneBeforeTheServerWaitAsPendingPlayers()
    {
        // The host builds its play scene over several frames; the clients build theirs at once.
        using var net = new NetHarness(makeManager: MakeLobby, scenes: w =>
        {
            // Scenes already registers a "play" scene, so this line has to come first for the slow
            // one to take its place.
            Scenes(w);
            w.Scenes.Register("play", world => SlowPlay(world.name == "host" ? 30 : 0));
        });
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        foreach (World w in net.All)
        {
            Ready(w);
        }

        net.StepUntil(() => net.All.All(w => w.Scenes.activeScene.name == "play" &&
            NetworkSystem.Of(w).client.localPlayers.Count == 1 &&
            NetworkSystem.Of(w).client.localPlayers[0].gameObject.GetComponent<TestUnit>() != null));
        // The count is noted before the base method handles the scene change, so it shows the two
        // clients that arrived while the host was still loading. The next line checks that none is
        // left waiting.
        Assert.Contains("pending 2", Lobby(net.Host).Events);
        Assert.Empty(Lobby(net.Host).pendingPlayers);
        Assert.NotNull(NetHarness.CopyIn<TestUnit>(b, NetHarness.PlayerOf(a)));
    }

    /// <summary>
    /// Yields the loading progress, staying below 1: with 30 frames it runs from 0 to 29/31. With 0
    /// frames the loop is skipped and the scene is complete at the first advance. The object is
    /// created last, so it exists only once loading is over.
    /// </summary>
    private static IEnumerable<float> SlowPlay(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return i / (float)(frames + 1);
        }

        new GameObject("Ground");
    }

    [Fact]
    public void AFullLobbyOrOneTooManyOnAConnectionIsRefusedWithTheAnswer()
    {
        using var net = new NetHarness(makeManager: w => MakeLobby(w, maxPlayers: 2), scenes: Scenes);
        net.StartHost();
        World a = net.AddClient();
        // The host and a fill both places, so b connects but never gets a player and must not be
        // waited for.
        World b = net.AddClient(waitUntilPlaying: false);
        net.StepUntil(() => Lobby(b).Events.Contains("add player failed"));
        Assert.True(net.Host.Log.Contains("NetworkLobbyManager no space for more players"));
        Assert.Empty(NetworkSystem.Of(b).client.localPlayers);

        using (a.Enter())
        {
            // The lobby is still full here, yet the line expected in the log is the one about the
            // connection, which already has its player.
            NetworkSystem.Of(a).client.AddPlayer(1);
        }

        net.StepUntil(() => Lobby(a).Events.Contains("add player failed"));
        Assert.True(net.Host.Log.Contains("NetworkLobbyManager no more players for this connection."));
        Assert.Single(NetworkSystem.Of(a).client.localPlayers);

        // A ready message without a connection is refused with a line, not sent.
        using var offline = new World("offline");
        using (offline.Enter())
        {
            // This lobby player lives in a world that never started a client, so there is nothing
            // to send through.
            var lonely = EngineObject.Instantiate(LobbyPlayerTemplate).GetComponent<TestLobbyPlayer>()!;
            Assert.False(lonely.SendReadyToBeginMessage());
        }

        Assert.True(offline.Log.ContainsPart("no connection to the server"));
    }

    /// <summary>
    /// Works only while the first local player is a lobby player; in the play scene it is a
    /// TestUnit without that component.
    /// </summary>
    private static void Ready(World world)
    {
        using (world.Enter())
        {
            Assert.True(NetworkSystem.Of(world).client.localPlayers[0].gameObject.GetComponent<NetworkLobbyPlayer>()!.SendReadyToBeginMessage());
        }
    }

    private static TestLobby Lobby(World world) => (TestLobby)NetworkManager.Of(world)!;

    /// <summary>
    /// Needed so that MakeLobby can be passed as a Func&lt;World, NetworkManager&gt;; a method with
    /// an optional second parameter would not convert.
    /// </summary>
    private static NetworkManager MakeLobby(World world) => MakeLobby(world, 3);

    private static NetworkManager MakeLobby(World world, int maxPlayers)
    {
        TestLobby lobby = NetHarness.AddManager<TestLobby>(world);
        lobby.lobbyScene = "lobby";
        lobby.playScene = "play";
        // The online scene is the lobby itself, so a starting host ends up there, as the first
        // test checks.
        lobby.onlineScene = "lobby";
        lobby.maxPlayers = maxPlayers;
        lobby.lobbyPlayerPrefab = LobbyPlayerTemplate.GetComponent<TestLobbyPlayer>();
        // This prefab carries TestUnit, the component by which the tests recognise that a game
        // player has replaced the lobby player.
        lobby.gamePlayerPrefab = NetHarness.PlayerTemplate;
        return lobby;
    }

    private static void Scenes(World world)
    {
        NetHarness.RegisterDefaultScenes(world);
        world.Scenes.Register("lobby", w => new GameObject("LobbyPanel"));
    }

    public sealed class TestLobby : NetworkLobbyManager
    {
        public List<string> Events { get; } = new();

        public override void OnLobbyServerPlayersReady()
        {
            Events.Add("players ready");
            base.OnLobbyServerPlayersReady();
        }

        /// <summary>
        /// Noted before the base call, because the pending players are expected to be gone
        /// afterwards.
        /// </summary>
        public override void OnServerSceneChanged(string sceneName)
        {
            Events.Add("pending " + pendingPlayers.Count);
            base.OnServerSceneChanged(sceneName);
        }

        public override void OnLobbyClientEnter() => Events.Add("enter lobby");

        public override void OnLobbyClientExit() => Events.Add("exit lobby");

        public override void OnLobbyClientAddPlayerFailed() => Events.Add("add player failed");
    }

    public sealed class TestLobbyPlayer : NetworkLobbyPlayer
    {
        [SyncVar(1)]
        public string playerName { get; set => SetSyncVar(ref field, value); } = string.Empty;

        public List<string> Events { get; } = new();

        /// <summary>
        /// A bool joined to a string reads "True" or "False" with a capital, which is what the
        /// tests look for.
        /// </summary>
        public override void OnClientReady(bool readyState) => Events.Add("ready " + readyState);

        public override void OnClientEnterLobby() => Events.Add("enter");
    }
}
