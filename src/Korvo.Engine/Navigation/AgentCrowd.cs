using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Local avoidance between agents. Each agent scores a fan of candidate velocities around the one it wants by how
/// far they stray from it and how soon they would bring it into contact with a neighbour, and takes the best.
/// A neighbour of equal priority is assumed to do half the avoiding (reciprocal), a more important one none; less
/// important ones are ignored. Agents that still overlap afterwards are pushed apart the same way.
/// </summary>
internal sealed class AgentCrowd
{
    private const float Horizon = 2.5f;
    private const float WeightDesired = 2f;
    private const float WeightCurrent = 0.5f;
    private const float WeightCollision = 2.5f;
    private static readonly float[] Angles = [0f, 20f, -20f, 45f, -45f, 70f, -70f, 100f, -100f, 140f, -140f, 180f];
    private static readonly float[] Scales = [1f, 0.5f];

    private readonly List<int> neighbours = [];
    private readonly List<Vector2> candidates = [];

    public void Steer(List<NavMeshAgent> agents, float dt)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent a = agents[i];
            if (a.Region < 0 || !a.avoidOthers) continue;
            Gather(agents, i);
            if (neighbours.Count == 0) continue;
            Vector2 desired = Flat(a.DesiredVelocity), current = Flat(a.CurrentVelocity);
            float top = MathF.Max(a.speed, 0.1f);
            BuildCandidates(desired, top);
            float best = float.MaxValue;
            Vector2 chosen = desired;
            foreach (Vector2 v in candidates)
            {
                float penalty = WeightDesired * Vector2.Distance(v, desired) / top + WeightCurrent * Vector2.Distance(v, current) / top;
                if (penalty >= best) continue;
                penalty += WeightCollision * CollisionPenalty(agents, a, v, current);
                if (penalty < best)
                {
                    best = penalty;
                    chosen = v;
                }
            }
            a.ChosenVelocity = new Vector3(chosen.X, a.DesiredVelocity.Y, chosen.Y);
        }
    }

    private void BuildCandidates(Vector2 desired, float top)
    {
        candidates.Clear();
        candidates.Add(Vector2.Zero);
        float len = desired.Length();
        Vector2 dir = len > 1e-4f ? desired / len : Vector2.UnitY;
        float baseSpeed = len > 1e-4f ? len : 0.5f * top;
        foreach (float scale in Scales)
        {
            foreach (float degrees in Angles)
            {
                float a = degrees * MathF.PI / 180f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                candidates.Add(new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c) * baseSpeed * scale);
            }
        }
    }

    /// <summary>Neighbours of agent i that it must give way to, by distance within reach of the horizon.</summary>
    private void Gather(List<NavMeshAgent> agents, int i)
    {
        neighbours.Clear();
        NavMeshAgent a = agents[i];
        float reachSpeed = MathF.Max(a.speed, Flat(a.CurrentVelocity).Length());
        for (int j = 0; j < agents.Count; j++)
        {
            if (j == i) continue;
            NavMeshAgent b = agents[j];
            if (b.Region < 0 || b.avoidancePriority > a.avoidancePriority) continue;
            if (MathF.Abs(b.SimPosition.Y - a.SimPosition.Y) > 0.5f * (a.height + b.height)) continue;
            float reach = a.radius + b.radius + (reachSpeed + Flat(b.CurrentVelocity).Length()) * Horizon;
            if (Vector2.DistanceSquared(Flat(a.SimPosition), Flat(b.SimPosition)) > reach * reach) continue;
            neighbours.Add(j);
        }
    }

    /// <summary>0 when no neighbour is met within the horizon, rising towards 10 for contact now.</summary>
    private float CollisionPenalty(List<NavMeshAgent> agents, NavMeshAgent a, Vector2 v, Vector2 current)
    {
        float soonest = Horizon;
        float overlapPenalty = 0f;
        Vector2 pa = Flat(a.SimPosition);
        foreach (int j in neighbours)
        {
            NavMeshAgent b = agents[j];
            float share = b.avoidancePriority < a.avoidancePriority ? 1f : 0.5f;
            // The relative velocity if this agent takes its share of the change and the other the rest.
            Vector2 vb = Flat(b.CurrentVelocity);
            Vector2 relative = (v - (1f - share) * current) / share - vb;
            Vector2 offset = Flat(b.SimPosition) - pa;
            float r = a.radius + b.radius;
            float c = offset.LengthSquared() - r * r;
            if (c < 0f)
            {
                // Already touching: only moving apart is free.
                float len = offset.Length();
                Vector2 towards = len > 1e-5f ? offset / len : Vector2.UnitX;
                overlapPenalty = MathF.Max(overlapPenalty, MathF.Max(0f, Vector2.Dot(relative, towards)) / MathF.Max(a.speed, 0.1f) * 5f);
                continue;
            }
            float aq = relative.LengthSquared();
            if (aq < 1e-8f) continue;
            float bq = Vector2.Dot(offset, relative);
            if (bq <= 0f) continue;
            float disc = bq * bq - aq * c;
            if (disc < 0f) continue;
            float t = (bq - MathF.Sqrt(disc)) / aq;
            if (t >= 0f && t < soonest) soonest = t;
        }
        float approach = soonest < Horizon ? 1f / (0.1f + soonest / Horizon) - 1f / 1.1f : 0f;
        return approach + overlapPenalty;
    }

    /// <summary>Pushes overlapping agents apart along the surface, the less important one further.</summary>
    public void Separate(List<NavMeshAgent> agents, NavMeshData data)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent a = agents[i];
            if (a.Region < 0 || !a.avoidOthers) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                NavMeshAgent b = agents[j];
                if (b.Region < 0 || !b.avoidOthers) continue;
                if (MathF.Abs(b.SimPosition.Y - a.SimPosition.Y) > 0.5f * (a.height + b.height)) continue;
                Vector2 offset = Flat(b.SimPosition) - Flat(a.SimPosition);
                float r = a.radius + b.radius;
                float d2 = offset.LengthSquared();
                if (d2 >= r * r) continue;
                float d = MathF.Sqrt(d2);
                Vector2 dir = d > 1e-5f ? offset / d : new Vector2(MathF.Cos(i * 2.4f), MathF.Sin(i * 2.4f));
                float overlap = r - d;
                float shareA = a.avoidancePriority < b.avoidancePriority ? 0f : a.avoidancePriority > b.avoidancePriority ? 1f : 0.5f;
                a.Displace(data, new Vector3(-dir.X, 0f, -dir.Y) * overlap * shareA);
                b.Displace(data, new Vector3(dir.X, 0f, dir.Y) * overlap * (1f - shareA));
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
