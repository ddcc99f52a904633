using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>
/// Where the airplane flies: it starts at a random point of the circle of <see cref="radius"/> round
/// <see cref="center"/> (at flying height) and heads for the middle of the island, throwing players out after
/// <see cref="ejectDistance"/> and leaving after <see cref="flyDistance"/>.
/// </summary>
public readonly record struct AirplaneRoute(Vector3 center, float radius, float ejectDistance, float flyDistance)
{
    public float height => center.Y;
}
