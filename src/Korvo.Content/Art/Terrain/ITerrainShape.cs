namespace Korvo.Content.Art.Terrain;

/// <summary>The untouched ground of a level, before pads and roads are cut in.</summary>
public interface ITerrainShape
{
    /// <summary>Ground height at world (x, z); sea level is 0.</summary>
    float Height(float x, float z);

    /// <summary>How far from the shore (x, z) lies: about 0 on the coast, 1 deep inland, negative at sea.</summary>
    float Inland(float x, float z);

    /// <summary>How much (x, z) belongs to wet lowland, 0..1 (marsh colours instead of grass).</summary>
    float Wetland(float x, float z);
}
