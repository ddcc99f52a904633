namespace Korvo.Engine.Physics;

/// <summary>Whether a fast rigid body is swept between steps so it cannot pass through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
