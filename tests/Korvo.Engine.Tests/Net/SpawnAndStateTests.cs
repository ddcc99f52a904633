/*
 * Checks how networked objects appear, change and vanish across a host and its clients. Most tests
 * spawn an object on the host, often setting fields in a callback first, change it inside the
 * host's world, step the harness, and compare the client's copy. The Events list on each copy
 * records callbacks in order, so a test can tell full state, which arrives without a change
 * handler, from a delta, which runs one. Two tests use a plain World to look at the serialized
 * bytes and at objects with no network at all.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Engine.Tests.Net;

public class SpawnAndStateTests
{
    [Fact]
    public void HostAndClientsGetPlayersWithOwnershipFlags()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();

        TestUnit hostPlayer = NetHarness.PlayerOf(net.Host);
        TestUnit aPlayer = NetHarness.PlayerOf(a);
        Assert.True(hostPlayer.isServer && hostPlayer.isClient && hostPlayer.isLocalPlayer && hostPlayer.hasAuthority);
        // The whole list is compared, so order and number of callbacks both count: server start
        // comes first, then client start, authority and local player.
        Assert.Equal(new[] { "start-server", "start-client HP=100 name=", "start-authority", "start-local-player" }, hostPlayer.Events);
        Assert.True(aPlayer.isClient && aPlayer.isLocalPlayer && aPlayer.hasAuthority && !aPlayer.isServer);

        // The host's copy of a's player: owned by a's connection, not the host's to control.
        TestUnit aOnHost = NetHarness.CopyIn<TestUnit>(net.Host, aPlayer)!;
        Assert.False(aOnHost.isLocalPlayer);
        Assert.False(aOnHost.hasAuthority);
        // The copy must refer to the very connection listed by the server, found here by its id.
        Assert.Equal(aOnHost.connectionToClient, NetHarness.Net(net.Host).server.connections.Single(c => c.connectionId == aOnHost.connectionToClient!.connectionId));

        // b sees both other players, neither as its own.
        TestUnit aOnB = NetHarness.CopyIn<TestUnit>(b, aPlayer)!;
        Assert.False(aOnB.isLocalPlayer || aOnB.hasAuthority);
        Assert.Equal(3, NetHarness.Net(b).client.objects.Count);
        Assert.Equal(3, NetHarness.ManagerOf(net.Host).numPlayers);
    }

    [Fact]
    public void SpawnCarriesFullStateBeforeStartClientAndLateJoinersGetTheCurrentState()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        // The callback sets the fields before the object is spawned, so they travel in the spawn
        // message itself.
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate, c =>
        {
            c.HP = 50;
            c.UserName = "box";
            c.Spot = new Vector3(1, 2, 3);
        });
        net.Step(2);
        TestUnit onA = NetHarness.CopyIn<TestUnit>(a, crate)!;
        // This is the only event: the values were in place when the client started, and no change
        // handler ran for them.
        Assert.Equal(new[] { "start-client HP=50 name=box" }, onA.Events);
        Assert.Equal(new Vector3(1, 2, 3), onA.Spot);

        // A delta: the host's handler runs at once while the field still holds the old value; the client's
        // handler runs instead of assigning.
        using (net.Host.Enter())
        {
            crate.HP = 40;
        }

        // No step has happened yet, so this entry comes from the host's own setter.
        Assert.Contains("hook 50->40", crate.Events);
        Assert.Equal(40, crate.HP);
        net.Step(2);
        Assert.Equal(40, onA.HP);
        Assert.Equal("hook 50->40", onA.Events.Last());

        // A late joiner gets the current full state directly: no handler.
        World b = net.AddClient();
        // No extra step is needed: when AddClient returns, b already has its copy of the crate.
        TestUnit onB = NetHarness.CopyIn<TestUnit>(b, crate)!;
        Assert.Equal(new[] { "start-client HP=40 name=box" }, onB.Events);
    }

    [Fact]
    public void SubclassFieldsFollowTheBaseAndASharedBitSendsBoth()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        // The callback sets a field of the subclass and one that shares a change bit with the base
        // class, so the first check covers full state and the second a delta.
        TestHero hero = NetHarness.Spawn<TestHero>(net.Host, NetHarness.HeroTemplate, h =>
        {
            h.CharacterKey = "k1";
            h.Armour = 3;
        });
        net.Step(2);
        TestHero onA = NetHarness.CopyIn<TestHero>(a, hero)!;
        Assert.Equal(("k1", (byte)3), (onA.CharacterKey, onA.Armour));

        using (net.Host.Enter())
        {
            hero.Armour = 9;
        }

        net.Step(2);
        Assert.Equal(9, onA.Armour);

        // Armour shares HP's change bit: the delta carried HP too, so the client's HP handler ran.
        Assert.Equal("hook 100->100", onA.Events.Last());
    }

    [Fact]
    public void TheFullStateAndDeltasHaveTheDeclaredWireOrder()
    {
        using var world = new World("wire");
        using (world.Enter())
        {
            // The object is never spawned: OnSerialize is called directly, so its bytes can be
            // compared without any messages around them.
            TestHero hero = EngineObject.Instantiate(NetHarness.HeroTemplate).GetComponent<TestHero>()!;
            hero.HP = 200;
            hero.Team = -1;
            hero.UserName = "Ana";
            hero.Spot = new Vector3(1, 2, 3);
            hero.CharacterKey = "k";
            hero.Armour = 7;
            var full = new NetworkWriter();
            hero.OnSerialize(full, initialState: true);
            var expected = new NetworkWriter();
            expected.WritePackedUInt32(200);
            // Team is -1 and goes out as an unsigned packed number, so it becomes 4294967295 on
            // the wire.
            expected.WritePackedUInt32(uint.MaxValue);
            expected.Write("Ana");
            expected.Write(new Vector3(1, 2, 3));
            // The subclass fields start here, after all the fields of the base class.
            expected.Write("k");
            expected.WritePackedUInt32(7);
            Assert.Equal(expected.ToArray(), full.ToArray());

            // A delta: the mask, then only the changed fields in the same order (bit 1 carries HP and Armour).
            hero.ClearAllDirtyBits();
            hero.Armour = 8;
            hero.UserName = "Bo";
            var delta = new NetworkWriter();
            Assert.True(hero.OnSerialize(delta, initialState: false));
            // Empties the writer so that it can be reused for the delta.
            expected.Reset();
            // The mask is 5: Armour set bit 1 and UserName set bit 4. HP is written with its
            // unchanged 200, while Team, Spot and CharacterKey are left out.
            expected.WritePackedUInt64(1 | 4);
            expected.WritePackedUInt32(200);
            expected.Write("Bo");
            expected.WritePackedUInt32(8);
            Assert.Equal(expected.ToArray(), delta.ToArray());
        }
    }

    [Fact]
    public void DeltasRespectTheSendIntervalAndCustomStateTravels()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        // The interval is set before the spawn, so it already applies to the first delta.
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CustomTemplate, c => c.sendInterval = 0.5f);
        TestCustomState custom = crate.GetComponent<TestCustomState>()!;
        using (net.Host.Enter())
        {
            custom.AddStep(4);
            custom.AddStep(-2);
        }

        net.Step(2);
        TestUnit onA = NetHarness.CopyIn<TestUnit>(a, crate)!;
        TestCustomState customOnA = onA.GetComponent<TestCustomState>()!;
        Assert.Equal(new[] { 4, -2 }, customOnA.Path);

        // Runs from 90 down to 81, one change and one step each, so the last value is 81.
        for (byte hp = 90; hp > 80; hp--)
        {
            using (net.Host.Enter())
            {
                crate.HP = hp;
            }

            net.Step();
        }

        // Ten changes within half a second: at most two deltas reach the client (one at once, one when due).
        Assert.InRange(onA.Events.Count(e => e.StartsWith("hook", System.StringComparison.Ordinal)), 1, 2);
        // Values in between may be skipped, but once the interval has passed the client must hold
        // the latest one.
        net.Step(40);
        Assert.Equal(81, onA.HP);

        using (net.Host.Enter())
        {
            custom.AddStep(7);
        }

        net.Step(40);
        // Only the new step is added: the path is neither repeated nor replaced, and HP is
        // untouched by this delta.
        Assert.Equal(new[] { 4, -2, 7 }, customOnA.Path);
        Assert.Equal(81, onA.HP);
    }

    [Fact]
    public void StateAndCallsArriveInOrderUnderLatencyJitterAndLoss()
    {
        // The fixed seed makes the simulated delays, losses and reordering repeatable from run to
        // run.
        var options = new Korvo.Engine.Net.Transport.MemoryNetworkOptions { Seed = 3, LatencySeconds = 0.08, JitterSeconds = 0.05, LossRate = 0.3, ReorderRate = 0.3 };
        using var net = new NetHarness(options);
        net.StartHost();
        World a = net.AddClient();
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate, c => c.HP = 90);
        // Goes from 89 to 61, which is 29 rounds. Each one sends a state change and a call with
        // the same number, so the calls can be told apart later.
        for (byte hp = 89; hp > 60; hp--)
        {
            using (net.Host.Enter())
            {
                crate.HP = hp;
                crate.RpcHit(hp, 0, Vector3.Zero);
            }

            net.Step();
        }

        net.StepUntil(() => NetHarness.CopyIn<TestUnit>(a, crate)?.HP == 61);
        TestUnit onA = NetHarness.CopyIn<TestUnit>(a, crate)!;
        // Splitting "rpc hit 89 by 0 at 0" on spaces puts the number at index 2.
        int[] hits = onA.Events.Where(e => e.StartsWith("rpc hit", System.StringComparison.Ordinal)).Select(e => int.Parse(e.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Range gives 61 to 89 and Reverse turns it into 89 down to 61. Equality means that no
        // call was lost, doubled or overtaken by a later one.
        Assert.Equal(Enumerable.Range(61, 29).Reverse(), hits);
        // The object starts with the 90 it was spawned with, although the host had moved on while
        // the message was under way.
        Assert.Equal("start-client HP=90 name=", onA.Events[0]);
    }

    [Fact]
    public void NetworkedTemplatesWorkOfflineAndUnspawned()
    {
        // No network at all: a menu preview.
        using var world = new World("offline");
        using (world.Enter())
        {
            TestUnit preview = EngineObject.Instantiate(NetHarness.CrateTemplate).GetComponent<TestUnit>()!;
            preview.HP = 10;
            preview.CmdSetName("preview");
            preview.CmdHit(3, -1, Vector3.One);
            // Without a network there is no connection to pass, so the call has to cope with null.
            preview.TargetSecret(null!, "x");
            world.Step(0.02f);
            // Both commands ran locally: the name was set, and the hit of 3 took HP from 10 to 7.
            Assert.Equal(("preview", (byte)7), (preview.UserName, preview.HP));
            Assert.Contains("rpc hit 3 by -1 at 1", preview.Events);
            Assert.False(preview.isServer || preview.isClient || preview.hasAuthority);
            EngineObject.Destroy(preview.gameObject);
            world.Step(0.02f);
            Assert.True(preview.IsDestroyed);
        }

        // A host world, but the object is never spawned: still local.
        using var net = new NetHarness();
        net.StartHost();
        using (net.Host.Enter())
        {
            TestUnit local = EngineObject.Instantiate(NetHarness.CrateTemplate).GetComponent<TestUnit>()!;
            local.CmdSetName("local");
            Assert.Equal("local", local.UserName);
            // An object gets its network id by being spawned, so this one still has the empty id.
            Assert.True(local.netId.IsEmpty());
        }
    }

    [Fact]
    public void DestroyOnTheServerRemovesEverywhereAndAClientsDestroyDoesNothing()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        World b = net.AddClient();
        TestUnit crate = NetHarness.Spawn<TestUnit>(net.Host, NetHarness.CrateTemplate);
        net.Step(2);
        TestUnit onA = NetHarness.CopyIn<TestUnit>(a, crate)!;
        TestUnit onB = NetHarness.CopyIn<TestUnit>(b, crate)!;

        using (a.Enter())
        {
            // Three ways of destroying are tried: at once, after a delay, and by removing the
            // identity component immediately. The steps below give the delayed one time to come
            // due, and the object must survive all three.
            EngineObject.Destroy(onA.gameObject);
            EngineObject.Destroy(onA.gameObject, 0.1f);
            EngineObject.DestroyImmediate(onA.GetComponent<NetworkIdentity>());
        }

        net.Step(20);
        Assert.False(onA.IsDestroyed);

        using (net.Host.Enter())
        {
            EngineObject.Destroy(crate.gameObject);
        }

        net.Step(2);
        Assert.True(crate.IsDestroyed && onA.IsDestroyed && onB.IsDestroyed);
        Assert.Contains("network-destroy", onB.Events);
        // The host is server and client for the same object, so it must report the removal once,
        // not once per role.
        Assert.Equal(1, crate.Events.Count(e => e == "network-destroy"));
        // The id is still readable on the destroyed crate, and the client's table must no longer
        // contain it.
        Assert.False(NetHarness.Net(a).client.objects.ContainsKey(crate.netId));
    }
}
