using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>A box on the ground where computer-controlled players may be put (an enemy spawner's area).</summary>
public readonly record struct SpawnArea(Vector3 center, Vector3 size, string site);
