using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// The far plants of a square of vegetation cells merged into one mesh (and their distant forms into
/// another), drawn instead of the cells' own far meshes once the whole square is far away.
/// </summary>
public sealed class VegetationBlock
{
    private VegetationBlock(int x, int z, Mesh mesh, Mesh distantMesh, Bounds bounds, IReadOnlyList<VegetationCell> cells)
    {
        this.x = x;
        this.z = z;
        this.mesh = mesh;
        this.distantMesh = distantMesh;
        this.bounds = bounds;
        this.cells = cells;
    }

    public int x { get; }
    public int z { get; }
    public Mesh mesh { get; }

    /// <summary>The cells' distant forms merged: three-sided crowns for trees a few pixels tall.</summary>
    public Mesh distantMesh { get; }

    /// <summary>The box round its cells (distances to it are never more than to any of them).</summary>
    public Bounds bounds { get; }

    public IReadOnlyList<VegetationCell> cells { get; }

    /// <summary>Groups <paramref name="cells"/> into squares of <paramref name="blockCells"/> per side and merges their far meshes.</summary>
    public static List<VegetationBlock> Merge(IReadOnlyList<VegetationCell> cells, int blockCells)
    {
        System.ArgumentNullException.ThrowIfNull(cells);
        var groups = new SortedDictionary<(int z, int x), List<VegetationCell>>();
        foreach (var c in cells)
        {
            var key = (c.z / blockCells, c.x / blockCells);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(c);
        }

        var blocks = new List<VegetationBlock>(groups.Count);
        foreach (var ((bz, bx), members) in groups)
        {
            var b = new MeshBuilder();
            var d = new MeshBuilder();
            var area = members[0].bounds;
            foreach (var c in members)
            {
                area = area.Encapsulate(c.bounds);
                foreach (var far in c.far)
                {
                    b.AddMesh(far);
                }

                foreach (var distant in c.distant)
                {
                    d.AddMesh(distant);
                }
            }

            blocks.Add(new VegetationBlock(bx, bz, b.ToMesh($"Plants block {bx},{bz} far"), d.ToMesh($"Plants block {bx},{bz} distant"), area, members));
        }

        return blocks;
    }
}
