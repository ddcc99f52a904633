/*
 * Checks what a client sees and may do once its link to the host ends, first through an outage and
 * then through a kick. Each test drives the worlds of a LobbyRig on one shared manual clock, so
 * nothing moves on until the rig is stepped. Actions inside a world go through LobbyRig.In, and
 * StepUntil then runs frames until the state to be checked has been reached.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Network;

/// <summary>Players who lose the host, and players the host removed.</summary>
public class DroppedPlayerTests
{
    [Fact]
    public void A_client_whose_host_stops_answering_mid_round_is_told_why_and_can_rejoin()
    {
        using var rig = new LobbyRig();
        rig.HostLan();
        World host = rig.Host;
        World client = rig.Join("Bo");
        LobbyRig.In(client, () => GameLobby.instance!.GetReady());
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).All(p => p.readyToBegin));
        LobbyRig.In(host, LobbyRig.NetworkOf(host).StartServerGame);
        // Waits for the client's local player as well as the scene, so the outage falls inside the
        // round and not during the load.
        rig.StepUntil(() => rig.All.All(w => w.Scenes.activeScene.name == LobbyRig.PlayScene) && LobbyRig.Net(client).client.localPlayers.Count > 0);

        // An outage on the client's path for 12 s.
        string address = LobbyRig.Net(host).server.connections.Single(c => c != LobbyRig.Net(host).server.localConnection).address;
        rig.Network.Cut(address);
        // 720 frames of a sixtieth of a second, enough for both sides to give up on each other, as
        // the two log checks show.
        rig.Step(12 * 60);
        Assert.True(client.Log.Contains("Connection lost: The host stopped answering"));
        Assert.True(host.Log.Contains("Player Bo1 dropped: stopped answering (timed out)"));

        // Back in the menu the player reads what happened and is offered the way back.
        rig.StepUntil(() => LobbyRig.MenuOf(client) != null && LobbyRig.PopupOf(client).PopupObject!.gameObject.activeSelf);
        PopUpInfo popup = LobbyRig.PopupOf(client).PopupObject!;
        Assert.Equal("Connection lost\nThe host stopped answering", popup.ContentText!.text);
        Assert.Equal("Rejoin", popup.OkLabel!.text);

        // The path must be open again before Ok, which here acts as Rejoin and dials the host.
        rig.Network.Cut(address, cut: false);
        LobbyRig.In(client, popup.Ok);
        rig.StepUntil(() => LobbyRig.Net(client).client.isConnected && client.Scenes.activeScene.name == LobbyRig.PlayScene);
        Assert.True(client.Log.Contains("Rejoin"));
    }

    [Fact]
    public void A_kicked_player_cannot_come_back_to_the_match_but_others_can_join()
    {
        using var rig = new LobbyRig();
        rig.HostLan();
        World host = rig.Host;
        World bo = rig.Join("Bo");
        GameNetwork network = LobbyRig.NetworkOf(host);
        NetworkConnection boOnHost = LobbyRig.LobbyPlayers(host).Single(p => p.playerName.StartsWith("Bo", System.StringComparison.Ordinal)).connectionToClient!;
        LobbyRig.In(host, () => network.KickPlayer(boOnHost));
        // Waits for both ends: the client is disconnected and the host has dropped the lobby
        // player.
        rig.StepUntil(() => !LobbyRig.Net(bo).client.isConnected && LobbyRig.LobbyPlayers(host).Count() == 1);

        LobbyRig.In(bo, () => LobbyRig.NetworkOf(bo).JoinGame());
        // The popup still shows the kick's text, so the wait is for a different one; otherwise the
        // old message could be taken for the answer to this attempt.
        rig.StepUntil(() => !LobbyRig.Net(bo).client.active && LobbyRig.PopupOf(bo).PopupObject!.ContentText!.text != "Kicked by Server");
        Assert.Equal("Unable to connect\nYou were removed from this match", LobbyRig.PopupOf(bo).PopupObject!.ContentText!.text);
        Assert.Single(LobbyRig.LobbyPlayers(host));
        Assert.True(network.IsBanned(boOnHost.address));

        World cy = rig.Join("Cy");
        Assert.True(LobbyRig.Net(cy).client.isConnected);

        // A new match forgets the list.
        LobbyRig.In(host, network.DestroyMatch);
        rig.Step(5);
        Assert.False(network.IsBanned(boOnHost.address));
    }
}
