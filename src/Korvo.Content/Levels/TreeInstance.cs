using System.Numerics;
using Korvo.Content.Art.Nature;

namespace Korvo.Content.Levels;

/// <summary>One placed tree: its foot, height and trunk radius (for a trunk collider).</summary>
public readonly record struct TreeInstance(Vector3 foot, float height, float trunkRadius, TreeKind kind);
