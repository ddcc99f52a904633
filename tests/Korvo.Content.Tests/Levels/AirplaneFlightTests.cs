/*
 * Flies the spawned airplane over the Marrowfen level in fixed steps of 0.05 s and records its
 * lowest clearance and the place where it ejects players. The assertions run once the plane has
 * destroyed itself or the step limit is reached.
 */
using System;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Game.Match;

namespace Korvo.Content.Tests.Levels;

public sealed class AirplaneFlightTests : IDisposable
{
    private readonly LoadedLevel marrowfen = new(MarrowfenPlan.Create());

    public void Dispose() => marrowfen.Dispose();

    [Fact]
    public void ThePlaneCrossesMarrowfenHighAboveItThrowsPlayersOutOverTheIslandAndLeavesPastIt()
    {
        World world = marrowfen.world;
        GeneratedLevel level = marrowfen.level;
        Airplane plane;
        using (world.Enter())
        {
            AirplaneSpawner spawner = world.FindObjectOfType<AirplaneSpawner>()!;
            Assert.NotNull(spawner);
            Vector3 from = spawner.SpawnPoint();
            plane = EngineObject.Instantiate(VehicleTemplates.Airplane, from, Quaternion.Identity).GetComponent<Airplane>()!;
            // Aims at the point above the map's centre at the plane's own height, so the heading
            // is level.
            plane.transform.LookAt(new Vector3(0f, from.Y, 0f));
        }

        float lowest = float.PositiveInfinity;
        Vector3? ejectedAt = null;
        int frames = 0;
        // The limit of 1200 steps is 60 s of flight, so a plane that never leaves ends the loop
        // and fails below.
        while (!plane.IsDestroyed && frames++ < 1200)
        {
            world.Step(0.05f);
            // Checked again right after the step, so the position of a destroyed plane is not
            // read.
            if (plane.IsDestroyed)
            {
                break;
            }

            Vector3 at = plane.transform.position;
            // Clearance is measured from the ground or from height 0, whichever is higher: over a
            // seabed at -5, a plane at 200 counts as 200.
            lowest = MathF.Min(lowest, at.Y - MathF.Max(0f, level.Ground(at.X, at.Z)));
            if (plane.ejected && ejectedAt == null)
            {
                ejectedAt = at;
            }
        }

        Assert.True(plane.IsDestroyed, "the plane never left");
        Assert.InRange(frames * 0.05f, 49.5f, 50.5f);
        Assert.True(lowest > 150f, $"flew only {lowest} m above the island");
        Vector3 eject = Assert.NotNull(ejectedAt);
        Assert.True(level.Ground(eject.X, eject.Z) > 1f, $"players are thrown out over the sea at {eject}");
    }
}
