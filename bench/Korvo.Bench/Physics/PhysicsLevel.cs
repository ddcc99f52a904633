/*
 * Builds the repeatable world that the physics benchmarks query. The constructor shapes the
 * terrain, scatters static colliders over it and optimises them; Shots and Controllers then derive
 * rays and walkers from the same terrain. Everything is placed through GroundHeight, so heights
 * must be set before anything else. The instance owns its World and must be disposed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Bench.Physics;

/// <summary>
/// A level for the physics figures: a 1 km terrain of rolling hills (513 × 513 samples, 2 m cells) with 5,000
/// static colliders on it — buildings and crates (boxes, some turned), trees (capsules) and rocks (spheres).
/// </summary>
internal sealed class PhysicsLevel : IDisposable
{
    public const int StaticColliders = 5000;
    public const float Size = 1024f;

    public readonly World World = new("physics-bench", new ManualClock());
    public readonly TerrainData Terrain = new(513, 513, 2f);
    /// <summary>
    /// 513 samples span 512 cells of 2 m, or 1024 m, so this corner centres the terrain on the
    /// world origin.
    /// </summary>
    public readonly Vector3 Corner = new(-Size / 2, 0f, -Size / 2);

    public PhysicsLevel()
    {
        // The amplitudes add up to 17.5, so heights stay within 17.5 m of zero.
        Terrain.SetHeights((x, z) => 12f * MathF.Sin(x * 0.011f) * MathF.Cos(z * 0.013f) + 4f * MathF.Sin(x * 0.047f + z * 0.031f) + 1.5f * MathF.Cos(z * 0.11f));
        // The seed fixes the layout, but draws are consumed in order: one more or one fewer
        // NextSingle call changes every later collider.
        var random = new Random(1234);
        using (World.Enter())
        {
            var ground = new GameObject("terrain");
            ground.transform.position = Corner;
            ground.AddComponent<TerrainCollider>().terrainData = Terrain;
            for (int i = 0; i < StaticColliders; i++)
            {
                // Centres fall within 502 m of the middle, 10 m short of the terrain edge at 512.
                float x = (random.NextSingle() - 0.5f) * (Size - 20f);
                float z = (random.NextSingle() - 0.5f) * (Size - 20f);
                float y = GroundHeight(x, z);
                var go = new GameObject($"static{i}");
                // Each run of ten gives 4 buildings, 2 crates, 3 trees and 1 rock, so 5,000
                // colliders hold 2000, 1000, 1500 and 500.
                int kind = i % 10;
                if (kind < 4)
                {
                    var size = new Vector3(4f + 12f * random.NextSingle(), 3f + 9f * random.NextSingle(), 4f + 12f * random.NextSingle());
                    // The box is centred on its position, so half its height lifts it onto the
                    // ground; the 0.5 m sinks its base, narrowing gaps on slopes.
                    go.transform.position = new Vector3(x, y + size.Y / 2 - 0.5f, z);
                    // Half a turn is enough, since a box looks the same after 180 degrees.
                    go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
                    go.AddComponent<BoxCollider>().size = size;
                }
                else if (kind < 6)
                {
                    var size = new Vector3(0.6f + random.NextSingle(), 0.6f + random.NextSingle(), 0.6f + random.NextSingle());
                    go.transform.position = new Vector3(x, y + size.Y / 2, z);
                    go.AddComponent<BoxCollider>().size = size;
                }
                else if (kind < 9)
                {
                    float height = 6f + 6f * random.NextSingle();
                    go.transform.position = new Vector3(x, y + height / 2, z);
                    CapsuleCollider trunk = go.AddComponent<CapsuleCollider>();
                    trunk.radius = 0.3f + 0.3f * random.NextSingle();
                    trunk.height = height;
                }
                else
                {
                    float r = 0.5f + 1.5f * random.NextSingle();
                    // The centre sits only 0.3 r above the ground, so the rock is partly buried:
                    // with r = 1 its top is at 1.3 m.
                    go.transform.position = new Vector3(x, y + r * 0.3f, z);
                    go.AddComponent<SphereCollider>().radius = r;
                }
            }
            // Runs after the loop so that all the static colliders exist, and while the world is
            // still entered.
            Korvo.Engine.Physics.Physics.OptimizeStaticGeometry();
        }
        World.Step(0.02f);
    }

    /// <summary>
    /// Terrain samples are measured from its corner, so world (0, 0) is looked up at (512, 512).
    /// </summary>
    public float GroundHeight(float x, float z) => Corner.Y + Terrain.SampleHeight(x - Corner.X, z - Corner.Z);

    /// <summary>
    /// Shots as players fire them: from eye height at random places, in random directions within ±15° of
    /// level, up to 500 m.
    /// </summary>
    public (Vector3[] Origins, Vector3[] Directions) Shots(int count, int seed)
    {
        var random = new Random(seed);
        var origins = new Vector3[count];
        var directions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = (random.NextSingle() - 0.5f) * (Size - 40f);
            float z = (random.NextSingle() - 0.5f) * (Size - 40f);
            origins[i] = new Vector3(x, GroundHeight(x, z) + 1.6f, z);
            float yaw = random.NextSingle() * MathF.Tau;
            float pitch = (random.NextSingle() - 0.5f) * (MathF.PI / 6f);
            // Yaw 0 at level pitch points along +Z, and the vector has unit length for any angles.
            directions[i] = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        }
        return (origins, directions);
    }

    /// <summary>Controllers standing on the terrain in a 60 m square near the middle, among the statics there.</summary>
    public List<CharacterController> Controllers(int count, int seed)
    {
        var random = new Random(seed);
        var list = new List<CharacterController>();
        using (World.Enter())
        {
            for (int i = 0; i < count; i++)
            {
                float x = (random.NextSingle() - 0.5f) * 60f;
                float z = (random.NextSingle() - 0.5f) * 60f;
                var go = new GameObject($"walker{i}");
                // Starts 0.5 m above the ground, leaving a short drop that the settling steps in
                // PhysicsBenchmarks.Setup take up.
                go.transform.position = new Vector3(x, GroundHeight(x, z) + 0.5f, z);
                CharacterController cc = go.AddComponent<CharacterController>();
                cc.height = 1.8f;
                cc.radius = 0.3f;
                // Half of the 1.8 m height, which puts the transform at the walker's feet.
                cc.center = new Vector3(0, 0.9f, 0);
                list.Add(cc);
            }
        }
        World.Step(0.02f);
        return list;
    }

    public void Dispose() => World.Dispose();
}
