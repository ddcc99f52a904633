using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>A road's control points (x, z) and half width.</summary>
public sealed record RoadPlan(string name, IReadOnlyList<Vector2> points, float halfWidth = 3f);
