using System.Numerics;

namespace Korvo.Game.AI;

/// <summary>
/// What a shooter or a follower needs of the navigation agent that walks it: top speed, avoidance priority, a
/// destination, the velocity it wants this frame, and whether it turns the body itself.
/// </summary>
public interface INavigationAgent
{
    /// <summary>Top speed along the path, metres per second.</summary>
    float speed { get; set; }

    /// <summary>0 (most important) to 99 (least) when agents keep clear of each other.</summary>
    int avoidancePriority { get; set; }

    /// <summary>The agent turns its object towards its walking direction.</summary>
    bool updateRotation { get; set; }

    /// <summary>The velocity the agent wants this frame: zero when stopped or arrived.</summary>
    Vector3 desiredVelocity { get; }

    bool SetDestination(Vector3 target);
}
