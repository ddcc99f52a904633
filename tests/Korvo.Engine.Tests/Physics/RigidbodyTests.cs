/*
 * Runs bodies, contacts and triggers through a private World and checks the resulting positions,
 * velocities and recorded events. Each test builds its scene inside a world.Enter() scope, leaves
 * that scope, advances time with world.Step or PhysicsScene.Run, then asserts on the objects it
 * kept. xUnit creates a new instance of the class for each test case, so the world field is not
 * shared between tests, and Dispose tears it down. Recorder is the probe for callbacks: it logs
 * them as strings in arrival order, and its OnEnter hook lets a test act from inside one.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly World world = new("bodies", new ManualClock());

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("box ground")]
    [InlineData("terrain ground")]
    public void FallingBoxComesToRestOnTheGround(string ground)
    {
        Rigidbody body;
        using (world.Enter())
        {
            // Both grounds put their surface at y = 0: the box is 1 thick and centred at -0.5, and
            // the terrain's height function returns 0 everywhere. The same resting height
            // therefore holds for either case.
            if (ground == "box ground") PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            else PhysicsScene.Terrain("ground", new Vector3(-32, 0, -32), 33, 2f, (x, z) => 0f);
            body = PhysicsScene.BoxBody("crate", new Vector3(0.3f, 3, 0.2f), Vector3.One, mass: 5f);
        }
        PhysicsScene.Run(world, 150);
        // A unit cube resting on y = 0 has its centre at 0.5, so the range allows 5 cm of sinking
        // or hovering.
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving {body.velocity}");
    }

    [Fact]
    public void ForceModesChangeVelocityAsDocumented()
    {
        Rigidbody body;
        using (world.Enter())
        {
            body = PhysicsScene.BoxBody("crate", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
            body.useGravity = false;
            body.angularDrag = 0f;
        }
        world.Step(0.02f);
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse is divided by the mass, 4 / 2 = 2 m/s, and shows in velocity at once, without
        // a step.
        Assert.Equal(2f, body.velocity.X, 3);
        body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // VelocityChange ignores the mass: 2 + 1 = 3 m/s.
        Assert.Equal(3f, body.velocity.X, 3);
        body.AddForce(new Vector3(100, 0, 0), ForceMode.Force); // 50 m/s² for one 0.02 s step: +1 m/s
        world.Step(0.02f);
        Assert.Equal(4f, body.velocity.X, 2);
        // Acceleration also ignores the mass but acts over the next step, so velocity is read only
        // after stepping: 50 * 0.02 = 1 m/s. Dividing by the mass of 2 would give 0.5.
        body.AddForce(new Vector3(0, 0, 50), ForceMode.Acceleration);
        world.Step(0.02f);
        Assert.Equal(1f, body.velocity.Z, 2);
        // Off-centre pushes also turn the body.
        body.AddForceAtPosition(new Vector3(0, 0, 10), body.worldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        // The arm (1, 0, 0) crossed with the impulse (0, 0, 10) gives (0, -10, 0), hence a
        // negative turn about Y.
        Assert.True(body.angularVelocity.Y < -1f, $"{body.angularVelocity}");
    }

    [Fact]
    public void ExplosionPushesAwayAndUpAndFadesWithDistance()
    {
        Rigidbody near, far, outside;
        using (world.Enter())
        {
            near = PhysicsScene.BoxBody("near", new Vector3(2, 0, 0), Vector3.One);
            far = PhysicsScene.BoxBody("far", new Vector3(6, 0, 0), Vector3.One);
            outside = PhysicsScene.BoxBody("outside", new Vector3(12, 0, 0), Vector3.One);
            // Gravity must be off: it would pull the near body down during the step and give the
            // outside body a velocity, while the test expects exactly zero there.
            foreach (Rigidbody b in new[] { near, far, outside }) b.useGravity = false;
        }
        world.Step(0.02f);
        // The blast is at the origin with radius 10, so the bodies at x = 2 and x = 6 are in
        // reach, while the nearest face of the one at 12 is at 11.5.
        foreach (Rigidbody b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        Assert.True(near.velocity.X > far.velocity.X && far.velocity.X > 0f, $"{near.velocity} {far.velocity}");
        Assert.True(near.velocity.Y > 0f, "upwards modifier lifts");
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        Rigidbody pusher, crate;
        using (world.Enter())
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            pusher = PhysicsScene.BoxBody("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
            pusher.isKinematic = true;
            crate = PhysicsScene.BoxBody("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        }
        for (int i = 0; i < 100; i++)
        {
            // Each target is built on the position reached so far, so every move needs its own
            // step. 100 moves of 0.04 m carry the pusher from x = -3 to x = 1.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0));
            world.Step(0.02f);
        }
        Assert.Equal(1f, pusher.position.X, 2);
        // The pusher's front face ends at 1.5, so a crate still touching it has its centre near 2.
        // It started at 0, and 1.3 leaves room for contact tolerance.
        Assert.True(crate.position.X > 1.3f, $"crate at {crate.position}");
    }

    [Fact]
    public void FreezeRotationKeepsTheBodyUpright()
    {
        Rigidbody body;
        using (world.Enter())
        {
            // The 0.4 rad tilt, about 23°, makes the block land on an edge, which would turn it if
            // rotation were free.
            PhysicsScene.Box("slope", Vector3.Zero, new Vector3(10, 1, 10), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
            body = PhysicsScene.BoxBody("block", new Vector3(0, 3, 0), Vector3.One);
            body.freezeRotation = true;
        }
        PhysicsScene.Run(world, 60);
        // The dot product with the identity is the cosine of half the turn, so 0.9999 allows only
        // about 1.6° of rotation.
        Assert.True(Quaternion.Dot(body.rotation, Quaternion.Identity) > 0.9999f, $"{body.rotation}");
    }

    public sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = [];
        public Collision? LastCollision;
        /// <summary>
        /// Runs after the event has been logged, so a hook that destroys objects still leaves its
        /// entry in Events. Only the two enter callbacks call it.
        /// </summary>
        public Action<Recorder>? OnEnter;

        protected override void OnCollisionEnter(Collision collision)
        {
            Events.Add($"collision {collision.gameObject.name}");
            LastCollision = collision;
            OnEnter?.Invoke(this);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            Events.Add($"enter {other.gameObject.name}");
            OnEnter?.Invoke(this);
        }

        protected override void OnTriggerStay(Collider other) => Events.Add($"stay {other.gameObject.name}");

        protected override void OnTriggerExit(Collider other) => Events.Add($"exit {other.gameObject.name}");
    }

    [Fact]
    public void CollisionEnterReachesBothObjectsOnceWithImpactVelocity()
    {
        Rigidbody ball;
        Recorder ground, ballRecorder, second;
        using (world.Enter())
        {
            GameObject g = PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            ground = g.AddComponent<Recorder>();
            // Half the size is 0.25, so the underside starts 1.75 above the ground.
            ball = PhysicsScene.BoxBody("ball", new Vector3(0, 2, 0), new Vector3(0.5f));
            ballRecorder = ball.gameObject.AddComponent<Recorder>();
            // A second recorder on the same object shows that each behaviour gets the callback,
            // not just the first.
            second = ball.gameObject.AddComponent<Recorder>();
        }
        PhysicsScene.Run(world, 100);
        // Comparing whole lists also proves the count: a repeated enter while the ball rests or
        // bounces would add an entry and fail.
        Assert.Equal(["collision ball"], ground.Events);
        Assert.Equal(["collision ground"], ballRecorder.Events);
        Assert.Equal(["collision ground"], second.Events);
        // Falling 1.75 m: about 5.9 m/s, seen upwards from the ball (the ground's velocity relative to it).
        Assert.InRange(ballRecorder.LastCollision!.relativeVelocity.Y, 5.2f, 6.4f);
        // The ground's recorder sees the same impact from the other side, so the sign flips.
        Assert.InRange(ground.LastCollision!.relativeVelocity.Y, -6.4f, -5.2f);
        Assert.True(ballRecorder.LastCollision.contactCount > 0);
        Assert.True(ballRecorder.LastCollision.GetContact(0).normal.Y > 0.9f);
    }

    [Fact]
    public void TriggerEntersStaysAndExitsAndIgnoresLayerMatrix()
    {
        Rigidbody mover;
        Recorder zone, moverRecorder;
        using (world.Enter())
        {
            zone = PhysicsScene.Box("zone", new Vector3(0, 0, 0), new Vector3(2), trigger: true).AddComponent<Recorder>();
            mover = PhysicsScene.BoxBody("mover", new Vector3(-3, 0, 0), new Vector3(0.5f));
            mover.useGravity = false;
            mover.velocity = new Vector3(5, 0, 0);
            moverRecorder = mover.gameObject.AddComponent<Recorder>();
            // This trigger lies behind the mover's start and is never touched, so "enter zone"
            // must be the mover's first event.
            PhysicsScene.Box("wall", new Vector3(-6, 0, 0), Vector3.One, trigger: true);
        }
        // 60 steps of 0.02 s at 5 m/s cover about 6 m from x = -3, enough to cross the zone (-1 to
        // 1) and leave it.
        PhysicsScene.Run(world, 60);
        Assert.Equal("enter mover", zone.Events[0]);
        Assert.Contains("stay mover", zone.Events);
        Assert.Equal("exit mover", zone.Events[^1]);
        Assert.Single(zone.Events, e => e.StartsWith("enter", StringComparison.Ordinal));
        Assert.Equal("enter zone", moverRecorder.Events[0]);

        zone.Events.Clear();
        using (world.Enter())
        {
            // Repeats the same pass with the mover on layer 9 and the pair (0, 9) ignored.
            // Position and velocity are put back so that only the layer differs, and the list was
            // cleared so that old events cannot fail the check.
            mover.gameObject.layer = 9;
            PhysicsApi.IgnoreLayerCollision(0, 9);
            mover.position = new Vector3(-3, 0, 0);
            mover.velocity = new Vector3(5, 0, 0);
        }
        PhysicsScene.Run(world, 60);
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void CallbackDestroyingEitherObjectIsSafe()
    {
        Recorder zone;
        Rigidbody a, b;
        using (world.Enter())
        {
            zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4), trigger: true).AddComponent<Recorder>();
            // The zone destroys itself from its own enter callback, and a's callback destroys b.
            // Both bodies start inside the zone without touching each other, so objects vanish
            // while their trigger events are being delivered.
            zone.OnEnter = r => EngineObject.DestroyImmediate(r.gameObject);
            a = PhysicsScene.BoxBody("a", new Vector3(0.5f, 0, 0), new Vector3(0.5f));
            b = PhysicsScene.BoxBody("b", new Vector3(-0.5f, 0, 0), new Vector3(0.5f));
            Recorder ra = a.gameObject.AddComponent<Recorder>();
            ra.OnEnter = r => EngineObject.DestroyImmediate(b.gameObject);
            a.useGravity = b.useGravity = false;
        }
        PhysicsScene.Run(world, 5);
        Assert.False(zone.gameObject.IsAlive());
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(a.gameObject.IsAlive());
        Assert.False(b.gameObject.IsAlive());
        // Further steps check that the simulation keeps running after the removals.
        PhysicsScene.Run(world, 5);
        Assert.True(a.gameObject.IsAlive());
    }
}
