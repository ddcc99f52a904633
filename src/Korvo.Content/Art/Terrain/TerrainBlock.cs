using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// A square of terrain chunks merged into one far mesh, drawn instead of its chunks once all of them are far
/// away: one draw and no inner skirts where there would be many.
/// </summary>
public sealed class TerrainBlock
{
    public TerrainBlock(int x, int z, Mesh mesh, Bounds bounds, IReadOnlyList<TerrainChunk> chunks)
    {
        this.x = x;
        this.z = z;
        this.mesh = mesh;
        this.bounds = bounds;
        this.chunks = chunks;
    }

    /// <summary>Block column and row.</summary>
    public int x { get; }

    public int z { get; }
    public Mesh mesh { get; }

    /// <summary>The box round its chunks (distances to it are never more than to any of them).</summary>
    public Bounds bounds { get; }

    /// <summary>The chunks it stands for, deep ones left out.</summary>
    public IReadOnlyList<TerrainChunk> chunks { get; }
}
