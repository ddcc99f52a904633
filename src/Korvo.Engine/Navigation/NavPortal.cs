using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// A shared stretch of edge from one region into another. <see cref="Side"/> is the side of the owning region
/// (0 +x, 1 +z, 2 -x, 3 -z); <see cref="Lo"/>..<see cref="Hi"/> are the cells along that edge (inclusive, grid
/// coordinates across the side's axis) and the heights are those at the two ends. Sides 4 to 7 are corners
/// (+x+z, -x+z, -x-z, +x-z) where two cells meet only at a point: <see cref="Lo"/> and <see cref="Hi"/> are then
/// that grid corner's x and z.
/// </summary>
internal struct NavPortal
{
    public int To;
    public int Side;

    public readonly bool IsCorner => Side >= 4;
    public int Lo;
    public int Hi;
    public float HeightLo;
    public float HeightHi;

    /// <summary>How far each end is pulled in (metres): half a cell where the end touches unwalkable cells, else 0.</summary>
    public float InsetLo;
    public float InsetHi;

    /// <summary>The ends in world space with the insets applied (filled in when the graph is made).</summary>
    public Vector3 A;
    public Vector3 B;
}
