/*
 * Holds the two measured physics workloads, ray casts and controller moves, over one shared
 * PhysicsLevel. Setup builds the level, shots and walkers once, and Cleanup disposes it. Rays only
 * reads its inputs, while ControllersStep carries headings and grounded flags from one call to the
 * next, so the walkers keep moving during measurement.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvo.Engine.Physics;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Bench.Physics;

public class PhysicsBenchmarks
{
    public const int RayCount = 100_000;
    public const int ControllerCount = 100;

    private PhysicsLevel level = null!;
    private Vector3[] origins = [];
    private Vector3[] directions = [];
    private List<CharacterController> controllers = [];
    private float[] headings = [];
    private bool[] grounded = [];
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        level = new PhysicsLevel();
        (origins, directions) = level.Shots(RayCount, 99);
        controllers = level.Controllers(ControllerCount, 7);
        headings = new float[ControllerCount];
        grounded = new bool[ControllerCount];
        var random = new Random(3);
        // Headings must be filled before the settling steps below, which already use and advance
        // them.
        for (int i = 0; i < headings.Length; i++) headings[i] = random.NextSingle() * MathF.Tau;
        // Let them land before measuring.
        for (int i = 0; i < 20; i++) ControllersStep();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    /// <summary>100,000 shots through the level (terrain and 5,000 static colliders).</summary>
    [Benchmark]
    public int Rays()
    {
        int n = 0;
        using (level.World.Enter())
        {
            for (int i = 0; i < origins.Length; i++)
            {
                if (PhysicsApi.Raycast(origins[i], directions[i], out RaycastHit _, 500f)) n++;
            }
        }
        hits = n;
        // Returning the count keeps the casts from being optimised away as unused work.
        return n;
    }

    /// <summary>One step of 100 controllers walking at 5 m/s with a ground push, each turning slowly.</summary>
    [Benchmark]
    public void ControllersStep()
    {
        using (level.World.Enter())
        {
            for (int i = 0; i < controllers.Count; i++)
            {
                headings[i] += 0.01f;
                // 5 m/s for a 0.02 s step is 0.1 m along the heading.
                var walk = new Vector3(MathF.Sin(headings[i]), 0f, MathF.Cos(headings[i])) * (5f * 0.02f);
                // The downward push is 0.3 m after a grounded step and 0.2 m otherwise, using the
                // flag from the previous Move.
                Vector3 offset = walk - Vector3.UnitY * (grounded[i] ? 0.3f : 0.2f);
                grounded[i] = (controllers[i].Move(offset) & CollisionFlags.Below) != 0;
            }
        }
    }

    public int Hits => hits;
}
