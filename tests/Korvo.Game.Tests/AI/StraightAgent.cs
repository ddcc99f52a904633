/*
 * Moves its own transform in Update without any path search, so tests need no navigation mesh.
 * SetDestination only stores the goal and counts the call; the next Update turns it into a
 * velocity and a step.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.AI;

namespace Korvo.Game.Tests.AI;

/// <summary>A navigation agent for flat open ground: it walks straight at its destination and records what it was asked.</summary>
internal sealed class StraightAgent : Behaviour, INavigationAgent
{
    public float speed { get; set; } = 3f;

    public int avoidancePriority { get; set; } = 50;

    public bool updateRotation { get; set; } = true;

    public Vector3 desiredVelocity { get; private set; }

    public Vector3? Destination { get; private set; }

    public int Requests { get; private set; }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        Requests++;
        return true;
    }

    protected override void Update()
    {
        // Cleared first, so an agent that is idle, has arrived or is paused reports no velocity.
        desiredVelocity = Vector3.Zero;
        if (Destination is not { } goal)
        {
            return;
        }

        Vector3 to = goal - transform.position;
        // Height is ignored, so the agent keeps its own Y whatever the goal's is.
        to.Y = 0f;
        float step = speed * CurrentWorld.Time.deltaTime;
        if (to.Length() <= 0.05f || step <= 0f)
        {
            return;
        }

        desiredVelocity = Vec3.Normalized(to) * speed;
        // Clamping prevents overshoot: with a step of 0.3 and 0.2 left to go, it moves 0.2.
        transform.position += Vec3.ClampMagnitude(to, step);
    }
}
