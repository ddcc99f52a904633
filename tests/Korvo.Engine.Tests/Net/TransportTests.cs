using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Threading;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Tests.Net;

[Collection("udp")]
public class TransportTests
{
    /// <summary>Builds transports of one kind and drives their clock.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Null for any kind other than "memory". Create, PumpUntil and Step all choose their path
        /// by this null check, not by Kind.
        /// </summary>
        private readonly MemoryNetwork? _network;
        private readonly List<ITransport> _transports = new();

        public Rig(string kind, MemoryNetworkOptions? options = null)
        {
            Kind = kind;
            if (kind == "memory")
            {
                _network = new MemoryNetwork(options);
            }
        }

        public string Kind { get; }

        public ITransport Create(string address = "127.0.0.1")
        {
            ITransport transport = _network != null ? _network.CreateTransport(address) : new UdpTransport("127.0.0.1");
            _transports.Add(transport);
            return transport;
        }

        /// <summary>Polls everything until <paramref name="done"/> holds (memory: advancing 10 ms a round).</summary>
        public void PumpUntil(Func<bool> done, params (ITransport Transport, ITransportHandler Handler)[] parts)
        {
            var watch = Stopwatch.StartNew();
            // The condition is tested before each round, so one that already holds polls nothing.
            // 2000 rounds of 10 ms allow 20 simulated seconds on the memory network; UDP also
            // stops after 5 real seconds.
            for (int round = 0; round < 2000 && !done(); round++)
            {
                foreach ((ITransport t, ITransportHandler h) in parts)
                {
                    t.Poll(h);
                }

                if (_network != null)
                {
                    _network.Advance(0.01);
                }
                else if (watch.Elapsed > TimeSpan.FromSeconds(5))
                {
                    break;
                }
                else
                {
                    // Datagrams on real sockets need real time to arrive, so the loop pauses
                    // rather than using up its rounds at once.
                    Thread.Sleep(1);
                }
            }

            // A timeout ends here as a failed assertion. The condition is evaluated again, so it
            // must be repeatable and free of side effects.
            Assert.True(done(), "condition not reached");
        }

        /// <summary>One round of polling, then 10 ms pass.</summary>
        public void Step(params (ITransport Transport, ITransportHandler Handler)[] parts)
        {
            foreach ((ITransport t, ITransportHandler h) in parts)
            {
                t.Poll(h);
            }

            // Time moves once, after all the polling, so what one part sends during a round is not
            // helped along by a clock that moved between polls. On UDP this does nothing.
            _network?.Advance(0.01);
        }

        public void Dispose()
        {
            foreach (ITransport transport in _transports)
            {
                transport.Dispose();
            }
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void ConnectsExchangesOnBothChannelsAndDisconnects(string kind)
    {
        using var rig = new Rig(kind);
        ITransport server = rig.Create();
        ITransport client = rig.Create();
        var serverEvents = new RecordingTransportHandler();
        var clientEvents = new RecordingTransportHandler();
        Assert.Equal(NetworkError.Ok, server.StartServer(0, new NetworkLimits()));
        // Starting on port 0 leaves the choice of port to the transport, so the client has to read
        // the real one from LocalPort after the start.
        Assert.True(server.LocalPort > 0);
        Assert.Equal(NetworkError.Ok, client.StartClient("127.0.0.1", server.LocalPort, new NetworkLimits()));
        rig.PumpUntil(() => serverEvents.Connected.Count == 1 && clientEvents.Connected.Count == 1, (server, serverEvents), (client, clientEvents));
        // Connection ids belong to the side that reported them: toClient is valid on the server's
        // transport, toServer on the client's.
        int toClient = serverEvents.Connected[0];
        int toServer = clientEvents.Connected[0];
        Assert.Equal("127.0.0.1", server.GetAddress(toClient));

        for (byte i = 0; i < 50; i++)
        {
            // The first byte numbers the message, which lets the check below prove order as well
            // as count: the server must see 0 to 49 in sequence.
            Assert.True(client.Send(toServer, new byte[] { i, 1, 2, 3 }, Channels.DefaultReliable));
        }

        Assert.True(server.Send(toClient, new byte[] { 9, 9 }, Channels.DefaultUnreliable));
        Assert.True(server.Send(toClient, new byte[4000], Channels.DefaultReliable));
        // The client expects two messages, one per channel. No order holds between channels, so
        // they are looked up with Contains and not by index.
        rig.PumpUntil(() => serverEvents.Received.Count == 50 && clientEvents.Received.Count == 2, (server, serverEvents), (client, clientEvents));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), serverEvents.Received.Select(r => r.Data[0]));
        Assert.All(serverEvents.Received, r => Assert.Equal(Channels.DefaultReliable, r.Channel));
        Assert.Contains(clientEvents.Received, r => r.Channel == Channels.DefaultUnreliable && r.Data.SequenceEqual(new byte[] { 9, 9 }));
        Assert.Contains(clientEvents.Received, r => r.Data.Length == 4000);

        // Too big for one datagram on the unreliable channel, too big at all on the reliable one, wrong channel.
        Assert.False(server.Send(toClient, new byte[5000], Channels.DefaultUnreliable));
        Assert.False(server.Send(toClient, new byte[70000], Channels.DefaultReliable));
        Assert.False(server.Send(toClient, new byte[1], 2));
        // One byte on the reliable channel is an acceptable message, so this refusal comes from
        // the connection id.
        Assert.False(server.Send(12345, new byte[1], Channels.DefaultReliable));

        client.Disconnect(toServer);
        rig.PumpUntil(() => serverEvents.Disconnected.Count == 1 && clientEvents.Disconnected.Count == 1, (server, serverEvents), (client, clientEvents));
        // The reason depends on who closed: the side that called Disconnect sees Closed, its peer
        // sees RemoteClosed.
        Assert.Equal((toClient, DisconnectReason.RemoteClosed), serverEvents.Disconnected[0]);
        Assert.Equal((toServer, DisconnectReason.Closed), clientEvents.Disconnected[0]);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void RefusesConnectionsOverThePerAddressLimit(string kind)
    {
        using var rig = new Rig(kind);
        ITransport server = rig.Create();
        var limits = new NetworkLimits { MaxConnectionsPerAddress = 1 };
        var serverEvents = new RecordingTransportHandler();
        server.StartServer(0, limits);
        ITransport first = rig.Create();
        ITransport second = rig.Create();
        var firstEvents = new RecordingTransportHandler();
        var secondEvents = new RecordingTransportHandler();
        first.StartClient("127.0.0.1", server.LocalPort, new NetworkLimits());
        rig.PumpUntil(() => firstEvents.Connected.Count == 1 && serverEvents.Connected.Count == 1, (server, serverEvents), (first, firstEvents));
        second.StartClient("127.0.0.1", server.LocalPort, new NetworkLimits());
        rig.PumpUntil(() => secondEvents.Disconnected.Count == 1, (server, serverEvents), (first, firstEvents), (second, secondEvents));
        Assert.Equal(DisconnectReason.Rejected, secondEvents.Disconnected[0].Reason);
        Assert.Empty(secondEvents.Connected);
        Assert.Single(serverEvents.Connected);

        // Once the first leaves, the address has room again.
        first.Disconnect(firstEvents.Connected[0]);
        rig.PumpUntil(() => serverEvents.Disconnected.Count == 1, (server, serverEvents), (first, firstEvents));
        ITransport third = rig.Create();
        var thirdEvents = new RecordingTransportHandler();
        third.StartClient("127.0.0.1", server.LocalPort, new NetworkLimits());
        rig.PumpUntil(() => thirdEvents.Connected.Count == 1, (server, serverEvents), (third, thirdEvents));
    }

    [Fact]
    public void MemoryAddressesCountSeparatelyAndAMissingServerFails()
    {
        using var rig = new Rig("memory");
        ITransport server = rig.Create();
        var serverEvents = new RecordingTransportHandler();
        server.StartServer(7777, new NetworkLimits { MaxConnectionsPerAddress = 1 });
        ITransport a = rig.Create("10.0.0.1");
        ITransport b = rig.Create("10.0.0.2");
        var aEvents = new RecordingTransportHandler();
        var bEvents = new RecordingTransportHandler();
        a.StartClient("127.0.0.1", 7777, new NetworkLimits());
        b.StartClient("127.0.0.1", 7777, new NetworkLimits());
        rig.PumpUntil(() => aEvents.Connected.Count == 1 && bEvents.Connected.Count == 1, (server, serverEvents), (a, aEvents), (b, bEvents));

        ITransport lost = rig.Create();
        var lostEvents = new RecordingTransportHandler();
        // No server was started on 7778. The failure is reported through the handler as a
        // disconnect, so the client has to be polled before it shows.
        lost.StartClient("127.0.0.1", 7778, new NetworkLimits());
        rig.PumpUntil(() => lostEvents.Disconnected.Count == 1, (lost, lostEvents));
        Assert.Equal(DisconnectReason.ConnectionFailed, lostEvents.Disconnected[0].Reason);
        // These two errors come straight back from the start call and need no polling: the port is
        // held by the server above, and the host name is empty.
        Assert.Equal(NetworkError.AddressInUse, rig.Create().StartServer(7777, new NetworkLimits()));
        Assert.Equal(NetworkError.WrongHost, rig.Create().StartClient("", 7777, new NetworkLimits()));
    }

    [Fact]
    public void MemoryNetworkKeepsReliableOrderedAndUnreliableSequencedUnderBadConditions()
    {
        // With rounds of 10 ms, a latency of 0.05 is five rounds and the jitter of 0.04 up to four
        // more, so packets sent in neighbouring rounds can overtake each other.
        var options = new MemoryNetworkOptions { Seed = 42, LatencySeconds = 0.05, JitterSeconds = 0.04, LossRate = 0.2, ReorderRate = 0.3 };
        using var rig = new Rig("memory", options);
        ITransport server = rig.Create();
        ITransport client = rig.Create();
        var serverEvents = new RecordingTransportHandler();
        var clientEvents = new RecordingTransportHandler();
        server.StartServer(0, new NetworkLimits());
        client.StartClient("127.0.0.1", server.LocalPort, new NetworkLimits());
        rig.PumpUntil(() => clientEvents.Connected.Count == 1, (server, serverEvents), (client, clientEvents));
        int toClient = serverEvents.Connected[0];
        for (int i = 0; i < 200; i++)
        {
            // The same number goes out on both channels, so each payload is its own sequence
            // number. One step per pair spreads the 200 pairs over 2 simulated seconds.
            server.Send(toClient, BitConverter.GetBytes(i), Channels.DefaultReliable);
            server.Send(toClient, BitConverter.GetBytes(i), Channels.DefaultUnreliable);
            rig.Step((server, serverEvents), (client, clientEvents));
        }

        // The reliable count can be waited for because each of those messages must arrive. The
        // unreliable one cannot, since lost packets do not come back.
        rig.PumpUntil(() => clientEvents.Received.Count(r => r.Channel == 0) == 200, (server, serverEvents), (client, clientEvents));
        // Another 200 ms lets unreliable packets still in flight arrive; latency and jitter
        // together are 90 ms.
        for (int i = 0; i < 20; i++)
        {
            rig.Step((client, clientEvents));
        }
        int[] reliable = clientEvents.Received.Where(r => r.Channel == 0).Select(r => BitConverter.ToInt32(r.Data)).ToArray();
        int[] unreliable = clientEvents.Received.Where(r => r.Channel == 1).Select(r => BitConverter.ToInt32(r.Data)).ToArray();
        Assert.Equal(Enumerable.Range(0, 200), reliable);
        // A loss rate of 0.2 leaves about 160 of 200, and packets overtaken by newer ones are
        // dropped as well, hence the wide lower bound. The upper bound of 180 shows that some
        // really were lost.
        Assert.InRange(unreliable.Length, 60, 180);
        // Compares each number with the next. 3, 5, 9 passes, while 3, 5, 4 and 3, 5, 5 both fail,
        // so late packets and duplicates are caught alike.
        Assert.True(unreliable.Zip(unreliable.Skip(1)).All(p => p.First < p.Second), "sequenced channel delivered an old packet");
    }
}
