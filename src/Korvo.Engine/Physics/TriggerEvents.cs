/*
 * Finds overlapping collider pairs that include a trigger and turns the change since the previous
 * step into events. Collect builds the new pair map, compares it with the old one and queues the
 * results; Dispatch then delivers them to both sides. Call them in that order each step, because
 * Collect clears whatever is still queued.
 */
using System.Collections.Generic;

namespace Korvo.Engine.Physics;

/// <summary>
/// Tracks which pairs overlap a trigger, step by step, and raises enter, stay and exit. A pair counts only when
/// one side moves (it has a rigid body or is a character controller): two static colliders never trigger.
/// </summary>
internal sealed class TriggerEvents(PhysicsWorld physics)
{
    private Dictionary<long, (Collider A, Collider B)> current = [];
    private Dictionary<long, (Collider A, Collider B)> next = [];
    /// <summary>
    /// Kind is 0 for enter, 1 for stay and 2 for exit.
    /// </summary>
    private readonly List<(Collider A, Collider B, int Kind)> pending = [];
    private readonly List<int> candidates = [];

    /// <summary>Some pairs still overlap (their exits are still to come).</summary>
    public bool Tracking => current.Count > 0;

    /// <summary>
    /// Drops the collider's pairs without queuing an exit, so a later overlap counts as a new
    /// enter.
    /// </summary>
    public void Forget(Collider c)
    {
        if (current.Count == 0) return;
        List<long>? gone = null;
        foreach (KeyValuePair<long, (Collider A, Collider B)> pair in current)
        {
            if (ReferenceEquals(pair.Value.A, c) || ReferenceEquals(pair.Value.B, c)) (gone ??= []).Add(pair.Key);
        }
        if (gone == null) return;
        foreach (long key in gone) current.Remove(key);
    }

    public void Collect(IReadOnlyList<Collider> colliders)
    {
        next.Clear();
        pending.Clear();
        CollisionScene scene = physics.Scene;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider m = colliders[i];
            if (m.SceneId < 0 || !(m.Body != null || m.IsMover)) continue;
            var filter = new QueryFilter(physics.CollisionMask(m.Layer), hitTriggers: true, m.Group);
            candidates.Clear();
            scene.CollectCandidates(scene[m.SceneId].Bounds, filter, candidates);
            foreach (int id in candidates)
            {
                if (id == m.SceneId) continue;
                var other = (Collider)scene[id].Owner!;
                if (!m.isTrigger && !other.isTrigger) continue;
                if (!physics.MayCollide(m, other)) continue;
                long key = PhysicsWorld.PairKey(m, other);
                // Two moving colliders can find each other; the key check queues their pair once
                // and skips a second overlap test.
                if (next.ContainsKey(key)) continue;
                if (!scene.ItemsOverlap(m.SceneId, id)) continue;
                next[key] = (m, other);
                pending.Add((m, other, current.ContainsKey(key) ? 1 : 0));
            }
        }
        // With P and Q before and Q and R now, Q stays, R enters and P exits here.
        foreach (KeyValuePair<long, (Collider A, Collider B)> pair in current)
        {
            if (!next.ContainsKey(pair.Key)) pending.Add((pair.Value.A, pair.Value.B, 2));
        }
        (current, next) = (next, current);
    }

    public void Dispatch()
    {
        // Callbacks must not reach Collect, since changing this list while it is enumerated
        // throws.
        foreach ((Collider a, Collider b, int kind) in pending)
        {
            Send(a, b, kind);
            Send(b, a, kind);
        }
        pending.Clear();
    }

    private void Send(Collider self, Collider other, int kind)
    {
        // Tested per delivery, so a callback that ends either collider also stops the remaining
        // messages for that pair.
        if (!PhysicsWorld.Alive(self) || !PhysicsWorld.Alive(other)) return;
        switch (kind)
        {
            case 0:
                physics.DeliverToCollider(self, other, static (b, o) => b.InvokeOnTriggerEnter(o), "OnTriggerEnter");
                break;
            case 1:
                physics.DeliverToCollider(self, other, static (b, o) => b.InvokeOnTriggerStay(o), "OnTriggerStay");
                break;
            default:
                physics.DeliverToCollider(self, other, static (b, o) => b.InvokeOnTriggerExit(o), "OnTriggerExit");
                break;
        }
    }
}
