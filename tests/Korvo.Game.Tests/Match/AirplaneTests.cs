/*
 * Flies the match airplane over a host and, where needed, a client, and checks riding, jumping,
 * parachutes, supply drops and the plane's end. The plane lives on the server: SpawnPlane creates
 * it there and Board seats characters there, while jumping and opening a parachute start on the
 * player's own device. Each fact is then read from the copy it should have reached, through CopyIn
 * or OnHost. Timings follow from a speed of 20 units a second and about 60 frames a second. The
 * steps of a flight build on one another, so their order matters.
 */
using System;
using System.Linq;
using System.Numerics;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Tests.Vehicles;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Match;

public sealed class AirplaneTests : IDisposable
{
    private readonly RidePeers peers = new();

    public void Dispose() => peers.Dispose();

    /// <summary>
    /// Steps one frame after spawning so that the plane has started and reached the clients before
    /// a test uses it.
    /// </summary>
    private Airplane SpawnPlane(Vector3 at, Action<Airplane>? setup = null)
    {
        Airplane plane = RidePeers.Spawn(peers.Host, VehicleTemplates.Airplane, at, Quaternion.Identity, setup);
        peers.Step();
        return plane;
    }

    /// <summary>Seats a character as the round does: on the server, with no reach to check.</summary>
    private void Board(Airplane plane, CharacterSystem anyCopy) =>
        RidePeers.In(peers.Host, () => peers.OnHost<CharacterDriver>(anyCopy).PickupCarCallback(plane));

    /// <summary>
    /// Average speed downwards in units a second, positive when falling. It advances the game by
    /// the given frames, so the body must already be at a steady speed: 3 units lost over 60 frames
    /// of 1/60 second gives 3.
    /// </summary>
    private static float FallSpeed(RidePeers peers, Transform body, int frames)
    {
        float y = body.position.Y;
        peers.Step(frames);
        return (y - body.position.Y) / (frames * peers.Frame);
    }

    private static bool JumpButtonShown(World world) => RidePeers.In(world, () => world.Find(CharacterSkyDriving.JumpButtonName)) != null;

    [Fact]
    public void PlayersRideThePlaneJumpOpenTheParachuteAndLand()
    {
        peers.StartHost();
        World jumper = peers.AddClient();
        CharacterSystem rider = RidePeers.Mine(jumper);
        CharacterSystem stayer = RidePeers.Mine(peers.Host);
        // At 20 units a second the plane throws out its remaining passengers after 3 seconds,
        // which leaves the rider time to jump first, and it flies on for 20 seconds in total.
        Airplane plane = SpawnPlane(new Vector3(0f, 90f, -40f), p =>
        {
            p.EjectDistance = 60f;
            p.FlyDistance = 400f;
        });
        // Seats are filled in boarding order: the host's player takes seat 0, so the rider is
        // expected in seat 1 below.
        Board(plane, stayer);
        Board(plane, rider);
        Airplane planeOnJumper = RidePeers.CopyIn<Airplane>(jumper, plane);
        peers.StepUntil(() => planeOnJumper.SeatOf((int)rider.netId.Value) == 1 && rider.transform.parent == planeOnJumper.Seats[1]!.transform);

        // The plane flies level at 20 units a second, the same on the client, carrying its passengers.
        float z = plane.transform.position.Z;
        peers.Step(60);
        Assert.InRange(plane.transform.position.Z - z, 19.5f, 20.5f);
        Assert.Equal(90f, plane.transform.position.Y, 3);
        // The client's copy may trail the server's by the time a message takes; 3 units is 0.15
        // seconds of flight. The rider hangs on the seat itself, so its own tolerance can be far
        // tighter.
        Assert.True(Vector3.Distance(planeOnJumper.transform.position, plane.transform.position) < 3f);
        Assert.True(Vector3.Distance(rider.transform.position, planeOnJumper.Seats[1]!.transform.position) < 0.01f);
        PlayerView view = rider.GetComponent<PlayerView>()!;
        Assert.Equal((PlayerViewType.FreeView, 30f), (view.View, view.OrbitDistance));

        // Jump out as the controller does: the parachute button first (nothing to open yet), then out.
        CharacterSkyDriving sky = rider.GetComponent<CharacterSkyDriving>()!;
        RidePeers.In(jumper, () =>
        {
            sky.ReleaseParachute();
            rider.GetComponent<CharacterDriver>()!.OutVehicle();
        });
        peers.StepUntil(() => sky.isJumpped);
        peers.Step(5);
        Assert.Null(rider.transform.parent);
        // The listener on the server hears true once, for leaving the plane; a second press on
        // foot later adds false.
        Assert.Equal(new[] { true }, peers.OnHost<OutOfVehicleListener>(rider).Heard);
        Assert.Equal((PlayerViewType.FreeView, 10f), (view.View, view.OrbitDistance));
        Assert.Equal(2, rider.MovementIndex);
        Assert.False(sky.Released);

        // Free fall reaches the motor's top speed; the parachute, opened on the player's own device, slows it there.
        peers.Step(120);
        Assert.InRange(FallSpeed(peers, rider.transform, 20), 19f, 20.5f);
        RidePeers.In(jumper, sky.ReleaseParachute);
        peers.Step(30);
        CharacterSkyDriving skyOnHost = peers.OnHost<CharacterSkyDriving>(rider);
        // The parachute was opened on the jumper's device, so seeing it on the host shows that the
        // request reached the server.
        Assert.True(skyOnHost.Released);
        Assert.Equal(0, rider.MovementIndex);
        Assert.InRange(FallSpeed(peers, rider.transform, 60), 2.8f, 3.2f);
        Assert.False(JumpButtonShown(jumper));
        Assert.True(JumpButtonShown(peers.Host), "another player's parachute hid the host's jump button");

        // The host's player never pressed a button: thrown out at 60 units, its parachute opens 5 seconds later.
        CharacterSkyDriving hostSky = stayer.GetComponent<CharacterSkyDriving>()!;
        // Also stops on landing, so a parachute that never opens fails at the next line instead of
        // using up the 600 frames.
        peers.StepUntil(() => hostSky.Released || hostSky.isGrounded, 600);
        Assert.True(hostSky.Released);
        Assert.Null(stayer.transform.parent);
        // timeTmp holds the moment of the jump; the two extra frames cover the frame in which the
        // timer runs out and the one in which the wait notices.
        Assert.InRange(peers.Host.Time.time - hostSky.timeTmp, 5f, 5f + 2 * peers.Frame);

        // Landing is the server's call, though the client moves its character: back to first person, parachute away.
        peers.StepUntil(() => skyOnHost.isGrounded, 1800);
        peers.Step(5);
        Assert.True(sky.isGrounded);
        Assert.False(sky.Released || skyOnHost.Released);
        Assert.Equal(PlayerViewType.FirstVeiw, view.View);
        // The fall limit that the parachute lowered has to be put back, or the next fall on foot
        // would be slowed as well.
        Assert.Equal(CharacterSkyDriving.LandedFallSpeed, rider.Motor!.maxFallSpeed);
        Assert.InRange(rider.transform.position.Y, -0.05f, 0.1f);

        // The same button on foot (it also interacts) starts no second jump.
        RidePeers.In(jumper, () => rider.GetComponent<CharacterDriver>()!.OutVehicle());
        peers.Step(10);
        Assert.Equal(new[] { true, false }, peers.OnHost<OutOfVehicleListener>(rider).Heard);
        Assert.True(skyOnHost.isGrounded && sky.isGrounded);
        Assert.Equal(PlayerViewType.FirstVeiw, view.View);
    }

    /// <summary>
    /// The plane flies along x = 0, so the first value is how far to the side the drop point lies:
    /// 5 units is within DropRange, 30 is not.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(30f, 0)]
    public void SupplyPlaneDropsOneCrateWhenItPassesNearTheDropPoint(float beside, int crates)
    {
        peers.StartHost();
        World client = peers.AddClient();
        Airplane plane = SpawnPlane(new Vector3(0f, 60f, -40f), p =>
        {
            p.DropSupply = true;
            p.SetDrop(new Vector3(beside, 35f, 0f));
        });

        // 240 frames carry the plane about 80 units, from z = -40 to z = 40, well past the drop
        // point at z = 0.
        peers.Step(240);
        Assert.True(plane.dropped == (crates == 1));
        foreach (World world in peers.All)
        {
            NetworkIdentity[] dropped = world.FindObjectsOfType<NetworkIdentity>().Where(n => n.gameObject.name == SupplyCrateTemplate.Name).ToArray();
            Assert.Equal(crates, dropped.Length);
            foreach (NetworkIdentity crate in dropped)
            {
                Vector3 at = crate.transform.position;
                // Measured on the ground plane, since the crate is falling; the half unit allows
                // for the plane's travel within a frame, about 0.33.
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(beside, 0f)) <= Airplane.DropRange + 0.5f, $"{at}");
                Assert.True(at.Y < 59f, $"the crate did not fall: {at}");
            }
        }
    }

    /// <summary>
    /// No setup is passed, so the plane's default distances apply: 25 seconds at 20 units a second
    /// is 500 units to the ejection, and 50 seconds is 1000 units to the end.
    /// </summary>
    [Fact]
    public void AtTwentyUnitsASecondThePlaneThrowsEveryoneOutAfter25SecondsAndLeavesAfter50()
    {
        peers.StartHost();
        CharacterSystem player = RidePeers.Mine(peers.Host);
        Vector3 start;
        using (peers.Host.Enter())
        {
            var spawner = new GameObject("AirplaneSpawner").AddComponent<AirplaneSpawner>();
            spawner.transform.position = new Vector3(100f, 40f, 0f);
            spawner.transform.localScale = new Vector3(300f, 1f, 300f);
            start = spawner.SpawnPoint();
        }

        // The start lies on a circle around the spawner whose radius is the full scale of 300, one
        // unit above the spawner's height of 40.
        Assert.Equal(300f, Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(100f, 0f)), 2);
        Assert.Equal(41f, start.Y, 3);
        Airplane plane = SpawnPlane(start);
        float spawned = peers.Host.Time.time;
        Board(plane, player);
        peers.StepUntil(() => player.transform.parent != null);

        peers.StepUntil(() => plane.ejected, 60 * 30);
        Assert.InRange(peers.Host.Time.time - spawned, 25f - 0.05f, 25f + 0.05f);
        Assert.Null(player.transform.parent);
        Assert.True(player.GetComponent<CharacterSkyDriving>()!.isJumpped);

        peers.StepUntil(() => plane.IsDestroyed, 60 * 30);
        Assert.InRange(peers.Host.Time.time - spawned, 50f - 0.05f, 50f + 0.05f);
        // The player was detached when thrown out, so the plane's removal must not take the
        // character with it.
        Assert.False(player.IsDestroyed);
    }
}
