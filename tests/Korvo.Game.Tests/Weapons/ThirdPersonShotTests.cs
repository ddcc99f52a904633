/*
 * Checks the tracer and muzzle flash that a held weapon model draws for one shot. Play runs a
 * single Action in a throwaway world and returns what it spawned. The test compares two such runs
 * with each other, then with the ray computed directly from ShotSpread and the same seed.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Weapons;

public class ThirdPersonShotTests
{
    private sealed class Tracer : Behaviour
    {
    }

    private sealed class Flash : Behaviour
    {
    }

    /// <summary>The forward directions of the tracers a held weapon draws for one shot, in a fresh world.</summary>
    private static (Vector3[] Tracers, bool FlashOnModel) Play(byte num, byte spread, byte seed)
    {
        using var world = new World("peer", new ManualClock());
        using (world.Enter())
        {
            // The marker components let the spawned copies be found by type; the counts asserted
            // below hold because the templates themselves are not found.
            GameObject tracer = GameObject.CreateTemplate("Tracer");
            tracer.AddComponent<Tracer>();
            GameObject flash = GameObject.CreateTemplate("Flash");
            flash.AddComponent<Flash>();
            var model = new GameObject("Held rifle").AddComponent<ItemWeaponEquipment>();
            model.ProjectileFX = tracer;
            model.MuzzleFX = flash;
            model.Action(Vector3.UnitZ, num, spread, seed);
            // The directions are copied into an array while the world is still entered, before it
            // is disposed.
            return (world.FindObjectsOfType<Tracer>().Select(t => t.transform.forward).ToArray(),
                world.FindObjectOfType<Flash>()!.transform.parent == model.transform);
        }
    }

    [Fact]
    public void EveryPeerDrawsASingleShotsTracerAlongTheSameSeededRayAsTheRayCasterTraces()
    {
        var (first, flashed) = Play(1, 30, 77);
        var (second, _) = Play(1, 30, 77);
        Assert.True(flashed);
        Assert.Equal(first, second);
        Vector3 traced = Vector3.Normalize(Vector3.UnitZ + ShotSpread.Next(new DeterministicRandom(77), 30));
        Assert.True(Vector3.Distance(traced, Assert.Single(first)) < 1e-4f);
        // Rules out a tracer that ignores the spread and flies straight ahead.
        Assert.NotEqual(Vector3.UnitZ, first[0]);

        // A shot of several pellets (a shotgun) shows its flash but no tracers.
        Assert.Empty(Play(8, 30, 77).Tracers);
    }
}
