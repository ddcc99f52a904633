/*
 * Plays the online room flow from the game's side against a matchmaking service started in the
 * same test, over real UDP. The first test is one long story in which each stage relies on the one
 * before: host a private room, refuse a direct dial, list it, fail and then pass the password
 * check, and take it down. The second covers a service that can't be reached. Because answers come
 * in real time, the rigs pause 1 ms a frame and the waits allow 3000 frames.
 */
using Korvo.Matchmaker;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Network;

public class MatchmakerFlowTests
{
    [Fact]
    public async Task A_private_room_is_listed_refuses_a_wrong_password_admits_the_right_one_and_goes_when_the_host_leaves()
    {
        // Few password rounds: the hashing is the service's concern, these tests are about the game's side.
        await using LocalMatchmaker service = await LocalMatchmaker.StartAsync("PasswordIterations=1000");
        // The host's address and port travel through the service to the client, so real sockets
        // take the place of the in-memory network.
        using var rig = new LobbyRig(udp: true, matchmakerUrl: service.BaseUrl) { SleepMilliseconds = 1 };
        World host = rig.Host;
        GameNetwork hostNetwork = LobbyRig.NetworkOf(host);
        // Replaces the port 0 given by the rig, so the number is known before the room is
        // announced.
        hostNetwork.networkPort = FreeUdpPort();
        hostNetwork.matchName = "Duo";
        hostNetwork.HostPassword = "secret";
        LobbyRig.In(host, () =>
        {
            MainMenuManager.Live!.SceneStart = LobbyRig.PlayScene;
            MainMenuManager.Live.HostGameOnline();
        });
        // Read before any frame is stepped: the indicator must appear with the call itself, not
        // with the answer.
        Assert.True(LobbyRig.In(host, () => Korvo.Hud!.ProcessPopup!.activeSelf));
        rig.StepUntil(() => host.Log.Contains("On Match created!! True") && LobbyRig.LocalLobbyPlayer(host) is { readyToBegin: true }, 3000);
        Assert.False(LobbyRig.In(host, () => Korvo.Hud!.ProcessPopup!.activeSelf));
        // Zero stands for no match, so a created room must have another number.
        Assert.NotEqual(0UL, hostNetwork.currentMatchID);

        // Dialling the host directly skips the service and its password check: the host itself refuses.
        World sneak = rig.AddClient("Eve");
        LobbyRig.In(sneak, () => LobbyRig.NetworkOf(sneak).JoinGame());
        rig.StepUntil(() => LobbyRig.PopupOf(sneak).PopupObject!.gameObject.activeSelf, 3000);
        Assert.Equal("Unable to connect\nThis room needs a ticket from the matchmaking service: join it from the room list", LobbyRig.PopupOf(sneak).PopupObject!.ContentText!.text);
        // The one player left is the host's own, so the refused client never took a slot.
        Assert.Single(LobbyRig.LobbyPlayers(host));

        // The client lists the room: it is private and says how many it holds.
        World client = rig.AddClient("Bo");
        GameNetwork network = LobbyRig.NetworkOf(client);
        LobbyRig.In(client, network.FindInternetMatch);
        rig.StepUntil(() => network.MatchListResponse != null, 3000);
        MatchDescription room = Assert.Single(network.MatchListResponse!);
        // One player is the host; the 4 is the room's size.
        Assert.Equal("Duo Players 1/4 is Private", GUIGameRoomLoader.RowText(room));
        Assert.True(client.Log.Contains("Server lists "));

        // A wrong password: the popup asks, the service refuses, the player is told.
        Popup popup = LobbyRig.PopupOf(client);
        LobbyRig.In(client, () =>
        {
            network.MatchSelect(room);
            network.JoinGame();
        });
        Assert.True(client.Log.Contains("Need password"));
        // JoinGame on a private room opens the password popup first, and the attempt goes on from
        // its Ok.
        Assert.True(popup.PopupPasswordObject!.gameObject.activeSelf);
        LobbyRig.In(client, () =>
        {
            popup.PopupPasswordObject.Password = "guess";
            popup.PopupPasswordObject.Ok();
        });
        Assert.False(popup.PopupPasswordObject.gameObject.activeSelf);
        rig.StepUntil(() => client.Log.ContainsPart("Connecting success False"), 3000);
        Assert.True(popup.PopupObject!.gameObject.activeSelf);
        Assert.Equal("Unable to connect\nWrong password", popup.PopupObject.ContentText!.text);
        // The service refused before the game dialled the host, so no network session was started.
        Assert.False(network.isNetworkActive);

        // The right one: the client reaches the lobby through the room's address.
        LobbyRig.In(client, () =>
        {
            // The room chosen by MatchSelect is still selected after the failure, so a second
            // JoinGame is enough.
            network.JoinGame();
            popup.PopupPasswordObject.Password = "secret";
            popup.PopupPasswordObject.Ok();
        });
        rig.StepUntil(() => LobbyRig.LobbyPlayers(host).Count() == 2 && LobbyRig.MenuOf(client)?.currentPanelName == MainMenuManager.LobbyPanel, 3000);
        Assert.True(client.Log.Contains("Connected!"));
        Assert.True(client.Log.Contains("Access with Password "));

        // The host leaves: its room is destroyed, so the list is empty again.
        LobbyRig.In(host, hostNetwork.DestroyMatch);
        rig.StepUntil(() => host.Log.Contains("On Destroy match") && !hostNetwork.isNetworkActive, 3000);
        LobbyRig.In(client, network.FindInternetMatch);
        // The response was already set by the first listing, so this wait relies on
        // FindInternetMatch clearing it; otherwise the old list with the room in it would be read.
        rig.StepUntil(() => network.MatchListResponse != null, 3000);
        Assert.Empty(network.MatchListResponse!);
        Assert.True(client.Log.Contains("No matches in requested room!"));
    }

    [Fact]
    public void A_room_list_that_cannot_be_fetched_is_logged_and_the_processing_indicator_goes()
    {
        // Nothing is expected to listen on port 1, so the request fails. The players' network
        // stays in memory, since no one joins.
        using var rig = new LobbyRig(matchmakerUrl: "http://127.0.0.1:1") { SleepMilliseconds = 1 };
        GameNetwork network = LobbyRig.NetworkOf(rig.Host);
        LobbyRig.In(rig.Host, network.FindInternetMatch);
        rig.StepUntil(() => rig.Host.Log.Contains("Couldn't connect to match maker"), 3000);
        // The flag and the null response together tell a failed request from a list that came back
        // empty.
        Assert.True(network.MatchListFailed);
        Assert.Null(network.MatchListResponse);
        Assert.False(LobbyRig.In(rig.Host, () => Korvo.Hud!.ProcessPopup!.activeSelf));
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system choose a free UDP port. The number is read while the
        // socket is open, and the socket is closed on return so that the host can bind the port.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
