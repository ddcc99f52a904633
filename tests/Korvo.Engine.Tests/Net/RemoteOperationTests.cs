/*
 * Checks remote operations between a host and its clients, each peer being a World of its own
 * inside one NetHarness. A test enters a world, calls an operation on that world's copy of an
 * object, steps the harness so messages travel, and then reads the Events and state of the copies
 * elsewhere. Asserting before a step shows what ran at once; asserting after it shows what came
 * over the network. Two tests skip the normal call path and send hand-built command bytes, and the
 * last one inspects declarations without any network.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Reflection;

namespace Korvo.Engine.Tests.Net;

public class RemoteOperationTests
{
    [Fact]
    public void CommandsAndCallsGoBothWaysAndTheHostRunsItsOwnAtOnce()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        TestUnit aOnHost = NetHarness.CopyIn<TestUnit>(net.Host, aPlayer)!;
        TestUnit aOnB = NetHarness.CopyIn<TestUnit>(b, aPlayer)!;

        // Client to server: the command runs on the host only, its state change reaches everyone.
        using (a.Enter())
        {
            aPlayer.CmdSetName("Ana");
        }

        // Calling the command changes nothing on the caller: the name is still empty here and
        // arrives only as state from the server.
        Assert.Equal(string.Empty, aPlayer.UserName);
        net.Step(3);
        Assert.Contains("cmd Ana", aOnHost.Events);
        Assert.DoesNotContain("cmd Ana", aPlayer.Events);
        Assert.Equal("Ana", aPlayer.UserName);
        Assert.Equal("Ana", aOnB.UserName);

        // A command whose body calls a client call: the host's own client runs it at once, the others later.
        using (a.Enter())
        {
            aPlayer.CmdHit(30, 5, new Vector3(2, 0, 0));
        }

        net.Step(10);
        foreach (TestUnit copy in new[] { aPlayer, aOnHost, aOnB })
        {
            // Exactly one matters most on the host, which is server and client at once and must
            // not run the call a second time. The hit of 30 takes HP from 100 to 70 on each copy.
            Assert.Equal(1, copy.Events.Count(e => e == "rpc hit 30 by 5 at 2"));
            Assert.Equal(70, copy.HP);
        }

        // The host issues a command on an object it does not own: it runs there at once.
        using (net.Host.Enter())
        {
            aOnHost.CmdSetName("renamed");
        }

        // Asserted without a step in between, which is what proves that the command ran
        // immediately.
        Assert.Equal("renamed", aOnHost.UserName);

        // Unreliable channel call.
        using (net.Host.Enter())
        {
            aOnHost.RpcPing(9);
        }

        net.Step(3);
        Assert.Contains("ping 9", aOnB.Events);
    }

    [Fact]
    public void TargetedCallsReachOnlyTheirClientAndRunLocallyForTheHost()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate);
        net.Step(2);
        // A targeted call needs the server's connection to the client, so it is taken from the
        // host's copy of a's player, not from a's own world.
        NetworkConnection toA = NetHarness.CopyIn<TestUnit>(net.Host, NetHarness.PlayerOf(a))!.connectionToClient!;
        NetworkConnection toHost = NetHarness.PlayerOf(net.Host).connectionToClient!;
        using (net.Host.Enter())
        {
            crate.TargetSecret(toA, "for a");
            crate.TargetSecret(toHost, "for host");
        }

        // Checked before stepping: the call aimed at the host's own client has already run on the
        // host's object.
        Assert.Contains("secret for host", crate.Events);
        net.Step(3);
        Assert.Contains("secret for a", NetHarness.CopyIn<TestUnit>(a, crate)!.Events);
        Assert.DoesNotContain(NetHarness.CopyIn<TestUnit>(b, crate)!.Events, e => e.StartsWith("secret", System.StringComparison.Ordinal));
        Assert.DoesNotContain("secret for a", crate.Events);
    }

    [Fact]
    public void ObjectArgumentsResolveOnTheReceivingPeer()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate);
        net.Step(2);
        // The name is changed on the host's object only. The command passes a's copy of the crate,
        // so finding this name in the host's event shows that the argument was resolved to the
        // host's object.
        crate.gameObject.name = "the crate";
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        using (a.Enter())
        {
            aPlayer.CmdTouch(NetHarness.CopyIn<TestUnit>(a, crate)!.gameObject);
            // A null object argument is legal: the command still runs and receives null.
            aPlayer.CmdTouch(null!);
        }

        net.Step(3);
        TestUnit aOnHost = NetHarness.CopyIn<TestUnit>(net.Host, aPlayer)!;
        Assert.Equal(new[] { "touch the crate", "touch nothing" }, aOnHost.Events.Where(e => e.StartsWith("touch", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void TheServerRefusesCommandsForObjectsTheSenderDoesNotOwn()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        TestUnit aOnHost = NetHarness.CopyIn<TestUnit>(net.Host, aPlayer)!;
        TestUnit aOnB = NetHarness.CopyIn<TestUnit>(b, aPlayer)!;

        // The client side refuses first.
        using (b.Enter())
        {
            aOnB.CmdSetName("hijack");
        }

        // The refusal is logged in b's world, because the call is stopped there.
        Assert.True(b.Log.ContainsPart("without authority"));

        // A forged command from b's connection: the server drops it with one line and b stays connected.
        SendRaw(b, CommandBytes(aOnB, nameof(TestUnit.CmdSetName), w => w.Write("hijack")));
        net.Step(3);
        Assert.Equal(string.Empty, aOnHost.UserName);
        Assert.Equal(1, net.Host.Log.Lines.Count(l => l.Text.Contains("refused: that connection does not own the object", System.StringComparison.Ordinal)));
        Assert.True(NetHarness.Net(b).client.isConnected);

        // A command that allows any client is accepted from b.
        using (b.Enter())
        {
            // Called on the same copy that CmdSetName was refused on, so the difference lies in
            // the operation and not in who owns the object.
            aOnB.CmdPoke("b");
        }

        net.Step(3);
        Assert.Contains("poke b", aOnHost.Events);
    }

    [Fact]
    public void AMessageThatFailsToDecodeDisconnectsOnlyItsSender()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit bPlayer = NetHarness.PlayerOf(b);

        // b's own player, but the argument is cut short.
        byte[] full = CommandBytes(bPlayer, nameof(TestUnit.CmdHit), w =>
        {
            // The arguments follow the parameter order of CmdHit, with the vector last.
            w.Write((byte)5);
            w.Write(1);
            w.Write(Vector3.One);
        });
        // Dropping the last three bytes cuts into the vector. The object and operation are still
        // valid and b owns the player, so the failure can come only from decoding the arguments.
        SendRaw(b, full[..^3]);
        net.Step(5);
        Assert.False(NetHarness.Net(b).client.isConnected);
        Assert.True(net.Host.Log.ContainsPart("Malformed Command message"));
        // The host may already have removed b's player after the disconnect, so a missing copy
        // counts as unharmed; if it still exists, the hit must not have been applied.
        Assert.Equal(100, NetHarness.CopyIn<TestUnit>(net.Host, bPlayer)?.HP ?? 100);

        // a plays on.
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        using (a.Enter())
        {
            aPlayer.CmdSetName("still here");
        }

        net.Step(3);
        Assert.Equal("still here", aPlayer.UserName);
    }

    [Fact]
    public void OperationsDeclaredWrongAreReportedOnce()
    {
        NetworkBehaviourInfo info = NetworkBehaviourInfo.For(typeof(BadDeclarations));
        Assert.Contains(info.Errors, e => e.Contains("CmdOverloaded is overloaded", System.StringComparison.Ordinal));
        Assert.Contains(info.Errors, e => e.Contains("cannot send", System.StringComparison.Ordinal));
        Assert.Contains(info.Errors, e => e.Contains("single change bit", System.StringComparison.Ordinal));
        // Lookup is by name, so neither overload is usable. The next line shows that a valid
        // operation survives errors elsewhere in its class.
        Assert.Null(info.FindOperation(nameof(BadDeclarations.CmdOverloaded)));
        Assert.NotNull(info.FindOperation(nameof(BadDeclarations.RpcFine)));
        Assert.Null(info.FindOperation(nameof(BadDeclarations.TargetNotATarget)));
    }

    /// <summary>
    /// Builds a command message by hand, without calling the Cmd method, so the client's own
    /// authority check never runs. The header must be written in this order before the arguments.
    /// The operation has to exist in the behaviour's Info, since the lookup result is used without
    /// a null check.
    /// </summary>
    internal static byte[] CommandBytes(NetworkBehaviour behaviour, string operation, System.Action<NetworkWriter> arguments)
    {
        var writer = new NetworkWriter();
        writer.Write((ushort)MsgType.Command);
        writer.Write(behaviour.netId);
        writer.WritePackedUInt32(0);
        writer.Write(behaviour.Info.FindOperation(operation)!.Id);
        arguments(writer);
        return writer.ToArray();
    }

    /// <summary>
    /// Sends prepared bytes straight through the client's connection on the reliable channel. The
    /// assertion covers only the return value of SendBytes; how the server reacts shows after a
    /// step.
    /// </summary>
    internal static void SendRaw(World client, byte[] message) =>
        Assert.True(NetHarness.Net(client).client.connection!.SendBytes(message, Channels.DefaultReliable));

#pragma warning disable CA1822 // declarations under test
    /// <summary>
    /// Input for the declaration checks and never spawned. TwoBits uses 3, which is binary 11 and
    /// so two change bits; NotSendable has a valid single bit but a delegate type. RpcFine is the
    /// one operation expected to be accepted.
    /// </summary>
    private sealed class BadDeclarations : NetworkBehaviour
    {
        [SyncVar(3)]
        public int TwoBits { get; set => SetSyncVar(ref field, value); }

        [SyncVar(4)]
        public System.Action? NotSendable { get; set; }

        public void CmdOverloaded(int a)
        {
        }

        public void CmdOverloaded(string a)
        {
        }

        public void RpcFine(byte a)
        {
        }

        public void TargetNotATarget(int a)
        {
        }
    }
#pragma warning restore CA1822
}
