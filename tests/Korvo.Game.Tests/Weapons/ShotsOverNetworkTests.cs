using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using static Korvo.Game.Tests.Support.WeaponRig;

namespace Korvo.Game.Tests.Weapons;

public class ShotsOverNetworkTests
{
    [Fact]
    public void AClientsRifleShotSpreadsAndPassesThroughTheSameWayOnEveryPeerAndOnlyTheServerCountsIt()
    {
        using var peers = Peers();
        peers.StartHost();
        World middle = peers.AddClient();
        World shooterWorld = peers.AddClient();
        foreach (World world in peers.All)
        {
            Wall(world, new Vector3(-2f, 1f, 0f), new Vector3(0.3f, 3f, 3f));
        }

        // The shooter stands at x = 6 and aims along −X at body height: through the client at x = 3, then the host.
        CharacterSystem shooter = GamePeers.Mine(shooterWorld);
        var rifle = Hold<FPSWeaponEquipment>(peers, shooterWorld, TestCatalogue.Rifle);
        Transform eye = shooter.transform.Find("Eye")!;
        In(shooterWorld, () =>
        {
            eye.position = shooter.transform.position + new Vector3(0f, 1.1f, 0f);
            eye.rotation = Quat.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        });
        peers.Step(10);

        // Before the battle starts on the server nothing counts, though every peer traces the shot.
        In(peers.Host, () => Korvo.gameManager!.IsBattleStart = false);
        In(shooterWorld, rifle.Trigger);
        peers.Step(10);
        In(peers.Host, () => Korvo.gameManager!.IsBattleStart = true);
        In(shooterWorld, rifle.Trigger);
        peers.Step(10);

        string[] server = HitLog.Of(peers.Host).Lines.ToArray();
        Assert.All(peers.Clients, world => Assert.Equal(server, HitLog.Of(world).Lines));

        // Two shots of three pellets, each pellet through both bodies and stopped there (penetration 2).
        CharacterSystem first = GamePeers.Mine(middle);
        CharacterSystem second = GamePeers.Mine(peers.Host);
        string[] pellets = server.Select(l => l.Split(' ')[0]).ToArray();
        Assert.Equal(Enumerable.Repeat(new[] { $"{first.NetID}/Body", $"{second.NetID}/Body" }, 6).SelectMany(p => p), pellets);
        Assert.True(server.Select(l => l.Split(' ')[3]).Distinct().Count() > 1, "the pellets should spread");
        Assert.Equal(28, rifle.Ammo);

        // Only the second shot counted: three pellets of 20 on each body, on every peer alike.
        foreach (World world in peers.All)
        {
            Assert.Equal(40, GamePeers.CopyIn<CharacterSystem>(world, first).HP);
            Assert.Equal(40, GamePeers.CopyIn<CharacterSystem>(world, second).HP);
            Assert.Equal(shooter.NetID, GamePeers.CopyIn<CharacterSystem>(world, first).LastHitByID);
        }
    }
}
