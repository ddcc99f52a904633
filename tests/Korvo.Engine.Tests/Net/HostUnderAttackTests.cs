using System;
using System.Diagnostics;
using System.Linq;
using System.Net;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Xunit.Abstractions;

namespace Korvo.Engine.Tests.Net;

/// <summary>
/// A host with a real player under the attacks a program on the same machine can make: forged source addresses
/// through a raw socket, all to 127.0.0.1, bounded in count and time. The figures go to the test output.
/// </summary>
[Collection("udp")]
public class HostUnderAttackTests(ITestOutputHelper output)
{
    [Fact]
    public void AConnectFloodFromManyAddressesLeavesTheHostAnsweringInBoundedMemory()
    {
        using var net = new NetHarness(udp: true);
        net.StartHost();
        World player = net.AddClient();
        int port = NetworkSystem.Of(net.Host).server.listenPort;
        using var forger = new LoopbackForger();
        var random = new Random(15);
        Warm(net, forger, port);
        long before = ManagedBytes();

        // 24,000 connect requests, each from an address of its own; every other one has the right key.
        double worst = 0;
        int confirmed = 0;
        string expected = string.Empty;
        TestUnit me = NetHarness.PlayerOf(player);
        var frame = new Stopwatch();
        for (int n = 0; n < 24_000; n += 400)
        {
            for (int i = n; i < n + 400; i++)
            {
                string key = i % 2 == 0 ? "wrong-key" : UdpTransport.ConnectKey;
                forger.Send(new IPEndPoint(LoopbackForger.Address(i), 40000), port, LoopbackForger.ConnectRequest(key, (ulong)random.NextInt64(), 1));
            }

            frame.Restart();
            net.Step();
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            if (NetHarness.CopyIn<TestUnit>(net.Host, me)?.UserName == expected)
            {
                confirmed++;
                expected = "p" + n;
                using (player.Enter())
                {
                    me.CmdSetName(expected);
                }
            }
        }

        net.Step(30);
        long grown = ManagedBytes() - before;
        var transport = (UdpTransport)TransportOf(net.Host);
        output.WriteLine($"flood: {forger.Sent} requests, worst frame {worst:F1} ms, managed memory +{grown / 1024} KB, " +
            $"refused {transport.Refused}, challenged {transport.Challenged}, pending {transport.PendingCount}, player updates confirmed {confirmed}");
        Assert.True(worst < 100, $"a frame took {worst:F1} ms");
        Assert.True(grown < 32L * 1024 * 1024, $"memory grew by {grown / 1024 / 1024} MB");
        Assert.True(NetworkSystem.Of(player).client.isConnected);
        Assert.True(confirmed > 10, $"only {confirmed} updates from the player got through");
        Assert.InRange(transport.PendingCount, 0, new NetworkLimits().MaxPendingConnections);
        Assert.Equal(2, NetworkSystem.Of(net.Host).server.connections.Count);
    }

    [Fact]
    public void DatagramsForgedFromAPlayersAddressLeaveItConnected()
    {
        using var net = new NetHarness(udp: true);
        net.StartHost();
        World player = net.AddClient();
        int port = NetworkSystem.Of(net.Host).server.listenPort;
        var victim = new IPEndPoint(IPAddress.Loopback, TransportOf(player).LocalPort);
        using var forger = new LoopbackForger();

        // A connect request "from" the player, with a connection time newer than any.
        forger.Send(victim, port, LoopbackForger.ConnectRequest(UdpTransport.ConnectKey, 42, long.MaxValue));
        net.Step(20);
        Assert.True(NetworkSystem.Of(player).client.isConnected, "a forged connect request dropped the player");

        // Then mutated packets of every kind "from" the player, 2,000 a frame.
        var random = new Random(2);
        for (int n = 0; n < 100_000; n += 2000)
        {
            forger.SendMutated(victim, port, 2000, random);
            net.Step();
        }

        TestUnit me = NetHarness.PlayerOf(player);
        using (player.Enter())
        {
            me.CmdSetName("still here");
        }

        net.StepUntil(() => NetHarness.CopyIn<TestUnit>(net.Host, me)?.UserName == "still here");
        var transport = (UdpTransport)TransportOf(net.Host);
        output.WriteLine($"forged: {forger.Sent} datagrams, {transport.ForgedDropped} dropped for a wrong secret");
        Assert.True(NetworkSystem.Of(player).client.isConnected);
        Assert.True(transport.ForgedDropped >= 100_000);
        Assert.DoesNotContain(net.Host.Log.Lines, l => l.Text.StartsWith("Malformed", StringComparison.Ordinal));
    }

    [Fact]
    public void HalfOpenConnectionsDoNotLockARealPlayerOut()
    {
        using var net = new NetHarness(udp: true);
        net.StartHost();
        int port = NetworkSystem.Of(net.Host).server.listenPort;
        using var forger = new LoopbackForger();

        // Two waves of 100 right-key requests from 100 addresses that never answer, a real player joining after each.
        for (int wave = 0; wave < 2; wave++)
        {
            for (int i = 0; i < 100; i++)
            {
                forger.Send(new IPEndPoint(LoopbackForger.Address(i), 41000), port, LoopbackForger.ConnectRequest(UdpTransport.ConnectKey, (ulong)(i + 1), wave + 1));
            }

            net.Step(2);
            World real = net.AddClient();
            Assert.True(NetworkSystem.Of(real).client.isConnected);
        }

        var transport = (UdpTransport)TransportOf(net.Host);
        NetworkServer server = NetworkSystem.Of(net.Host).server;
        output.WriteLine($"half-open: {forger.Sent} requests, {server.connections.Count - 1} players connected, pending {transport.PendingCount}, refused {transport.Refused}, challenged {transport.Challenged}");
        Assert.Equal(3, server.connections.Count);

        // Unanswered connections go within the pending time.
        net.StepUntil(() => transport.PendingCount == 0);
        Assert.All(net.Clients, c => Assert.True(NetworkSystem.Of(c).client.isConnected));
    }

    private static ITransport TransportOf(World world)
    {
        NetworkSystem net = NetworkSystem.Of(world);
        return (net.server.active ? net.server.Transport : net.client.Transport)!;
    }

    private static void Warm(NetHarness net, LoopbackForger forger, int port)
    {
        for (int i = 0; i < 200; i++)
        {
            forger.Send(new IPEndPoint(LoopbackForger.Address(100_000 + i), 40000), port, LoopbackForger.ConnectRequest("wrong-key", 1, 1));
        }

        net.Step(10);
    }

    private static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
