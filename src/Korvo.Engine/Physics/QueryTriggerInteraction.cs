namespace Korvo.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <c>Physics.queriesHitTriggers</c>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
