/*
 * Drives a CharacterController through small box and terrain scenes and checks where its feet end
 * up, which collision flags its moves return and which hits it reports. Each test builds its scene
 * inside world.Enter(), steps the world, then reads the results back from the nested Walker, whose
 * FixedUpdate calls Move once per fixed step. The expected numbers come from the scene sizes, the
 * capsule set up in Character and a fixed step of 0.02 s.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no bodies carry over from one
    /// scene to the next.
    /// </summary>
    private readonly World world = new("controllers", new ManualClock());

    public void Dispose() => world.Dispose();

    public sealed class Walker : Behaviour
    {
        public Vector3 Velocity;
        public float Gravity = 10f;
        /// <summary>
        /// Overwritten on each fixed step, so a test sees only the last move's flags, while Hits
        /// keeps growing over the whole run.
        /// </summary>
        public CollisionFlags Flags;
        public readonly List<ControllerColliderHit> Hits = [];
        private float fall;

        protected override void FixedUpdate()
        {
            CharacterController cc = GetComponent<CharacterController>()!;
            float dt = world!.Time.deltaTime;
            // isGrounded still holds the result of the previous move. On the ground a steady 1 m/s
            // downwards keeps contact; in the air the fall speed grows by 10 * 0.02 = 0.2 m/s a
            // step.
            fall = cc.isGrounded ? -1f : fall - Gravity * dt;
            Flags = cc.Move((Velocity + new Vector3(0, fall, 0)) * dt);
        }

        protected override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    /// <summary>
    /// Call it inside world.Enter(), since the object is created in the entered world. The centre
    /// sits at half the height (0.9 of 1.8), so transform.position is the bottom of the capsule and
    /// position.Y can be compared directly with floor heights.
    /// </summary>
    private Walker Character(Vector3 feet, Vector3 velocity)
    {
        var go = new GameObject("player");
        go.transform.position = feet;
        CharacterController cc = go.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.3f;
        cc.center = new Vector3(0, 0.9f, 0);
        cc.stepOffset = 0.3f;
        cc.skinWidth = 0.05f;
        Walker w = go.AddComponent<Walker>();
        w.Velocity = velocity;
        return w;
    }

    private void Ground()
    {
        // One metre thick and centred at -0.5, so the walking surface is at y = 0.
        PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.45f, false)]
    public void ClimbsStepsLowerThanStepOffsetOnly(float step, bool climbs)
    {
        Walker w;
        using (world.Enter())
        {
            Ground();
            // Centred at half its height, the step stands on the ground with its top at y = step,
            // and reaches from z = 3 to z = 7.
            PhysicsScene.Box("step", new Vector3(0, step / 2, 5), new Vector3(4, step, 4));
            w = Character(new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        }
        // 100 steps of 0.02 s at 3 m/s cover 6 m when nothing blocks, which leaves a climbing
        // walker still on top of the step.
        PhysicsScene.Run(world, 100);
        Vector3 p = w.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 3.5f, $"stuck at {p}");
            Assert.InRange(p.Y, step - 0.01f, step + 0.06f);
        }
        else
        {
            // The step's face is at z = 3, so a body of radius 0.3 stops at 2.7 at the furthest,
            // or about 2.65 with its skin of 0.05.
            Assert.InRange(p.Z, 2.5f, 2.7f);
            Assert.True((w.Flags & CollisionFlags.Sides) != 0);
        }
        Assert.True(w.GetComponent<CharacterController>()!.isGrounded);
    }

    [Fact]
    public void SlidesDownSlopeSteeperThanTheLimitButStandsOnAGentleOne()
    {
        Walker steep, gentle;
        using (world.Enter())
        {
            // Each slab turns about X, so its top face slopes by the given angle, 60 degrees here
            // and 30 for the next. The controllers keep their default slope limit, which has to
            // lie between the two.
            PhysicsScene.Box("steep", new Vector3(0, 0, 0), new Vector3(6, 1, 30), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * MathF.PI / 180f));
            PhysicsScene.Box("gentle", new Vector3(20, 0, 0), new Vector3(6, 1, 30), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * MathF.PI / 180f));
            steep = Character(new Vector3(0, 5, 0), Vector3.Zero);
            gentle = Character(new Vector3(20, 5, 0), Vector3.Zero);
        }
        // The drop from 5 m to the slabs takes just under a second, so 60 steps (1.2 s) let both
        // land before the first heights are taken.
        PhysicsScene.Run(world, 60);
        float steepY = steep.transform.position.Y, gentleY = gentle.transform.position.Y;
        PhysicsScene.Run(world, 30);
        // Pushed down 0.02 m a step (the walker's ground stick), the steep one slides along the slope; the gentle one holds.
        Assert.True(steep.transform.position.Y < steepY - 0.3f, $"steep: {steepY} -> {steep.transform.position.Y}");
        Assert.Equal(gentleY, gentle.transform.position.Y, 2);
    }

    [Fact]
    public void WalksThroughADoorwayLowerThanItsHeightAndStepTogether()
    {
        Walker w;
        using (world.Enter())
        {
            Ground();
            // A wall across the way with a doorway 1.1 wide and 2.15 high: the body (1.8) passes under, its head
            // would not once lifted for a step (0.3 and its skin).
            PhysicsScene.Box("left", new Vector3(-2.55f, 1.5f, 3), new Vector3(4, 3, 0.2f));
            PhysicsScene.Box("right", new Vector3(2.55f, 1.5f, 3), new Vector3(4, 3, 0.2f));
            PhysicsScene.Box("lintel", new Vector3(0, 2.575f, 3), new Vector3(1.1f, 0.85f, 0.2f));
            w = Character(new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        }
        // 150 steps at 3 m/s allow 9 m, so even a walker slowed at the wall has time to pass z =
        // 5.
        PhysicsScene.Run(world, 150);
        Assert.True(w.transform.position.Z > 5f, $"stuck at {w.transform.position}");
    }

    [Fact]
    public void JumpingIntoACeilingReportsAbove()
    {
        Walker w;
        using (world.Enter())
        {
            Ground();
            // The underside is at y = 2.5, which leaves 0.7 m above a standing head at 1.8.
            PhysicsScene.Box("ceiling", new Vector3(0, 2.6f, 0), new Vector3(4, 0.2f, 4));
            w = Character(new Vector3(0, 0.05f, 0), Vector3.Zero);
        }
        PhysicsScene.Run(world, 5);
        CharacterController cc = w.GetComponent<CharacterController>()!;
        CollisionFlags flags;
        // Moved by hand rather than by the Walker, so the flags belong to this one upward move.
        // Without a ceiling, 1 m would carry the head to about 2.8.
        using (world.Enter()) flags = cc.Move(new Vector3(0, 1f, 0));
        // Comparing with 2 also pins the numeric value of the Above flag, not just that it is set.
        Assert.Equal(2, (int)(flags & CollisionFlags.Above));
        Assert.InRange(w.transform.position.Y + 1.8f, 2.4f, 2.5f);
        Assert.Contains(w.Hits, h => h.collider.gameObject.name == "ceiling" && h.normal.Y < -0.9f);
    }

    [Fact]
    public void DoesNotTunnelThroughAThinWallAtFiftyMetresPerSecond()
    {
        Walker w;
        using (world.Enter())
        {
            Ground();
            // At 50 m/s a step covers 1 m, fifty times the wall's thickness of 0.02, so a check of
            // end positions alone could miss it.
            PhysicsScene.Box("wall", new Vector3(0, 1.5f, 20), new Vector3(10, 3, 0.02f));
            w = Character(new Vector3(0, 0.05f, 0), new Vector3(0, 0, 50));
        }
        PhysicsScene.Run(world, 50);
        Assert.InRange(w.transform.position.Z, 19f, 20f - 0.3f);
        Assert.Contains(w.Hits, h => h.collider.gameObject.name == "wall");
    }

    [Fact]
    public void RisingPlatformLiftsTheControllerAndIsReportedAsGround()
    {
        Walker w;
        GameObject lift;
        using (world.Enter())
        {
            Ground();
            lift = PhysicsScene.Box("lift", new Vector3(0, 0.1f, 0), new Vector3(3, 0.2f, 3));
            w = Character(new Vector3(0, 0.25f, 0), Vector3.Zero);
        }
        PhysicsScene.Run(world, 10);
        for (int i = 0; i < 100; i++)
        {
            // 0.02 m per step of 0.02 s is a lift rising at 1 m/s, 2 m over the loop.
            lift.transform.position += new Vector3(0, 0.02f, 0);
            world.Step(0.02f);
        }
        // The controller moves in the fixed step before the lift's latest move is seen, so it may trail by one move.
        float top = lift.transform.position.Y + 0.1f;
        Assert.InRange(w.transform.position.Y, top - 0.03f, top + 0.06f);
        // The downward moveDirection shows the hit came from the walker's push onto the lift, and
        // the upward normal that it was met as a floor.
        Assert.Contains(w.Hits, h => h.collider.gameObject.name == "lift" && h.normal.Y > 0.9f && h.moveDirection.Y < 0f);
    }

    [Fact]
    public void StaysOnTerrainWhileRunningOverHills()
    {
        Walker w;
        TerrainData data;
        using (world.Enter())
        {
            GameObject t = PhysicsScene.Terrain("terrain", new Vector3(-64, 0, -64), 65, 2f, (x, z) => 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.1f));
            data = t.GetComponent<TerrainCollider>()!.terrainData!;
            // 300 steps at 8 m/s along X give about 48 m, from x = -40 to around x = 8, hence the
            // final check for x > 0.
            w = Character(new Vector3(-40, 5, -3), new Vector3(8, 0, 1));
        }
        for (int i = 0; i < 300; i++)
        {
            world.Step(0.02f);
            Vector3 p = w.transform.position;
            // Adding 64 turns world coordinates into the terrain's own, because its corner is at
            // (-64, -64).
            float ground = data.SampleHeight(p.X + 64, p.Z + 64);
            Assert.True(p.Y > ground - 0.05f, $"step {i}: feet {p.Y} below ground {ground}");
        }
        Assert.True(w.transform.position.X > 0f);
    }

    [Fact]
    public void TwoControllersDoNotWalkThroughEachOther()
    {
        Walker a, b;
        using (world.Enter())
        {
            Ground();
            a = Character(new Vector3(-3, 0.05f, 0), new Vector3(3, 0, 0));
            b = Character(new Vector3(3, 0.05f, 0), new Vector3(-3, 0, 0));
        }
        PhysicsScene.Run(world, 150);
        // The difference is signed, so walkers that swapped sides would give a negative value and
        // fail. Two radii make 0.6, less 0.05 of tolerance.
        Assert.True(b.transform.position.X - a.transform.position.X > 0.55f, $"{a.transform.position} {b.transform.position}");
    }
}
