/*
 * Keeps a dictionary of static bodies, each holding the triangles of one square block of terrain
 * cells. Touch builds the blocks under a region on first need and stamps them with the step; Trim
 * drops those whose stamp is too old; Reset drops them all when the terrain changes, leaving later
 * Touch calls to rebuild. Build and Remove report each shape through the two callbacks, so owner
 * records follow the bodies. Touch and Trim must be given the same step counter.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvo.Engine.Physics;

/// <summary>
/// The simulation's view of a terrain: static triangle patches created only where a moving body is near,
/// and dropped again when nothing has been near for a while. A large terrain would otherwise put hundreds of
/// thousands of triangles into the simulation's tree.
/// </summary>
internal sealed class TerrainChunks
{
    private const int ChunkCells = 8;
    private const int KeepSteps = 100;

    private readonly Jitter2.World sim;
    private readonly Action<RigidBodyShape> onShapeAdded;
    private readonly Action<RigidBodyShape> onShapeRemoved;
    private readonly Dictionary<long, Chunk> chunks = [];
    private readonly List<long> stale = [];
    private TerrainData data;
    private Vector3 corner;
    private int dataVersion;

    private sealed class Chunk(RigidBody body)
    {
        public readonly RigidBody Body = body;
        public int LastUsed;
    }

    public TerrainChunks(Jitter2.World sim, TerrainData data, Vector3 corner, Action<RigidBodyShape> onShapeAdded, Action<RigidBodyShape> onShapeRemoved)
    {
        this.sim = sim;
        this.data = data;
        this.corner = corner;
        this.onShapeAdded = onShapeAdded;
        this.onShapeRemoved = onShapeRemoved;
        dataVersion = data.version;
    }

    public int ChunkCount => chunks.Count;

    /// <summary>New heights or a moved terrain: drop every patch so they are rebuilt from the new data.</summary>
    public void Reset(TerrainData newData, Vector3 newCorner)
    {
        // The version test catches SetHeights, which edits the same TerrainData object in place;
        // without it old patches would outlive the new heights.
        if (ReferenceEquals(newData, data) && newCorner == corner && newData.version == dataVersion) return;
        Clear();
        data = newData;
        corner = newCorner;
        dataVersion = newData.version;
    }

    /// <summary>Makes sure patches exist under a world-space region; <paramref name="step"/> ages the others.</summary>
    public void Touch(in Aabb region, int step)
    {
        if (!data.CellRange(corner, region, out int x0, out int z0, out int x1, out int z1)) return;
        // CellRange has clamped the indices to the terrain, so integer division rounds down: cells
        // 5 to 17 touch patches 0, 1 and 2.
        for (int cz = z0 / ChunkCells; cz <= z1 / ChunkCells; cz++)
        {
            for (int cx = x0 / ChunkCells; cx <= x1 / ChunkCells; cx++)
            {
                // Row in the high 32 bits, column in the low: cx 3, cz 2 gives 2 × 2^32 + 3, so no
                // two patches share a key.
                long key = ((long)cz << 32) | (uint)cx;
                if (!chunks.TryGetValue(key, out Chunk? chunk))
                {
                    chunk = Build(cx, cz);
                    chunks[key] = chunk;
                }
                chunk.LastUsed = step;
            }
        }
    }

    public void Trim(int step)
    {
        stale.Clear();
        foreach (KeyValuePair<long, Chunk> pair in chunks)
        {
            // A patch last touched at step 10 survives Trim(110) and goes at Trim(111).
            if (step - pair.Value.LastUsed > KeepSteps) stale.Add(pair.Key);
        }
        foreach (long key in stale)
        {
            Remove(chunks[key]);
            chunks.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (Chunk chunk in chunks.Values) Remove(chunk);
        chunks.Clear();
    }

    private void Remove(Chunk chunk)
    {
        // Shapes are reported while the body still holds them, before the simulation removes it.
        foreach (RigidBodyShape shape in chunk.Body.Shapes) onShapeRemoved(shape);
        sim.Remove(chunk.Body);
    }

    private Chunk Build(int cx, int cz)
    {
        int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
        // Patches at the far edges may be smaller: with 20 cells across, the patch at cx 2 starts
        // at cell 16 and is 4 wide.
        int w = Math.Min(ChunkCells, data.CellsX - x0), d = Math.Min(ChunkCells, data.CellsZ - z0);
        var origin = new Vector3(corner.X + x0 * data.cellSize, corner.Y, corner.Z + z0 * data.cellSize);
        // One more sample than cells each way, so neighbouring patches repeat the samples on their
        // shared border; positions are relative to the body's origin.
        var vertices = new JVector[(w + 1) * (d + 1)];
        for (int z = 0; z <= d; z++)
        {
            for (int x = 0; x <= w; x++)
            {
                vertices[z * (w + 1) + x] = new JVector(x * data.cellSize, data.GetHeight(x0 + x, z0 + z), z * data.cellSize);
            }
        }
        // Same split as the queries use: (x,z)-(x,z+1)-(x+1,z+1) and (x,z)-(x+1,z+1)-(x+1,z).
        var indices = new int[w * d * 6];
        int k = 0;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                // With w = 8, cell (0, 0) has corners 0, 1, 9 and 10, giving triangles 0-9-10 and
                // 0-10-1.
                int p00 = z * (w + 1) + x, p10 = p00 + 1, p01 = p00 + w + 1, p11 = p01 + 1;
                indices[k++] = p00;
                indices[k++] = p01;
                indices[k++] = p11;
                indices[k++] = p00;
                indices[k++] = p11;
                indices[k++] = p10;
            }
        }
        RigidBody body = sim.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = origin.ToJ();
        var mesh = new TriangleMesh(vertices, indices, true);
        var shapes = new List<RigidBodyShape>();
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(mesh)) shapes.Add(t);
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (RigidBodyShape s in shapes) onShapeAdded(s);
        return new Chunk(body);
    }
}
