using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using LiteNetLib;

namespace Korvo.Engine.Tests.Net;

// With the other "udp" tests: the transport library's log is one per process, drained by whichever UDP transport polls.

/// <summary>What a connected client's bad bytes cost it, and what they cost the host's log.</summary>
[Collection("udp")]
public class PeerMisbehaviourTests
{
    [Theory]
    [InlineData(Channels.DefaultReliable, false)]
    [InlineData(Channels.DefaultUnreliable, true)]
    public void ABrokenMessageCostsTheSenderItsConnectionOnlyOnTheReliableChannel(int channel, bool staysConnected)
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        TestUnit me = NetHarness.PlayerOf(a);
        byte[] truncated = RemoteOperationTests.CommandBytes(me, nameof(TestUnit.CmdHit), w => w.Write((byte)5))[..^1];
        Assert.True(NetHarness.Net(a).client.connection!.SendBytes(truncated, channel));
        net.Step(5);
        Assert.Equal(staysConnected, NetHarness.Net(a).client.isConnected);
        Assert.True(net.Host.Log.ContainsPart("Malformed Command message"));
    }

    [Fact]
    public void AFloodOfRefusedCommandsIsOneLogLineASecondWithACount()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit bOnA = NetHarness.CopyIn<TestUnit>(a, NetHarness.PlayerOf(b))!;
        byte[] forged = RemoteOperationTests.CommandBytes(bOnA, nameof(TestUnit.CmdHit), w =>
        {
            w.Write((byte)100);
            w.Write(1);
            w.Write(Vector3.One);
        });
        int before = net.Host.Log.Lines.Count;

        // 6,000 commands for an object a does not own, over three seconds (within the message rate).
        for (int frame = 0; frame < 180; frame++)
        {
            for (int i = 0; i < 34; i++)
            {
                NetHarness.Net(a).client.connection!.SendBytes(forged, Channels.DefaultReliable);
            }

            net.Step();
        }

        string[] lines = net.Host.Log.Lines.Skip(before).Select(l => l.Text).Where(t => t.Contains("does not own the object", StringComparison.Ordinal)).ToArray();
        Assert.InRange(lines.Length, 2, 5);
        Assert.Contains(lines, l => l.Contains("more like it not logged", StringComparison.Ordinal));
        Assert.True(NetHarness.Net(a).client.isConnected);
    }

    [Fact]
    public void TheTransportLibrarysOwnLinesGoToTheLogRateLimitedNeverToTheConsole()
    {
        var log = new Log();
        using var transport = new UdpTransport("127.0.0.1") { Log = log };
        Assert.Equal(NetworkError.Ok, transport.StartServer(0, new NetworkLimits()));
        TextWriter console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            for (int i = 0; i < 5000; i++)
            {
                NetDebug.Logger.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
            }

            transport.Poll(new RecordingTransportHandler());
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.DoesNotContain("DataReceived: bad!", captured.ToString(), StringComparison.Ordinal);
        Assert.InRange(log.Lines.Count(l => l.Text.StartsWith("Transport: [NM] DataReceived: bad!", StringComparison.Ordinal)), 1, 2);
        Assert.Contains(log.Lines, l => l.Text.Contains("more lines from the transport library not logged", StringComparison.Ordinal));
    }
}
