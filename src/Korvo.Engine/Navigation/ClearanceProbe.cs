/*
 * Answers whether a standing capsule comes nearer than its radius to level geometry. BeginTile
 * must run first for each tile: it sorts the tile's triangle indices into a square grid of
 * buckets, kept in flat arrays that are reused between tiles. Blocked then measures the triangles
 * in the one bucket under the foot, and if none touches goes on to the terrains, which are not
 * bucketed. The buckets are mutable state, so an instance serves one tile at a time.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Tests the agent's body, a capsule from a step above the floor to its full height, against the baked triangles
/// and terrains. Used near walls, so doorways keep their true width rather than the grid's. One probe per bake
/// thread: it only reads the geometry, and buckets the current tile's triangles for quick lookup.
/// </summary>
internal sealed class ClearanceProbe
{
    private const int BucketCells = 8;

    private readonly NavGeometry geometry;
    private readonly float radius;
    private readonly float bottom;
    private readonly float top;
    private int buckets;
    private float originX;
    private float originZ;
    private float bucketSize;
    /// <summary>
    /// Bucket b owns bucketItems from bucketStart[b] up to, not including, bucketStart[b + 1].
    /// </summary>
    private int[] bucketStart = [];
    private int[] bucketItems = [];
    private int[] bucketFill = [];

    public ClearanceProbe(NavGeometry geometry, NavMeshBuildSettings settings)
    {
        this.geometry = geometry;
        // A hair under the radius so geometry exactly at the radius does not count.
        radius = settings.agentRadius * 0.98f;
        // Bottom and top are the centres of the capsule's end spheres. With radius 0.5, climb 0.4
        // and height 2 they are 0.89 and 1.51, so the body spans 0.4 to 2.
        bottom = settings.agentClimb + radius;
        top = settings.agentHeight - radius;
        // A body too short for its width becomes a single sphere resting at climb height.
        if (top < bottom) top = bottom;
    }

    /// <summary>Buckets a tile's triangles over its working area (side <paramref name="cells"/> cells from (x0, z0)).</summary>
    public void BeginTile(List<int> triangles, float x0, float z0, int cells, float cellSize)
    {
        // Rounds up so the last cells are covered: 20 cells need 3 buckets.
        buckets = (cells + BucketCells - 1) / BucketCells;
        originX = x0;
        originZ = z0;
        bucketSize = BucketCells * cellSize;
        int n = buckets * buckets;
        if (bucketStart.Length < n + 1)
        {
            bucketStart = new int[n + 1];
            bucketFill = new int[n];
        }
        // The arrays are reused, so old counts must go before the first pass increments them.
        Array.Clear(bucketStart, 0, n + 1);
        // Two passes: count, then fill.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // Running totals turn counts into starts: counts 2, 0, 3 give starts 0, 2, 2 and
                // an end of 5.
                for (int i = 1; i <= n; i++) bucketStart[i] += bucketStart[i - 1];
                if (bucketItems.Length < bucketStart[n]) bucketItems = new int[bucketStart[n]];
                // The fill pass advances this copy, leaving bucketStart intact for Blocked.
                Array.Copy(bucketStart, bucketFill, n);
            }
            foreach (int t in triangles)
            {
                Range(t, out int bx0, out int bz0, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * buckets + bx;
                        if (pass == 0) bucketStart[b + 1]++;
                        else bucketItems[bucketFill[b]++] = t;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Pads the triangle's bounds by the radius, so it is listed in each bucket from which a foot
    /// could reach it; that is why Blocked needs only one bucket.
    /// </summary>
    private void Range(int t, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        List<Vector3> v = geometry.Vertices;
        Vector3 a = v[3 * t], b = v[3 * t + 1], c = v[3 * t + 2];
        bx0 = Bucket(MathF.Min(a.X, MathF.Min(b.X, c.X)) - radius, originX);
        bx1 = Bucket(MathF.Max(a.X, MathF.Max(b.X, c.X)) + radius, originX);
        bz0 = Bucket(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - radius, originZ);
        bz1 = Bucket(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + radius, originZ);
    }

    /// <summary>
    /// Clamping puts anything beyond the tile in the border buckets, for triangles and feet alike,
    /// so lookups still match. Before BeginTile the upper limit is -1 and Math.Clamp throws.
    /// </summary>
    private int Bucket(float v, float origin) => Math.Clamp((int)MathF.Floor((v - origin) / bucketSize), 0, buckets - 1);

    /// <summary>Whether the body of an agent standing at <paramref name="foot"/> would touch anything.</summary>
    public bool Blocked(Vector3 foot)
    {
        var a = new Vector3(foot.X, foot.Y + bottom, foot.Z);
        var b = new Vector3(foot.X, foot.Y + top, foot.Z);
        float r2 = radius * radius;
        float lowY = a.Y - radius, highY = b.Y + radius;
        int bx = Bucket(foot.X, originX), bz = Bucket(foot.Z, originZ);
        int bucket = bz * buckets + bx;
        List<Vector3> v = geometry.Vertices;
        for (int i = bucketStart[bucket], end = bucketStart[bucket + 1]; i < end; i++)
        {
            int t = bucketItems[i];
            Vector3 p = v[3 * t], q = v[3 * t + 1], s = v[3 * t + 2];
            // Cheap box tests come first; a triangle wholly below climb height, such as level
            // floor underfoot, is dropped here.
            if (MathF.Max(p.Y, MathF.Max(q.Y, s.Y)) < lowY || MathF.Min(p.Y, MathF.Min(q.Y, s.Y)) > highY) continue;
            if (MathF.Max(p.X, MathF.Max(q.X, s.X)) < foot.X - radius || MathF.Min(p.X, MathF.Min(q.X, s.X)) > foot.X + radius) continue;
            if (MathF.Max(p.Z, MathF.Max(q.Z, s.Z)) < foot.Z - radius || MathF.Min(p.Z, MathF.Min(q.Z, s.Z)) > foot.Z + radius) continue;
            if (Geometry3.SegmentTriangleDistanceSquared(a, b, p, q, s) < r2) return true;
        }
        foreach (NavGeometry.TerrainSource terrain in geometry.Terrains)
        {
            if (TouchesTerrain(terrain, a, b, r2)) return true;
        }
        return false;
    }

    private bool TouchesTerrain(NavGeometry.TerrainSource terrain, Vector3 a, Vector3 b, float r2)
    {
        TerrainData data = terrain.Data;
        var box = new Aabb(new Vector3(a.X - radius, a.Y - radius, a.Z - radius), new Vector3(b.X + radius, b.Y + radius, b.Z + radius));
        if (!data.CellRange(terrain.Corner, box, out int x0, out int z0, out int x1, out int z1)) return false;
        // Cell heights are compared relative to the terrain's corner, so the body's range is
        // shifted to match.
        float lo = box.Min.Y - terrain.Corner.Y, hi = box.Max.Y - terrain.Corner.Y;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (data.CellMin(x, z) > hi || data.CellMax(x, z) < lo) continue;
                data.GetCellTriangles(x, z, terrain.Corner, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out Vector3 p4, out Vector3 p5);
                if (Geometry3.SegmentTriangleDistanceSquared(a, b, p0, p1, p2) < r2) return true;
                if (Geometry3.SegmentTriangleDistanceSquared(a, b, p3, p4, p5) < r2) return true;
            }
        }
        return false;
    }
}
