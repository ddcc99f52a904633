/*
 * Covers what sets the character kinds apart in play: kill credit and dropped items, death scores,
 * animation parameters, aim pitch, footsteps and the resting of a ragdoll. The networked tests use
 * PlayPeers, change a character in the world that owns it or on the host, step all peers, then
 * read scores, sounds or items. The others build one World on a ManualClock and step it by hand,
 * so elapsed time is the number of steps times the step length. Body makes the lone characters for
 * them.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class CharacterKindsTests
{
    /// <summary>
    /// Builds the object inactive and activates it last, so that the character does not come to
    /// life before its Animator and controller are in place. With animated false there is no
    /// Animator at all, which is the case the statue below needs.
    /// </summary>
    private static T Body<T>(string name, bool animated = true) where T : CharacterSystem, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (animated)
        {
            var controller = new AnimatorController(name);
            // One controller carries the parameters of the player, animal and human kinds, so the
            // same helper serves any T; those a kind does not use are left alone.
            foreach (string p in new[] { PlayerCharacter.LowerStateParameter, PlayerCharacter.UpperStateParameter, AnimalCharacter.StateAnimationParameter, HumanCharacter.BodyStateParameter, HumanCharacter.ShootTypeParameter })
            {
                controller.AddParameter(p, AnimatorControllerParameterType.Int);
            }

            controller.AddParameter(AnimalCharacter.AttackingParameter, AnimatorControllerParameterType.Trigger);
            controller.AddParameter(HumanCharacter.ShootParameter, AnimatorControllerParameterType.Trigger);
            controller.AddParameter(HumanCharacter.VelocityParameter, AnimatorControllerParameterType.Float);
            controller.baseLayer.AddState("Idle");
            go.AddComponent<Animator>().controller = controller;
        }

        T body = go.AddComponent<T>();
        go.SetActive(true);
        return body;
    }

    [Fact]
    public void AKillByAnotherPlayerIsCreditedOnceOnTheServerAndTheDeadPersonsItemsLieWhereItDied()
    {
        using var peers = new PlayPeers(starterRifle: true);
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter hunter = PlayPeers.Mine(peers.Host);
        HumanCharacter guest = PlayPeers.Mine(client);
        using (client.Enter())
        {
            // The starter items and the 12 rounds are added in the client's world, where the
            // guest's owner runs; the drop on death has to bring exactly these to every peer.
            guest.inventory!.SetupStarterItem();
            guest.inventory.AddItemByIndex(TestCatalogue.Ammo, 12, -1);
        }

        peers.Step(10);
        // Damage is dealt on the host, so the aim is taken from the host's copy of the guest and
        // not from the client's own object.
        var victim = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        Vector3 aim = victim.transform.position + new Vector3(0f, 1f, 0f);
        // In DamageOverNetworkTests one shot of this rifle leaves an unarmoured body at 10 of 100
        // points, hence two shots here.
        for (int shot = 0; shot < 2; shot++)
        {
            using (peers.Host.Enter())
            {
                // The shot starts 5 units back along X and flies along X, so it passes through the
                // aim point.
                hunter.DoDamageByItemIndex(aim - (5f * Vector3.UnitX), Vector3.UnitX, TestCatalogue.Rifle, 0);
            }

            peers.Step(10);
        }

        Assert.False(guest.IsAlive);
        // The whole log is compared, so a second credit for the same death would fail here; the
        // client's log must stay empty because scoring belongs to the server.
        Assert.Equal(new[] { "ranked 1", $"kill {hunter.NetID}->{guest.NetID} +1" }, PlayPeers.Scores(peers.Host).Counted);
        Assert.Empty(PlayPeers.Scores(client).Counted);

        foreach (World world in peers.All)
        {
            // Inactive items are filtered out, leaving those that really lie in the world.
            ItemData[] lying = world.FindObjectsOfType<ItemData>().Where(i => i.gameObject.activeInHierarchy).ToArray();
            Assert.Equal(new[] { "Ammo", "Rifle" }, lying.Select(i => i.ItemName).OrderBy(n => n));
            Assert.All(lying, i => Assert.True(Vector3.Distance(i.transform.position, victim.transform.position) < 0.5f));
            Assert.Equal(12, lying.Single(i => i.ItemName == "Ammo").Quantity);
        }

        // The owner cannot drop its inventory again, nor while it lives.
        using (client.Enter())
        {
            // Two requests from the client: one for its own body, which is dead and has already
            // dropped its items, and one through its copy of the hunter, who is still alive.
            // Neither may add to the two items on the ground.
            guest.GetComponent<CharacterItemDroper>()!.CmdDropItem("KV2,|5,|-1,|-1,|");
            PlayPeers.CopyIn<CharacterItemDroper>(client, hunter).CmdDropItem("KV2,|5,|-1,|-1,|");
        }

        peers.Step(10);
        Assert.Equal(2, peers.Host.FindObjectsOfType<ItemData>().Count(i => i.gameObject.activeInHierarchy));
    }

    /// <summary>
    /// Killer 101 and victim 100 give a death and a point; 100 and 100 give only the death. A
    /// killer of -1 differs from the victim, so it still produces a score entry.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, new[] { "dead 100 +1", "score -1 +1" })]
    [InlineData(101, 100, new[] { "dead 100 +1", "score 101 +1" })]
    [InlineData(100, 100, new[] { "dead 100 +1" })]
    public void APlayerBodysDeathCountsADeathAndAPointForItsKillerUnlessItKilledItself(int killer, int victim, string[] counted)
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        using (peers.Host.Enter())
        {
            PlayerCharacter body = Body<PlayerCharacter>("Dummy");
            body.NetID = victim;
            body.LastHitByID = killer;
            // The death handler is called directly, so the result depends on NetID and LastHitByID
            // alone and no damage rule takes part.
            body.OnThisThingDead();
        }

        Assert.Equal(counted, PlayPeers.Scores(peers.Host).Counted);
    }

    [Fact]
    public void KindsDriveTheirAnimationParametersAndAnAnimalStandsStillAfterItsBite()
    {
        var world = new World("kinds", new ManualClock());
        using (world.Enter())
        {
            PlayerCharacter player = Body<PlayerCharacter>("Player");
            // The threshold is exclusive: 0.4 still counts as standing and 0.41 as moving.
            player.PlayMoveAnimation(0.4f);
            Assert.Equal(0, player.animator!.GetInteger(PlayerCharacter.LowerStateParameter));
            player.PlayMoveAnimation(0.41f);
            Assert.Equal(1, player.animator.GetInteger(PlayerCharacter.LowerStateParameter));
            world.Step(0.02f);
            Assert.False(player.DestroyOnDead);
            Assert.Equal(1, player.animator.GetInteger(PlayerCharacter.UpperStateParameter));

            HumanCharacter person = Body<HumanCharacter>("Person");
            person.OnEquipChanged(3);
            Assert.Equal(3, person.animator!.GetInteger(HumanCharacter.ShootTypeParameter));
            // Unlike the player and the animal, a person passes the speed on as a float instead of
            // reducing it to 0 or 1.
            person.PlayMoveAnimation(2.5f);
            Assert.Equal(2.5f, person.animator.GetFloat(HumanCharacter.VelocityParameter));

            // Without an animation controller a person runs no per-frame character step.
            HumanCharacter statue = Body<HumanCharacter>("Statue", animated: false);
            statue.SendRate = 0f;
            world.Step(0.02f);
            // A value still at 0 after a step is the sign that the per-frame part did not run.
            Assert.Equal(0f, statue.currentSendingRate);

            AnimalCharacter dog = Body<AnimalCharacter>("Dog");
            dog.PlayMoveAnimation(0.41f);
            Assert.Equal(1, dog.animator!.GetInteger(AnimalCharacter.StateAnimationParameter));
            // The bite stops movement at once, before any step has run.
            dog.PlayAttackAnimation(true, 0);
            Assert.Equal(0f, dog.spdMovAtkMult);
            // 24 steps of 0.02 make 0.48 s, still held; the two after the loop reach 0.52 s, when
            // movement is back. The gap of two steps keeps rounding of the summed time from
            // deciding the result.
            for (int i = 0; i < 24; i++)
            {
                world.Step(0.02f);
            }

            Assert.Equal(0f, dog.spdMovAtkMult);
            world.Step(0.02f);
            world.Step(0.02f);
            Assert.Equal(1f, dog.spdMovAtkMult);
        }

        world.Dispose();
    }

    [Fact]
    public void TwoAimPitchesInOneFrameBendTheChestToTheNewestWithoutNaN()
    {
        var world = new World("pitch", new ManualClock());
        using (world.Enter())
        {
            HumanCharacter other = Body<HumanCharacter>("Other");
            // The chest is added before CharacterAnimation, so the bone is already there when the
            // component starts in the next step.
            new GameObject("Chest").transform.SetParent(other.transform, false);
            CharacterAnimation upper = other.gameObject.AddComponent<CharacterAnimation>();
            world.Step(0.02f);

            // Paused, the frame that takes them has no time since the newest: no interval to divide by.
            world.Time.timeScale = 0f;
            // Both pitches arrive at the same clock time, so the interval between them is zero as
            // well; the later one, 12, has to win.
            upper.RpcRotation(5f);
            upper.RpcRotation(12f);
            world.Step(0.02f);
            Assert.Equal(0f, upper.latencyTime, 3);
            // The limit is tight enough to tell the samples apart: 5 and 12 degrees differ by 7,
            // which gives a dot of about 0.998. A NaN would fail the comparison too.
            Assert.True(Quaternion.Dot(Quat.Euler(12f, 0f, 0f), upper.UpperBodyRotation) > 0.9999f, $"{upper.UpperBodyRotation}");
        }

        world.Dispose();
    }

    [Fact]
    public void AFootstepPlaysEveryThreeMetresWalkedOnTheGroundAndNoneInTheAir()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        HumanCharacter host = PlayPeers.Mine(peers.Host);
        FPSController controls = host.GetComponent<FPSController>()!;
        Vector3 from = host.transform.position;
        // Walks by distance and not by a number of frames, so the result does not hang on the
        // walking speed.
        while (Vector3.Distance(host.transform.position, from) < 9.5f)
        {
            using (peers.Host.Enter())
            {
                // The move command is given anew before every step, as input would be.
                controls.MoveCommand(Vector3.UnitZ, false);
                controls.Sprint(true);
            }

            peers.Step();
        }

        int steps = PlayPeers.Sounds(peers.Host).PlayedClip("Step").Count();
        // 9.5 m holds three full stretches of 3 m; 2 is also accepted, so the exact start of the
        // count does not matter.
        Assert.InRange(steps, 2, 3);

        using (peers.Host.Enter())
        {
            // The upward speed lifts the character off, while 1.5 forward keeps it travelling, so
            // silence comes from being airborne and not from standing still.
            host.Motor!.SetVelocitys(new Vector3(0f, 30f, 1.5f));
            controls.MoveCommand(Vector3.Zero, false);
        }

        peers.Step(60);
        // Confirms that the character was still in the air after the 60 steps, without which the
        // unchanged count would prove nothing.
        Assert.False(host.Motor!.grounded);
        Assert.Equal(steps, PlayPeers.Sounds(peers.Host).PlayedClip("Step").Count());
    }

    [Fact]
    public void ADeadBodyStaysLooseWhileItsRootSlidesAndFreezesOnceItRests()
    {
        var world = new World("ragdoll", new ManualClock());
        using (world.Enter())
        {
            var ground = new GameObject("Ground");
            // A box 1 high centred at -0.5 has its top at Y 0. The hips' sphere reaches down to
            // 0.3 - 0.25 = 0.05, so it hangs just clear of the ground.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            var body = new GameObject("Body");
            var hips = new GameObject("Hips");
            hips.transform.SetParent(body.transform, false);
            hips.transform.localPosition = new Vector3(0f, 0.3f, 0f);
            hips.AddComponent<SphereCollider>().radius = 0.25f;
            Rigidbody root = hips.AddComponent<Rigidbody>();
            // Without gravity the hips neither fall nor rub on the ground, so the velocity set
            // below is the only motion.
            root.useGravity = false;
            RagdollReplace rest = body.AddComponent<RagdollReplace>();
            world.Step(0.02f);
            Assert.Same(hips, rest.RootRagdoll);

            for (int i = 0; i < 400; i++)
            {
                // Set again before every step so that nothing can slow the body down. It slides
                // for 400 × 0.02 = 8 s, which shows that time alone does not freeze it.
                root.velocity = new Vector3(0.2f, 0f, 0f);
                world.Step(0.02f);
            }

            Assert.False(root.isKinematic);
            Assert.NotNull(body.GetComponent<RagdollReplace>());
            root.velocity = Vector3.Zero;
            world.Step(0.02f);
            world.Step(0.02f);
            // Freezing makes the root kinematic and removes both its collider and the
            // RagdollReplace component; the second step gives the removals time to take effect.
            Assert.True(root.isKinematic);
            Assert.Null(hips.GetComponent<Collider>());
            Assert.Null(body.GetComponent<RagdollReplace>());
        }

        world.Dispose();
    }
}
