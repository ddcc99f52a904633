using System.Numerics;

namespace Korvo.Content.Art.Buildings;

/// <summary>A ladder: where it stands, where it ends, and the side a climber faces it from (unit, horizontal).</summary>
public readonly record struct LadderInfo(Vector3 bottom, Vector3 top, Vector3 outward);
