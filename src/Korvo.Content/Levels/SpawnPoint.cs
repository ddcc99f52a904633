using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>Where a player (or a car) may be put: a point on the ground and a heading in degrees (0 = +Z, 90 = +X).</summary>
public readonly record struct SpawnPoint(Vector3 position, float yaw);
