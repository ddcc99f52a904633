using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>One square piece of the ground: its levels of detail, finest first, and the distances at which each gives way to the next.</summary>
public sealed class TerrainChunk
{
    public TerrainChunk(int x, int z, Mesh[] levels, Bounds bounds)
    {
        this.x = x;
        this.z = z;
        this.levels = levels;
        this.bounds = bounds;
    }

    /// <summary>Chunk column and row in the grid of chunks.</summary>
    public int x { get; }

    public int z { get; }
    public Mesh[] levels { get; }
    public Bounds bounds { get; }

    /// <summary>
    /// The finest level cut in four (none for deep chunks), drawn instead of it so a view culls the quarters it
    /// does not face: the finest ground is where the camera stands, half of it usually behind.
    /// </summary>
    public Mesh[] quarters { get; init; } = [];

    /// <summary>Wholly under deep water: built at the coarsest level only, and not drawn, as the sea over it is opaque.</summary>
    public bool deep { get; init; }
}
