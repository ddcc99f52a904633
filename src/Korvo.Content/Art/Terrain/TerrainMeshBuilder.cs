using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// Turns a height field into flat-shaded, vertex-coloured chunk meshes, each in several levels of detail (every
/// sample, every second, every fourth…). Chunk edges hang a short skirt downward so the seams between chunks
/// drawn at different levels never show a gap.
/// </summary>
public static class TerrainMeshBuilder
{
    // Edges of a piece of ground, by the direction they face.
    private const int SouthEdge = 1;
    private const int NorthEdge = 2;
    private const int WestEdge = 4;
    private const int EastEdge = 8;

    /// <summary>Colour of a ground face given its centre (world) and upward normal.</summary>
    public delegate Color FaceColour(Vector3 center, Vector3 normal);

    /// <summary>
    /// Builds the chunks of <paramref name="field"/>, <paramref name="chunkCells"/> cells square, with one level
    /// of detail per entry of <paramref name="steps"/> (samples skipped per cell). Chunks lying wholly below
    /// <paramref name="deepBelow"/> (sea floor under deep water) get only the coarsest level.
    /// </summary>
    public static List<TerrainChunk> Build(HeightField field, int chunkCells, int[] steps, FaceColour colour, float deepBelow = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(colour);
        var cellsX = field.samplesX - 1;
        var cellsZ = field.samplesZ - 1;
        var countX = (cellsX + chunkCells - 1) / chunkCells;
        var countZ = (cellsZ + chunkCells - 1) / chunkCells;
        var built = new TerrainChunk?[countX * countZ];
        // Chunks are independent and the colour function only reads, so they are built side by side.
        Parallel.For(0, built.Length, index =>
        {
            var cx = index % countX;
            var cz = index / countX;
            var i0 = cx * chunkCells;
            var j0 = cz * chunkCells;
            var i1 = Math.Min(cellsX, i0 + chunkCells);
            var j1 = Math.Min(cellsZ, j0 + chunkCells);
            var lo = float.MaxValue;
            var hi = float.MinValue;
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    var h = field[i, j];
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            }

            Mesh[] levels;
            var deep = hi + field.origin.Y < deepBelow;
            if (deep)
            {
                levels = [BuildLevel(field, i0, j0, i1, j1, steps[^1], colour, $"Terrain {cx},{cz} deep", null)];
            }
            else
            {
                levels = new Mesh[steps.Length];
                for (var l = 0; l < steps.Length; l++)
                {
                    levels[l] = BuildLevel(field, i0, j0, i1, j1, steps[l], colour, $"Terrain {cx},{cz} L{l}", null);
                }
            }

            // The finest level again in quarters, each with skirts only along the chunk's own edges.
            Mesh[] quarters = [];
            var im = i0 + ((i1 - i0 + 1) / 2);
            var jm = j0 + ((j1 - j0 + 1) / 2);
            if (!deep && im < i1 && jm < j1)
            {
                quarters =
                [
                    BuildLevel(field, i0, j0, im, jm, steps[0], colour, $"Terrain {cx},{cz} L0 q0", null, SouthEdge | WestEdge),
                    BuildLevel(field, im, j0, i1, jm, steps[0], colour, $"Terrain {cx},{cz} L0 q1", null, SouthEdge | EastEdge),
                    BuildLevel(field, i0, jm, im, j1, steps[0], colour, $"Terrain {cx},{cz} L0 q2", null, NorthEdge | WestEdge),
                    BuildLevel(field, im, jm, i1, j1, steps[0], colour, $"Terrain {cx},{cz} L0 q3", null, NorthEdge | EastEdge),
                ];
            }

            var min = field.Point(i0, j0) with { Y = field.origin.Y + lo - 8f };
            var max = field.Point(i1, j1) with { Y = field.origin.Y + hi };
            built[index] = new TerrainChunk(cx, cz, levels, Bounds.FromMinMax(min, max)) { deep = deep, quarters = quarters };
        });

        var chunks = new List<TerrainChunk>(built.Length);
        foreach (var c in built)
        {
            chunks.Add(c!);
        }

        return chunks;
    }

    /// <summary>
    /// Merges square blocks of <paramref name="blockChunks"/> × <paramref name="blockChunks"/> chunks into one
    /// mesh each, at <paramref name="step"/> (the chunks' coarsest level, so a block and its chunks at that
    /// level show the same faces). Deep chunks are left out of the blocks, as they are not drawn: the sea over
    /// them is opaque. Blocks holding only deep chunks are not made.
    /// </summary>
    public static List<TerrainBlock> BuildBlocks(HeightField field, int chunkCells, int blockChunks, int step, IReadOnlyList<TerrainChunk> chunks, FaceColour colour)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(chunks);
        ArgumentNullException.ThrowIfNull(colour);
        var cellsX = field.samplesX - 1;
        var cellsZ = field.samplesZ - 1;
        var countX = (cellsX + chunkCells - 1) / chunkCells;
        var countZ = (cellsZ + chunkCells - 1) / chunkCells;
        var deep = new bool[countX * countZ];
        foreach (var c in chunks)
        {
            deep[(c.z * countX) + c.x] = c.deep;
        }

        var blocksX = (countX + blockChunks - 1) / blockChunks;
        var blocksZ = (countZ + blockChunks - 1) / blockChunks;
        var built = new TerrainBlock?[blocksX * blocksZ];
        Parallel.For(0, built.Length, index =>
        {
            var bx = index % blocksX;
            var bz = index / blocksX;
            var members = new List<TerrainChunk>();
            var area = default(Bounds);
            foreach (var c in chunks)
            {
                if (c.x / blockChunks == bx && c.z / blockChunks == bz && !c.deep)
                {
                    area = members.Count == 0 ? c.bounds : area.Encapsulate(c.bounds);
                    members.Add(c);
                }
            }

            if (members.Count == 0)
            {
                return;
            }

            var i0 = bx * blockChunks * chunkCells;
            var j0 = bz * blockChunks * chunkCells;
            var i1 = Math.Min(cellsX, i0 + (blockChunks * chunkCells));
            var j1 = Math.Min(cellsZ, j0 + (blockChunks * chunkCells));
            bool Drawn(int i, int j) => !deep[((j / chunkCells) * countX) + (i / chunkCells)];
            var mesh = BuildLevel(field, i0, j0, i1, j1, step, colour, $"Terrain block {bx},{bz}", Drawn);
            built[index] = new TerrainBlock(bx, bz, mesh, area, members);
        });

        var blocks = new List<TerrainBlock>();
        foreach (var b in built)
        {
            if (b is not null)
            {
                blocks.Add(b);
            }
        }

        return blocks;
    }

    /// <param name="drawn">Which cells (by their first sample) are drawn; null draws all.</param>
    /// <param name="skirts">Which edges hang a skirt (<see cref="SouthEdge"/> and the others).</param>
    private static Mesh BuildLevel(HeightField field, int i0, int j0, int i1, int j1, int step, FaceColour colour, string name, Func<int, int, bool>? drawn, int skirts = SouthEdge | NorthEdge | WestEdge | EastEdge)
    {
        var b = new MeshBuilder();
        for (var j = j0; j < j1; j += step)
        {
            var jn = Math.Min(j + step, j1);
            for (var i = i0; i < i1; i += step)
            {
                if (drawn is not null && !drawn(i, j))
                {
                    continue;
                }

                var inx = Math.Min(i + step, i1);
                var p00 = field.Point(i, j);
                var p10 = field.Point(inx, j);
                var p01 = field.Point(i, jn);
                var p11 = field.Point(inx, jn);
                // The same diagonal as the physics terrain: (i, j) to (i + 1, j + 1).
                Face(b, p00, p01, p11, colour, Jitter(i, j, 0));
                Face(b, p00, p11, p10, colour, Jitter(i, j, 1));
            }
        }

        var depth = 0.5f + (1.5f * step);
        // Each skirt segment goes with the cell inside the edge next to it (the last row or column of cells).
        var lastJ = j0 + ((j1 - 1 - j0) / step * step);
        var lastI = i0 + ((i1 - 1 - i0) / step * step);
        if ((skirts & SouthEdge) != 0)
        {
            Skirt(b, field, i0, j0, i1, j0, step, -Vector3.UnitZ, depth, colour, drawn is null ? null : k => drawn(i0 + k, j0));
        }

        if ((skirts & NorthEdge) != 0)
        {
            Skirt(b, field, i0, j1, i1, j1, step, Vector3.UnitZ, depth, colour, drawn is null ? null : k => drawn(i0 + k, lastJ));
        }

        if ((skirts & WestEdge) != 0)
        {
            Skirt(b, field, i0, j0, i0, j1, step, -Vector3.UnitX, depth, colour, drawn is null ? null : k => drawn(i0, j0 + k));
        }

        if ((skirts & EastEdge) != 0)
        {
            Skirt(b, field, i1, j0, i1, j1, step, Vector3.UnitX, depth, colour, drawn is null ? null : k => drawn(lastI, j0 + k));
        }
        return b.ToMesh(name);
    }

    private static void Face(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, FaceColour colour, float jitter)
    {
        var n = MeshBuilder.FaceNormal(a, c1, c2);
        var center = (a + c1 + c2) / 3f;
        b.AddTriangle(a, c1, c2, colour(center, n).Scaled(jitter));
    }

    private static void Skirt(MeshBuilder b, HeightField field, int ia, int ja, int ib, int jb, int step, Vector3 outward, float depth, FaceColour colour, Func<int, bool>? drawn)
    {
        var alongX = ja == jb;
        var count = alongX ? ib - ia : jb - ja;
        for (var k = 0; k < count; k += step)
        {
            if (drawn is not null && !drawn(k))
            {
                continue;
            }

            var kn = Math.Min(k + step, count);
            var p = alongX ? field.Point(ia + k, ja) : field.Point(ia, ja + k);
            var q = alongX ? field.Point(ia + kn, ja) : field.Point(ia, ja + kn);
            var down = new Vector3(0f, depth, 0f);
            var c = colour((p + q) * 0.5f, Vector3.UnitY).Scaled(0.8f);
            var n = outward;
            var a = p;
            var bb = q;
            if (Vector3.Dot(Vector3.Cross(bb - a, (q - down) - a), n) < 0f)
            {
                (a, bb) = (bb, a);
            }

            b.AddQuad(a, bb, bb - down, a - down, c);
        }
    }

    private static float Jitter(int i, int j, int k)
    {
        var h = (uint)((i * 73856093) ^ (j * 19349663) ^ (k * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return 0.95f + (0.09f * ((h & 0xFFFF) / 65535f));
    }
}
