/*
 * Checks that a shot described only by origin, direction, item index and seed is replayed
 * identically on a host and two clients, while damage is applied once. The shooter's client fires,
 * the worlds are stepped, and the rays recorded by each peer's caster are compared before the
 * target's hit points are read everywhere.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class SeededShotTests
{
    [Fact]
    public void AClientsShotByItemIndexIsTracedTheSameOnEveryPeerAndCountsOnce()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World shooterWorld = peers.AddClient();
        World watcher = peers.AddClient();
        CharacterSystem shooter = GamePeers.Mine(shooterWorld);
        CharacterSystem target = GamePeers.Mine(peers.Host);
        // The shot starts 5 m behind the target and 1.1 m up, so firing along +Z passes through
        // its body.
        Vector3 origin = target.transform.position + new Vector3(0f, 1.1f, -5f);
        using (shooterWorld.Enter())
        {
            shooter.DoDamageByItemIndex(origin, Vector3.UnitZ, TestCatalogue.Rifle, 77);
            // The same call with the ammo item must trace nothing, which is why three rays are
            // expected below and not more.
            shooter.DoDamageByItemIndex(origin, Vector3.UnitZ, TestCatalogue.Ammo, 77);
        }

        peers.Step(10);
        var traces = peers.All.Select(w => GamePeers.CopyIn<TestRayCaster>(w, shooter).Traced.ToArray()).ToArray();
        Assert.Equal(3, traces[0].Length);
        Assert.All(traces, t => Assert.Equal(traces[0], t));
        Assert.Contains(traces[0], ray => ray.Direction != Vector3.UnitZ);
        Assert.Equal(3, traces[0].Select(ray => ray.Direction).Distinct().Count());

        // Every peer traced the hits, but hit points changed once: by the server's three pellets of 30 each.
        int hits = GamePeers.CopyIn<TestRayCaster>(peers.Host, shooter).Delivered.Count;
        Assert.InRange(hits, 1, 3);
        foreach (World world in peers.All)
        {
            // With two pellets on target, for example, each peer must show 100 - 60 = 40; damage
            // dealt again by a client would give less.
            Assert.Equal(100 - 30 * hits, GamePeers.CopyIn<CharacterSystem>(world, target).HP);
        }
    }
}
