/*
 * Checks what surrounds the spawned objects: scene changes led by the server, messages with custom
 * type numbers, and how peers leave. Each test starts a host and two clients in a NetHarness, acts
 * inside one world through its manager or NetworkSystem, and steps until the others have caught
 * up. Scene objects are expected to exist once per world and to be matched with the server's copy,
 * not spawned a second time.
 */
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Engine.Tests.Net;

public class SceneAndMessageTests
{
    [Fact]
    public void ClientsFollowServerSceneChangesAndGetSceneObjectsWithState()
    {
        using var net = new NetHarness();
        // Must be set before StartHost, which loads this scene, as the next assertion shows.
        NetHarness.ManagerOf(net.Host).onlineScene = "arena";
        net.StartHost();
        Assert.Equal("arena", net.Host.Scenes.activeScene.name);
        TestUnit lever = net.Host.FindObjectOfType<TestUnit>()!;
        Assert.Equal("lever", lever.UserName);
        Assert.True(lever.isServer);
        using (net.Host.Enter())
        {
            // Changed before any client joins, so the clients can get 33 only with the state sent
            // when they connect.
            lever.HP = 33;
        }

        World a = net.AddClient();
        World b = net.AddClient();
        foreach (World client in new[] { a, b })
        {
            Assert.Equal("arena", client.Scenes.activeScene.name);
            TestUnit copy = NetHarness.CopyIn<TestUnit>(client, lever)!;
            Assert.True(copy.gameObject.activeSelf);
            Assert.Equal(33, copy.HP);
            Assert.Equal("lever", copy.UserName);
            // Inactive objects are counted too, so a second lever that is merely hidden would fail
            // the test.
            Assert.Equal(1, client.FindObjectsOfType<TestUnit>(includeInactive: true).Count(u => u.UserName == "lever"));
        }

        using (net.Host.Enter())
        {
            NetHarness.ManagerOf(net.Host).ServerChangeScene("play");
        }

        // Waits for both the scene and the local player, on the host as well, because a peer can
        // show the new scene before its player is back.
        net.StepUntil(() => net.All.All(w => w.Scenes.activeScene.name == "play" && NetworkSystem.Of(w).client.localPlayers.Count == 1));
        TestUnit gate = net.Host.FindObjectsOfType<TestUnit>().Single(u => u.UserName == "gate");
        using (net.Host.Enter())
        {
            gate.HP = 7;
        }

        net.Step(10);
        foreach (World client in new[] { a, b })
        {
            TestUnit gateCopy = NetHarness.CopyIn<TestUnit>(client, gate)!;
            Assert.Equal(7, gateCopy.HP);
            Assert.True(gateCopy.gameObject.activeSelf);
            Assert.Equal("gate", gateCopy.UserName);
            // The 3 is the players of the host, a and b.
            Assert.Equal(2 + 3, NetworkSystem.Of(client).client.objects.Count);
            Assert.True(NetHarness.PlayerOf(client).isLocalPlayer);
        }

        Assert.Equal(3, NetHarness.ManagerOf(net.Host).numPlayers);
    }

    [Fact]
    public void CustomMessagesGoByTypeNumber()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        var got = new List<string>();
        foreach (World w in net.All)
        {
            World where = w;
            // Registered on all peers, but the message goes to one connection, so the list shows
            // who received it. Disconnecting inside the handler also covers a client that stops
            // while a message is being dispatched.
            NetworkSystem.Of(w).client.RegisterHandler(48, m =>
            {
                got.Add($"{where.name} kicked");
                NetworkSystem.Of(where).client.Disconnect();
            });
            // This handler is registered on the connection itself, unlike number 48, which goes
            // through the client object.
            NetworkSystem.Of(w).client.connection!.RegisterHandler(49, m => got.Add($"{where.name} begin {m.ReadMessage<NumberMessage>().Value}"));
        }

        NetworkSystem.Of(net.Host).server.RegisterHandler(50, m => got.Add($"server got {m.ReadMessage<NumberMessage>().Value} from {m.conn.connectionId}"));
        NetworkServer server = NetworkSystem.Of(net.Host).server;
        NetworkConnection toA = server.connections.First(c => c.connectionId != 0 && c.address == "10.0.1.1");
        toA.Send(48, new EmptyMessage());
        // The host's own client is reached through localConnection and answers with the same kind
        // of handler as a remote one.
        server.localConnection!.Send(49, new NumberMessage { Value = 5 });
        using (b.Enter())
        {
            NetworkSystem.Of(b).client.Send(50, new NumberMessage { Value = 12 });
            // No handler exists for 51 on the server: it must log the number and keep b connected.
            NetworkSystem.Of(b).client.Send(51, new EmptyMessage());
        }

        net.Step(3);
        Assert.Contains("client1 kicked", got);
        Assert.Contains("host begin 5", got);
        Assert.Contains(got, g => g.StartsWith("server got 12 from", System.StringComparison.Ordinal));
        Assert.DoesNotContain("client2 kicked", got);
        Assert.False(NetworkSystem.Of(a).client.active);
        Assert.True(net.Host.Log.ContainsPart("Unknown message type 51"));
        Assert.True(NetworkSystem.Of(b).client.isConnected);

        // The layer's own numbers are not for custom handlers.
        NetworkSystem.Of(a).client.RegisterHandler(30, _ => got.Add("wrong"));
        Assert.True(a.Log.ContainsPart("reserved for the network layer"));
    }

    [Fact]
    public void DisconnectsAreReportedAndPlayersOfTheLeaverRemoved()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        TestUnit aOnB = NetHarness.CopyIn<TestUnit>(b, aPlayer)!;
        using (a.Enter())
        {
            NetHarness.ManagerOf(a).StopClient();
        }

        net.Step(5);
        Assert.True(aOnB.IsDestroyed);
        // Three players were there and a's is gone, which leaves the host's and b's.
        Assert.Equal(2, NetHarness.ManagerOf(net.Host).numPlayers);
        Assert.False(NetworkSystem.Of(a).client.active);

        // The host goes away: b is told and stops.
        using (net.Host.Enter())
        {
            NetHarness.ManagerOf(net.Host).StopHost();
        }

        net.Step(5);
        Assert.False(NetworkSystem.Of(b).client.active);
        // Stopping also empties the client's table of networked objects, so nothing of the old
        // session can be looked up.
        Assert.Empty(NetworkSystem.Of(b).client.objects);
    }

    /// <summary>
    /// A message with one int. Serialize and Deserialize must stay mirror images, since ReadMessage
    /// fills Value from exactly what was written.
    /// </summary>
    private sealed class NumberMessage : MessageBase
    {
        public int Value { get; set; }

        public override void Serialize(NetworkWriter writer) => writer.Write(Value);

        public override void Deserialize(NetworkReader reader) => Value = reader.ReadInt32();
    }
}
