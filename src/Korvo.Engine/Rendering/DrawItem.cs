using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>One mesh to draw with one material at one place, <paramref name="distance"/> from the camera to its bounds' centre.</summary>
public readonly record struct DrawItem(Mesh mesh, Material material, Matrix4x4 localToWorld, float distance)
{
    /// <summary>Distance from the camera to the closest point of the bounds (0 inside them).</summary>
    public float nearest { get; init; }
}
