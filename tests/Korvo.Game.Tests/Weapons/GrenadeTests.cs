/*
 * Follows one grenade from a client's throw to its blast and compares host and clients at each
 * stage. The throw is made in the client's world, the server's projectile is the reference for the
 * flight, and the fuse is timed on the host's clock. After the blast the test compares its
 * position, its owner, the health of both characters and the push on a crate in each world. The
 * stages depend on the frames stepped before them, so changing one count shifts the later checks.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using static Korvo.Game.Tests.Support.WeaponRig;

namespace Korvo.Game.Tests.Weapons;

public class GrenadeTests
{
    [Fact]
    public void AClientsGrenadeFliesTheSamePathEverywhereAndItsBlastHurtsAndPushesOnEveryPeer()
    {
        using var peers = Peers();
        peers.StartHost();
        World thrower = peers.AddClient();
        // Each world gets its own crate, built locally and not spawned over the network, so a
        // crate moves only if the blast acts in that world.
        Rigidbody[] crates = peers.All.Select(world => Crate(world, new Vector3(1.5f, 0.25f, 1.5f))).ToArray();

        CharacterSystem me = GamePeers.Mine(thrower);
        var grenade = Hold<FPSItemThrow>(peers, thrower, Grenade, count: 2);
        Transform eye = me.transform.Find("Eye")!;
        In(thrower, () => eye.rotation = Quat.LookRotation(new Vector3(-1f, 0.3f, 0.4f), Vector3.UnitY));
        peers.Step(60);

        // The secondary (underhand) throw: an impulse of 5 along the aim.
        In(thrower, grenade.Trigger2);
        float thrownAt = peers.Host.Time.time;
        peers.Step(3);
        Projectile onServer = peers.Host.FindObjectOfType<Projectile>()!;
        Assert.Equal(me.NetID, onServer.OwnerID);
        Assert.Equal(1, me.inventory!.GetItemNum(GamePeers.Catalogue(thrower).GetItem(Grenade)));
        // Speed is impulse over mass, so 2 to 2.6 from an impulse of 5 fits a mass of roughly 1.9
        // to 2.5, leaving aside what gravity changes in three frames.
        Vector3 speed = onServer.GetComponent<Rigidbody>()!.velocity;
        Assert.InRange(speed.Length(), 2f, 2.6f);

        // In flight every peer's copy follows the server's.
        peers.Step(20);
        Vector3 serverAt = onServer.transform.position;
        Assert.All(peers.Clients, world => Assert.InRange(
            Vector3.Distance(world.FindObjectOfType<Projectile>()!.transform.position, serverAt), 0f, 0.3f));

        // The fuse: still there just before three seconds, gone with an explosion on every peer just after.
        peers.StepUntil(() => peers.Host.Time.time >= thrownAt + FuseSeconds - 0.1f);
        Assert.All(peers.All, world => Assert.NotNull(world.FindObjectOfType<Projectile>()));
        peers.Step(12);
        Assert.All(peers.All, world => Assert.Null(world.FindObjectOfType<Projectile>()));
        Vector3[] blasts = peers.All.Select(world => world.FindObjectOfType<Explosion>()!.transform.position).ToArray();
        Assert.All(blasts, at => Assert.InRange(Vector3.Distance(at, blasts[0]), 0f, 0.3f));
        Assert.All(peers.All, world => Assert.Equal(me.NetID, world.FindObjectOfType<Explosion>()!.OwnerID));

        // Both characters stood within reach: the host's and the thrower's own (no team spares it), alike everywhere.
        peers.Step(5);
        CharacterSystem victim = GamePeers.Mine(peers.Host);
        foreach (World world in peers.All)
        {
            // Starting from 100, an upper bound of 60 means that each character lost at least 40.
            Assert.InRange(GamePeers.CopyIn<CharacterSystem>(world, victim).HP, 0, 60);
            Assert.InRange(GamePeers.CopyIn<CharacterSystem>(world, me).HP, 0, 60);
            Assert.Equal(GamePeers.CopyIn<CharacterSystem>(peers.Host, victim).HP, GamePeers.CopyIn<CharacterSystem>(world, victim).HP);
        }

        Assert.All(crates, crate => Assert.True(crate.velocity.Length() > 0.5f, "the crate should be pushed"));
        // The crate starts at X = 1.5 and must be driven towards +X. The position alternative
        // accepts one that has already moved that way but no longer has sideways speed.
        Assert.All(crates, crate => Assert.True(crate.velocity.X > 0.05f || crate.transform.position.X > 1.5f));
    }

    /// <summary>
    /// Returns the body, not the object, because the test reads the velocity the blast gives it.
    /// </summary>
    private static Rigidbody Crate(World world, Vector3 at)
    {
        using (world.Enter())
        {
            var crate = new GameObject("Crate");
            crate.transform.position = at;
            crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            Rigidbody body = crate.AddComponent<Rigidbody>();
            body.mass = 1f;
            return body;
        }
    }
}
