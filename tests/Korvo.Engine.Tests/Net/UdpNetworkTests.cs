/*
 * Runs a host and two clients over loopback sockets through play and shutdown, through local
 * discovery, and through three seconds of malformed traffic. The harness steps the worlds, and a
 * call on a networked object is made inside the Enter scope of the world that holds that copy.
 * Results cross real sockets, so the tests step until a condition holds before they assert. The
 * bad traffic comes from a fuzzer that sends raw datagrams and drives four connected peers, each
 * of which starts a new transport after it is dropped.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Reflection;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Tests.Net;

/// <summary>Real sockets on 127.0.0.1 only.</summary>
[Collection("udp")]
public class UdpNetworkTests
{
    [Fact]
    public void HostAndTwoClientsPlayOverUdp()
    {
        using var net = new NetHarness(udp: true);
        net.StartHost();
        Assert.True(NetworkSystem.Of(net.Host).server.listenPort > 0);
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate, c => c.HP = 60);
        net.StepUntil(() => NetHarness.CopyIn<TestUnit>(b, crate) != null);
        // Being the first event, this shows that the spawned HP of 60 was in place before the
        // start callback ran and that no hook entry came earlier.
        Assert.Equal("start-client HP=60 name=", NetHarness.CopyIn<TestUnit>(b, crate)!.Events[0]);

        TestUnit aPlayer = NetHarness.PlayerOf(a);
        using (a.Enter())
        {
            aPlayer.CmdHit(10, 3, Vector3.UnitX);
        }

        TestUnit aOnB = NetHarness.CopyIn<TestUnit>(b, aPlayer)!;
        // Three separate effects of one command are awaited: the HP of 100 - 10 = 90 on the other
        // client, the RPC's text there, and the same HP back on the caller.
        net.StepUntil(() => aOnB.HP == 90 && aOnB.Events.Contains("rpc hit 10 by 3 at 1") && aPlayer.HP == 90);

        using (net.Host.Enter())
        {
            // The connection has to be the host's own object for client a, so it is taken from the
            // host's copy of a's player and not from the copy in a's world.
            crate.TargetSecret(NetHarness.CopyIn<TestUnit>(net.Host, aPlayer)!.connectionToClient!, "udp");
            crate.RpcPing(1);
        }

        net.StepUntil(() => NetHarness.CopyIn<TestUnit>(a, crate)!.Events.Contains("secret udp") && NetHarness.CopyIn<TestUnit>(b, crate)!.Events.Contains("ping 1"));

        // The host stops: both clients hear it and stop themselves from inside their transport's events.
        using (net.Host.Enter())
        {
            NetHarness.ManagerOf(net.Host).StopHost();
        }

        net.StepUntil(() => !NetworkSystem.Of(a).client.active && !NetworkSystem.Of(b).client.active);
        Assert.Empty(NetworkSystem.Of(a).client.objects);
    }

    [Fact]
    public void AHostAnswersLocalDiscoveryWithItsNameGamePortAndPlayers()
    {
        using var net = new NetHarness(udp: true);
        NetworkManager manager = NetHarness.ManagerOf(net.Host);
        manager.useDiscovery = true;
        // With port 0 the real port is known only after the host has started, which is why the
        // request below reads discovery.LocalPort.
        manager.discoveryPort = 0;
        manager.matchName = "Marrowfen room";
        net.StartHost();
        net.AddClient();
        using var finder = new Korvo.Engine.Net.Discovery.NetworkDiscovery("127.0.0.1");
        Assert.True(finder.StartAsClient());
        Assert.True(finder.SendRequest(manager.discovery!.LocalPort, "127.0.0.1"));
        net.StepUntil(() =>
        {
            // Stepping the harness does not drive the finder, so the condition polls it on each
            // try.
            finder.Poll();
            return finder.Hosts.Count == 1;
        });
        // The port in the answer is the game server's, not the one discovery listens on. The 2
        // counts the host's own player and the one client.
        Assert.Equal(new Korvo.Engine.Net.Discovery.DiscoveredHost("127.0.0.1", NetworkSystem.Of(net.Host).server.listenPort, "Marrowfen room", 2, manager.maxConnections), finder.Hosts.Single());
        using (net.Host.Enter())
        {
            manager.StopHost();
        }

        Assert.Null(manager.discovery);
    }

    [Fact]
    public void FuzzedPacketsLeaveTheHostUpAndOtherClientsPlaying()
    {
        using var net = new NetHarness(udp: true);
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        NetworkServer server = NetworkSystem.Of(net.Host).server;
        int port = server.listenPort;
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        TestUnit bOnHost = NetHarness.CopyIn<TestUnit>(net.Host, NetHarness.PlayerOf(b))!;
        // The targets are the host's copies of the objects spawned so far, taken once as an array,
        // so the crafted commands name objects that exist.
        var fuzz = new Fuzzer(port, seed: 1234, targets: server.objects.Values.Select(i => i.GetComponent<TestUnit>()!).ToArray());
        // Collects, lets finalizers run and collects again, so the baseline holds little besides
        // live objects. The same sequence runs before the second reading to keep the two
        // comparable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(forceFullCollection: true);

        var watch = Stopwatch.StartNew();
        int round = 0;
        int confirmed = 0;
        string expected = string.Empty;
        while (watch.Elapsed < TimeSpan.FromSeconds(3))
        {
            // A burst of 40 sends 40 raw datagrams plus 10 messages for each connected peer, at
            // most 80 in all, before the worlds get one step.
            fuzz.Burst(40);
            net.Step();
            round++;

            // a keeps playing: each new name it sets reaches b through the host.
            if (NetHarness.CopyIn<TestUnit>(b, aPlayer)?.UserName == expected)
            {
                confirmed++;
                expected = "a" + round;
                using (a.Enter())
                {
                    aPlayer.CmdSetName(expected);
                }
            }
        }

        // The flood ends before the last name is awaited, so that wait tests recovery and not
        // throughput.
        fuzz.Dispose();
        net.StepUntil(() => NetHarness.CopyIn<TestUnit>(b, aPlayer)?.UserName == expected);
        Assert.True(server.active);
        Assert.True(NetworkSystem.Of(a).client.isConnected && NetworkSystem.Of(b).client.isConnected);
        Assert.True(confirmed > 5, $"only {confirmed} names got through in {round} frames while fuzzing");
        // The host may log refused messages, but a line containing "Exception: " would mean that
        // one of them threw.
        Assert.DoesNotContain(net.Host.Log.Lines, l => l.Text.Contains("Exception: ", StringComparison.Ordinal));
        Assert.True(fuzz.Sent > 2000, $"only {fuzz.Sent} packets sent");
        Assert.True(fuzz.Disconnects > 0, "malformed messages never cost an attacker its connection");

        // Forged commands for objects the attackers do not own changed nothing.
        Assert.Equal(100, bOnHost.HP);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < 64L * 1024 * 1024, $"memory grew by {(after - before) / 1024 / 1024} MB");
        // Three connections are the host's own and those of a and b. The server notices the
        // fuzzer's peers leaving only with time, hence the wait.
        net.StepUntil(() => server.connections.Count == 3);
    }

    /// <summary>Raw garbage datagrams plus connected peers that send malformed, oversized and forged messages.</summary>
    private sealed class Fuzzer : IDisposable
    {
        private readonly int _port;
        /// <summary>
        /// The seed fixes the sequence of random choices, but not how many are made, since the test
        /// runs by the clock.
        /// </summary>
        private readonly Random _random;
        private readonly TestUnit[] _targets;
        /// <summary>
        /// This socket performs no handshake, so its datagrams reach the host from an endpoint
        /// without a connection.
        /// </summary>
        private readonly UdpClient _raw = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly Attacker[] _attackers;
        private readonly IPEndPoint _target;

        public Fuzzer(int port, int seed, TestUnit[] targets)
        {
            _port = port;
            _random = new Random(seed);
            _targets = targets;
            _target = new IPEndPoint(IPAddress.Loopback, port);
            _attackers = Enumerable.Range(0, 4).Select(_ => new Attacker(port)).ToArray();
        }

        public long Sent { get; private set; }

        public int Disconnects => _attackers.Sum(a => a.Disconnects);

        public void Burst(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Lengths run from 0 to 1399. The check for an empty array below guards the write
                // to raw[0].
                byte[] raw = new byte[_random.Next(0, 1400)];
                _random.NextBytes(raw);
                if (raw.Length > 0 && _random.Next(2) == 0)
                {
                    // A plausible LiteNetLib header byte with garbage behind it.
                    raw[0] = (byte)_random.Next(0, 20);
                }

                _raw.Send(raw, raw.Length, _target);
                Sent++;
            }

            foreach (Attacker attacker in _attackers)
            {
                // Polled even while unconnected, because polling is what completes a connection or
                // replaces a dropped transport.
                attacker.Poll();
                if (!attacker.Connected)
                {
                    continue;
                }

                for (int i = 0; i < count / 4; i++)
                {
                    byte[] message = Craft();
                    // Messages of 900 bytes or more go on the reliable channel, since the
                    // unreliable one refuses what does not fit a datagram. Smaller ones go
                    // unreliable one time in three.
                    int channel = message.Length < 900 && _random.Next(3) == 0 ? Channels.DefaultUnreliable : Channels.DefaultReliable;
                    attacker.Send(message, channel);
                    // Counts attempts: the result of the send is not looked at.
                    Sent++;
                }
            }
        }

        public void Dispose()
        {
            _raw.Dispose();
            foreach (Attacker attacker in _attackers)
            {
                attacker.Dispose();
            }
        }

        private byte[] Craft()
        {
            TestUnit target = _targets[_random.Next(_targets.Length)];
            var writer = new NetworkWriter();
            // Next(7) gives 0 to 6, so each shape is equally likely and the default case stands
            // for 6 alone.
            switch (_random.Next(7))
            {
                case 0:
                    // Random bytes.
                    byte[] junk = new byte[_random.Next(0, 300)];
                    _random.NextBytes(junk);
                    return junk;
                case 1:
                    // Unknown type numbers, reserved and custom.
                    writer.Write((ushort)_random.Next(0, 65536));
                    writer.Write(_random.Next());
                    return writer.ToArray();
                case 2:
                    // A command for an object it does not own.
                    return RemoteOperationTests.CommandBytes(target, nameof(TestUnit.CmdHit), w =>
                    {
                        w.Write((byte)100);
                        w.Write(1);
                        w.Write(Vector3.One);
                    });
                case 3:
                    // A truncated command.
                    byte[] full = RemoteOperationTests.CommandBytes(target, nameof(TestUnit.CmdSetName), w => w.Write("x"));
                    // Keeps at least two bytes, room for the leading type number, and at most one
                    // less than the full length. A 12-byte command is cut to between 2 and 11
                    // bytes.
                    return full[..Math.Max(2, _random.Next(full.Length))];
                case 4:
                    // An over-long string argument.
                    return RemoteOperationTests.CommandBytes(target, nameof(TestUnit.CmdPoke), w => w.WritePackedUInt32(uint.MaxValue));
                case 5:
                    // Oversized.
                    return new byte[70 * 1024];
                default:
                    // A valid header, garbage after it.
                    writer.Write((ushort)_random.Next(1, 48));
                    byte[] tail = new byte[_random.Next(0, 64)];
                    _random.NextBytes(tail);
                    writer.WriteBytes(tail);
                    return writer.ToArray();
            }
        }
    }

    private sealed class Attacker : IDisposable
    {
        private readonly int _port;
        private readonly RecordingTransportHandler _events = new();
        private UdpTransport _transport = new("127.0.0.1");
        private readonly List<System.Threading.Tasks.Task> _closing = new();
        private int _seenDisconnects;

        public Attacker(int port)
        {
            _port = port;
            Start();
        }

        public bool Connected { get; private set; }

        public int Disconnects { get; private set; }

        public void Poll()
        {
            _transport.Poll(_events);
            if (_events.Connected.Count > 0)
            {
                Connected = true;
                _events.Connected.Clear();
            }

            // Disconnected events are kept and compared with the number already seen, while
            // Connected is cleared after use. Testing this second leaves the peer unconnected if
            // both events arrive in one poll.
            if (_events.Disconnected.Count > _seenDisconnects)
            {
                _seenDisconnects = _events.Disconnected.Count;
                Disconnects++;
                Connected = false;
                // Stopping a socket waits for its threads: do it aside, the fuzzing goes on.
                UdpTransport old = _transport;
                // Drops finished tasks, so the list does not grow with each reconnect.
                _closing.RemoveAll(t => t.IsCompleted);
                _closing.Add(System.Threading.Tasks.Task.Run(old.Dispose));
                _transport = new UdpTransport("127.0.0.1");
                Start();
            }
        }

        /// <summary>
        /// Sends on the fixed id 1 for the transport's single connection, not on the id its
        /// Connected event reported.
        /// </summary>
        public void Send(byte[] message, int channel) => _transport.Send(1, message, channel);

        public void Dispose()
        {
            _transport.Dispose();
            // Waits for the disposals still running aside, so those sockets are closed before the
            // test goes on.
            System.Threading.Tasks.Task.WaitAll(_closing.ToArray());
            _closing.Clear();
        }

        private void Start() => _transport.StartClient("127.0.0.1", _port, new NetworkLimits { MaxMessageBytes = 1024 * 1024 });
    }
}
