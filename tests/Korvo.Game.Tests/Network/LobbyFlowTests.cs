/*
 * Tests the way from the menu into a match: hosting, joining, getting ready, starting, kicking,
 * spawning characters and launching from the command line. A LobbyRig supplies a host and clients
 * as separate worlds, and the tests act inside one world through LobbyRig.In, then step frames
 * until the other side shows the effect. Many checks compare log lines and popup texts letter for
 * letter, so a change of wording in the game breaks them. Where something must not happen, a fixed
 * number of frames is stepped first to give it the chance.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Network;

public class LobbyFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_joins_by_address_gets_ready_and_both_change_to_the_play_scene(bool udp)
    {
        using var rig = new LobbyRig(udp);
        if (udp)
        {
            // Real sockets need real time to deliver, while the rig's clock advances as fast as
            // frames are stepped; a pause of one millisecond per frame gives them some.
            rig.SleepMilliseconds = 1;
        }
        rig.HostLan();
        World host = rig.Host;
        Assert.True(host.Log.Contains("On Start Host"));
        Assert.True(host.Log.Contains("Host game Max3"));
        Assert.Equal(MainMenuManager.LobbyPanel, LobbyRig.MenuOf(host)!.currentPanelName);

        World client = rig.Join("Bo");
        Assert.True(client.Log.ContainsPart("Connecting to IP : "));
        Assert.True(client.Log.ContainsPart("Received server info Client "));

        // Each player is named on its own device after the rows it saw when it entered: the host first, then Bo.
        rig.StepUntil(() => rig.All.All(w => LobbyRig.LobbyPlayers(w).Select(p => p.playerName).OrderBy(n => n).SequenceEqual(new[] { "Ana0", "Bo1" })));
        // The list of players and the rows on screen are counted separately, so a row left behind
        // or added twice is noticed.
        Assert.All(rig.All, w => Assert.Equal(2, LobbyRig.In(w, () => GameLobby.instance!.players.Count)));
        Assert.All(rig.All, w => Assert.Equal(2, LobbyRig.In(w, () => GameLobby.instance!.playerListContentTransform!.transform.childCount)));

        // Not everyone ready: one refusal line per waiting player, nothing starts.
        GameNetwork hostNetwork = LobbyRig.NetworkOf(host);
        // HostLan returns once the host itself is ready, so Bo is the one player still waiting and
        // one refusal line is expected.
        LobbyRig.In(host, hostNetwork.StartServerGame);
        Assert.Equal(1, LobbyRig.Count(host, "Can't Start!, Some one not ready"));
        Assert.False(hostNetwork.startingServer);
        // Ninety frames are a second and a half, enough to show that the refused start was not
        // merely delayed.
        rig.Step(90);
        Assert.Equal(LobbyRig.LobbyScene, host.Scenes.activeScene.name);

        PlayerLobby bo = LobbyRig.LocalLobbyPlayer(client)!;
        LobbyRig.In(client, () => GameLobby.instance!.GetReady());
        // Waits for both ends: the server must see the flag, and Bo's own world must show it in
        // the state and text of his row.
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).All(p => p.readyToBegin) && bo.IsReady && bo.Status!.text == PlayerLobby.ReadyText);

        // A second start during the countdown is ignored: every client hears "begin" once.
        LobbyRig.In(host, hostNetwork.StartServerGame);
        Assert.True(hostNetwork.startingServer);
        Assert.True(LobbyRig.In(host, () => Korvo.Hud!.ProcessPopup!.activeSelf));
        // Ten frames are a sixth of a second, so the second call falls inside the countdown.
        rig.Step(10);
        LobbyRig.In(host, hostNetwork.StartServerGame);
        // The scene name alone is not enough: the local player must also have become a connector,
        // which happens after the scene is loaded.
        rig.StepUntil(() => rig.All.All(w => w.Scenes.activeScene.name == LobbyRig.PlayScene &&
            LobbyRig.Net(w).client.localPlayers.Any(p => p.IsValid && p.gameObject.GetComponent<TestConnector>() != null)));
        Assert.All(rig.All, w => Assert.Equal(1, LobbyRig.Count(w, "Game is begin..")));
        Assert.False(hostNetwork.startingServer);
        // The scene change may have destroyed the HUD or its popup, so both are tested for life
        // before activeSelf is read. A destroyed popup counts as hidden.
        Assert.False(LobbyRig.In(host, () => Korvo.Hud.IsAlive() && Korvo.Hud!.ProcessPopup.IsAlive() && Korvo.Hud.ProcessPopup!.activeSelf));

        // The server made the battle-royale manager once, and every peer has it.
        rig.StepUntil(() => rig.All.All(w => w.FindObjectsOfType<TestGameplay>().Length == 1));
        // Repeats the server's scene callback by hand. It must not spawn a second manager, and the
        // five frames after it would let a duplicate reach the client.
        LobbyRig.In(host, () => hostNetwork.OnServerSceneChanged(LobbyRig.PlayScene));
        rig.Step(5);
        Assert.All(rig.All, w => Assert.Single(w.FindObjectsOfType<TestGameplay>()));
        Assert.DoesNotContain(rig.All.SelectMany(w => w.Log.Lines), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_kicked_client_is_told_and_leaves_and_one_that_ignores_it_is_disconnected_by_the_server()
    {
        using var rig = new LobbyRig();
        rig.HostLan();
        World polite = rig.Join("Bo");
        World deaf = rig.Join("Cy");
        World host = rig.Host;
        GameNetwork network = LobbyRig.NetworkOf(host);
        // Matches the start of the name because a number is appended to it in the lobby, as in
        // "Bo1". The connection is the server's, which KickPlayer needs.
        NetworkConnection ConnectionOf(string name) => LobbyRig.LobbyPlayers(host).Single(p => p.playerName.StartsWith(name, System.StringComparison.Ordinal)).connectionToClient!;

        // Without this handler Cy's client never reacts to the kick message, so any disconnect
        // that follows must come from the server.
        LobbyRig.In(deaf, () => LobbyRig.Net(deaf).client.connection!.UnregisterHandler(GameNetwork.MsgKicked));
        LobbyRig.In(host, () => network.KickPlayer(ConnectionOf("Bo")));
        rig.StepUntil(() => !LobbyRig.Net(polite).client.isConnected);
        Assert.True(polite.Log.Contains("Kicked by Server"));
        Assert.Equal("Kicked by Server", LobbyRig.PopupOf(polite).PopupObject!.ContentText!.text);
        // The host and Cy remain; waiting for Bo's slot to clear keeps it out of the count checked
        // after the second kick.
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).Count() == 2);

        // The other client drops the message; the server closes its connection after the grace period.
        LobbyRig.In(host, () => network.KickPlayer(ConnectionOf("Cy")));
        // Still connected after half a second, and gone within 120 more frames: the grace period
        // has to end between 0.5 and 2.5 seconds after the kick.
        rig.Step(30);
        Assert.True(LobbyRig.Net(deaf).client.isConnected);
        rig.StepUntil(() => !LobbyRig.Net(deaf).client.isConnected, maxFrames: 120);
        Assert.False(deaf.Log.Contains("Kicked by Server"));
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).Count() == 1);
        Assert.True(host.Log.Contains("On server disconnect"));
    }

    [Fact]
    public void The_character_belongs_to_the_senders_connector_and_each_connector_gets_one()
    {
        using var rig = new LobbyRig();
        rig.HostLan();
        World client = rig.Join("Bo");
        World host = rig.Host;
        GameNetwork network = LobbyRig.NetworkOf(host);
        LobbyRig.In(client, () => GameLobby.instance!.GetReady());
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).All(p => p.readyToBegin));
        LobbyRig.In(host, network.StartServerGame);
        // Both peers need their connector first, since the spawn request below takes the
        // character's owner from it.
        rig.StepUntil(() => rig.All.All(w => LobbyRig.Net(w).client.localPlayers.Any(p => p.IsValid && p.gameObject.GetComponent<TestConnector>() != null)));

        // The play scene of the rig holds no character managers, so they are installed here, in
        // the host's world, where the spawn request runs.
        LobbyRig.In(host, () =>
        {
            var managers = new GameObject("Players");
            CharacterManager characters = managers.AddComponent<CharacterManager>();
            characters.CharacterPresets = new[] { new CharacterPreset { CharacterPrefab = LobbyRig.CharacterTemplate.GetComponent<CharacterSystem>() } };
            Korvo.characterManager = characters;
            Korvo.playerManager = managers.AddComponent<PlayerManager>();
        });
        // The host is also a client of its own server; leaving out its local connection yields
        // Bo's.
        NetworkConnection conn = LobbyRig.Net(host).server.connections.Single(c => c != LobbyRig.Net(host).server.localConnection);

        // The client claims another player's id; the server uses its connector's.
        GameObject? character = LobbyRig.In(host, () => network.RequestSpawnPlayer(Vector3.Zero, 999, "u1", "Bo", 0, "key-1", 0, -1, conn));
        Assert.NotNull(character);
        CharacterSystem spawned = character!.GetComponent<CharacterSystem>()!;
        Assert.Equal(conn.connectionId, spawned.NetID);
        Assert.Equal("Bo", spawned.UserName);
        // The connection still has exactly one player object, so the character has taken the
        // connector's place rather than joined it.
        Assert.Same(character, conn.playerControllers.Single().gameObject);
        Assert.True(host.Log.Contains($"Spawn player Net ID{conn.connectionId} info 0 key key-1"));
        rig.StepUntil(() => LobbyRig.Net(client).client.localPlayers.Any(p => p.IsValid && p.gameObject.GetComponent<CharacterSystem>() != null));

        // A second request of the same connection is refused.
        Assert.Null(LobbyRig.In(host, () => network.RequestSpawnPlayer(Vector3.Zero, conn.connectionId, "u1", "Bo", 0, "key-1", 0, -1, conn)));
        Assert.Single(host.FindObjectsOfType<CharacterSystem>());
        Assert.True(host.Log.ContainsPart("refused"));
        rig.Step(5);
        Assert.Single(client.FindObjectsOfType<CharacterSystem>());
    }

    [Fact]
    public void Hosting_a_level_that_does_not_exist_says_so_and_hosts_nothing()
    {
        using var rig = new LobbyRig();
        LobbyRig.In(rig.Host, () => LobbyRig.NetworkOf(rig.Host).HostGame("atlantis", false));
        rig.Step(3);
        // The failure must leave the network inactive, so that the player can host again from the
        // menu.
        Assert.False(LobbyRig.NetworkOf(rig.Host).isNetworkActive);
        Assert.True(LobbyRig.PopupOf(rig.Host).PopupObject!.gameObject.activeSelf);
        Assert.True(rig.Host.Log.Contains("Cannot host: there is no level \"atlantis\""));
    }

    [Fact]
    public void Joining_an_address_where_nobody_hosts_brings_the_menu_back_with_a_message()
    {
        using var rig = new LobbyRig();
        // A client is added but HostLan is never called, so nothing listens at the address it
        // tries.
        World client = rig.AddClient("Bo");
        MainMenuManager menu = LobbyRig.MenuOf(client)!;
        LobbyRig.In(client, () =>
        {
            menu.OpenPanelByName(MainMenuManager.LobbyPanel);
            LobbyRig.NetworkOf(client).JoinGame();
        });
        // Allows 1200 frames, twenty seconds, as the attempt has to run into its timeout first.
        rig.StepUntil(() => client.Log.ContainsPart("Cient error : "), maxFrames: 1200);
        Assert.Equal("Unable to connect", LobbyRig.PopupOf(client).PopupObject!.ContentText!.text);
        Assert.False(LobbyRig.Net(client).client.isConnected);
    }

    [Fact]
    public void The_command_line_hosts_and_joins_through_the_menus_own_path_once()
    {
        // Asks for 50 bots; the check on BotNumber below expects the amount to end at BotMax.
        using var rig = new LobbyRig(hostLaunch: new GameLaunch { Host = true, Level = LobbyRig.PlayScene, Bots = 50 });
        World host = rig.Host;
        // Nothing in the test presses a button: the launch alone must host the game and make the
        // host ready.
        rig.StepUntil(() => LobbyRig.LocalLobbyPlayer(host) is { readyToBegin: true });
        Assert.True(host.Log.Contains("Host Game"));
        Assert.Equal(LobbyRig.PlayScene, LobbyRig.MenuOf(host)!.SceneStart);
        Assert.Equal(LobbyRig.In(host, () => Korvo.gameManager!.BotMax), LobbyRig.In(host, () => Korvo.gameManager!.BotNumber));
        // The launch is taken out of the services once used, so a menu built later finds nothing
        // to apply.
        Assert.Null(host.Services.Get<GameLaunch>());

        // 7777 is the port the lobby scene gives the network manager, so the launch has to name
        // the same one.
        World client = rig.AddClient("Bo", new GameLaunch { JoinAddress = LobbyRig.HostAddress, JoinPort = 7777 });
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).Count() == 2 && LobbyRig.MenuOf(client)?.currentPanelName == MainMenuManager.LobbyPanel);

        // The client's menu was built again when it joined; the launch is not applied a second time.
        Assert.Equal(1, LobbyRig.Count(client, "Connect Game"));
    }
}
