/*
 * Each physics step runs through three calls in order: BeforeStep empties the queue, Collect reads
 * the engine's contacts into it, and Dispatch delivers it to both colliders of each pair. A pair
 * counts as new when its key was absent from the previous Collect, so the key sets outlive the
 * step while the queue does not. Build turns one engine contact into two mirrored Collision
 * values, one per receiver.
 */
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Dynamics;

namespace Korvo.Engine.Physics;

/// <summary>Finds collider pairs that started touching in a step and raises their collision-enter callbacks.</summary>
internal sealed class ContactEvents(PhysicsWorld physics)
{
    /// <summary>
    /// Pair keys found by the latest Collect; the set swaps roles with the one below, so both are
    /// reused without reallocating.
    /// </summary>
    private HashSet<long> touching = [];
    private HashSet<long> next = [];
    private readonly List<(Collider A, Collider B, Collision ForA, Collision ForB)> pending = [];
    private readonly List<ContactPoint> points = [];

    public void BeforeStep() => pending.Clear();

    public void Collect()
    {
        next.Clear();
        foreach (Rigidbody body in physics.Bodies)
        {
            RigidBody? jb = body.Sim;
            if (jb == null) continue;
            foreach (Arbiter arbiter in jb.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                // The low four bits flag the contact slots in use. An arbiter with none must be
                // dropped before its key is recorded, or the pair would count as touching.
                if ((data.UsageMask & 0xF) == 0) continue;
                Collider? a = physics.OwnerOf(data.Key.Key1);
                Collider? b = physics.OwnerOf(data.Key.Key2);
                if (a == null || b == null) continue;
                long key = PhysicsWorld.PairKey(a, b);
                // Add has to run first: a continuing pair must enter the new set too, or it would
                // be reported again a step later. It also rejects a pair met twice in one pass,
                // for example from both of its bodies.
                if (!next.Add(key) || touching.Contains(key)) continue;
                // Build takes a as the collider on Body1, but the key order may differ from the
                // body order.
                if (!ReferenceEquals(physics.BodyOf(data.Key.Key1), arbiter.Body1)) (a, b) = (b, a);
                pending.Add(Build(arbiter, ref data, a, b));
            }
        }
        (touching, next) = (next, touching);
    }

    private (Collider, Collider, Collision, Collision) Build(Arbiter arbiter, ref ContactData data, Collider a, Collider b)
    {
        Vector3 p1 = arbiter.Body1.Position.ToN();
        Vector3 sumPoint = Vector3.Zero;
        Vector3 normalSum = Vector3.Zero;
        float impulse = 0f;
        int count = 0;
        points.Clear();
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref Slot(ref data, i);
            Vector3 point = p1 + c.RelativePosition1.ToN();
            // The contact normal points from the first body into the second: the first receives it reversed.
            Vector3 n = -c.Normal.ToN();
            points.Add(new ContactPoint(point, n, a, b, 0f));
            sumPoint += point;
            normalSum += n;
            impulse += c.Impulse;
            count++;
        }
        // The averaged point feeds the velocities below. Opposed normals can cancel to nearly
        // zero, which Normalize cannot handle, so up is used then.
        Vector3 at = count > 0 ? sumPoint / count : p1;
        Vector3 normal = normalSum.LengthSquared() > 1e-12f ? Vector3.Normalize(normalSum) : Vector3.UnitY;
        Vector3 va = PointVelocity(arbiter.Body1, at);
        Vector3 vb = PointVelocity(arbiter.Body2, at);
        var forA = new Collision(b, a, vb - va, normal * impulse, points);
        var flipped = new List<ContactPoint>(points.Count);
        foreach (ContactPoint cp in points) flipped.Add(new ContactPoint(cp.point, -cp.normal, b, a, cp.separation));
        var forB = new Collision(a, b, va - vb, -normal * impulse, flipped);
        return (a, b, forA, forB);
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Velocity of a body's material at a point, as it was before the step.</summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point) => body.Tag switch
    {
        Rigidbody rb => rb.PreVelocity + Vector3.Cross(rb.PreAngularVelocity, point - rb.PreCentre),
        CharacterController cc => cc.velocity,
        _ => Vector3.Zero,
    };

    public void Dispatch()
    {
        foreach ((Collider a, Collider b, Collision forA, Collision forB) in pending)
        {
            // Either callback may destroy a collider, hence the second check between the
            // deliveries. Callbacks must not reach BeforeStep or Collect, since changing the list
            // breaks this enumeration.
            if (!PhysicsWorld.Alive(a) || !PhysicsWorld.Alive(b)) continue;
            physics.DeliverToCollider(a, forA, static (behaviour, c) => behaviour.InvokeOnCollisionEnter(c), "OnCollisionEnter");
            if (!PhysicsWorld.Alive(a) || !PhysicsWorld.Alive(b)) continue;
            physics.DeliverToCollider(b, forB, static (behaviour, c) => behaviour.InvokeOnCollisionEnter(c), "OnCollisionEnter");
        }
        pending.Clear();
    }
}
