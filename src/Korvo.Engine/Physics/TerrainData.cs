using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>
/// A height field: <see cref="samplesX"/> × <see cref="samplesZ"/> heights in world units on a square grid
/// of <see cref="cellSize"/>, starting at the terrain object's position (its minimum corner). Each cell is
/// two triangles split along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner; renderers
/// building a mesh from the same data should split the same way so what is drawn is what is hit.
/// A shared asset: copies of a terrain object refer to the same data.
/// </summary>
public sealed class TerrainData : EngineObject
{
    private readonly float[] heights;
    private float[][] minLevels = [];
    private float[][] maxLevels = [];
    private int[] levelWidth = [];
    private int[] levelDepth = [];

    /// <summary>A flat terrain of the given sample counts (at least 2 each) and cell size.</summary>
    public TerrainData(int samplesX, int samplesZ, float cellSize)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A terrain needs at least 2 x 2 samples.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        name = "TerrainData";
        heights = new float[samplesX * samplesZ];
        RebuildPyramid();
    }

    internal override World? OwnerWorld => null;

    public int samplesX { get; }

    public int samplesZ { get; }

    public float cellSize { get; }

    /// <summary>Extent in x and z, and the highest sample in y.</summary>
    public Vector3 size => new((samplesX - 1) * cellSize, MaxHeight, (samplesZ - 1) * cellSize);

    /// <summary>Changes whenever the heights change.</summary>
    public int version { get; private set; }

    internal int CellsX => samplesX - 1;

    internal int CellsZ => samplesZ - 1;

    internal float MinHeight => minLevels[^1][0];

    internal float MaxHeight => maxLevels[^1][0];

    internal int LevelCount => minLevels.Length;

    public float GetHeight(int x, int z) =>
        heights[Math.Clamp(z, 0, samplesZ - 1) * samplesX + Math.Clamp(x, 0, samplesX - 1)];

    /// <summary>Sets all heights, row by row (z outer, x inner). Non-finite heights become 0.</summary>
    public void SetHeights(ReadOnlySpan<float> values)
    {
        if (values.Length != heights.Length) throw new ArgumentException($"Expected {heights.Length} heights, got {values.Length}.", nameof(values));
        for (int i = 0; i < heights.Length; i++) heights[i] = float.IsFinite(values[i]) ? values[i] : 0f;
        RebuildPyramid();
    }

    /// <summary>Sets the heights from a function of the sample's local position (x, z).</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        for (int z = 0; z < samplesZ; z++)
        {
            for (int x = 0; x < samplesX; x++)
            {
                float h = heightAt(x * cellSize, z * cellSize);
                heights[z * samplesX + x] = float.IsFinite(h) ? h : 0f;
            }
        }
        RebuildPyramid();
    }

    /// <summary>Height of the surface at a local position (clamped to the terrain's area).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        Locate(localX, localZ, out int cx, out int cz, out float fx, out float fz);
        float h00 = H(cx, cz), h10 = H(cx + 1, cz), h01 = H(cx, cz + 1), h11 = H(cx + 1, cz + 1);
        return fz > fx ? h00 + (h11 - h01) * fx + (h01 - h00) * fz : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    /// <summary>Upward surface normal at a local position.</summary>
    public Vector3 GetNormal(float localX, float localZ)
    {
        Locate(localX, localZ, out int cx, out int cz, out float fx, out float fz);
        GetCellTriangles(cx, cz, Vector3.Zero, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f);
        Vector3 n = fz > fx ? Vector3.Cross(b - a, c - a) : Vector3.Cross(e - d, f - d);
        if (n.Y < 0) n = -n;
        return Vector3.Normalize(n);
    }

    private void Locate(float localX, float localZ, out int cx, out int cz, out float fx, out float fz)
    {
        float gx = Math.Clamp(float.IsFinite(localX) ? localX / cellSize : 0f, 0f, CellsX);
        float gz = Math.Clamp(float.IsFinite(localZ) ? localZ / cellSize : 0f, 0f, CellsZ);
        cx = Math.Min((int)gx, CellsX - 1);
        cz = Math.Min((int)gz, CellsZ - 1);
        fx = gx - cx;
        fz = gz - cz;
    }

    private float H(int x, int z) => heights[z * samplesX + x];

    /// <summary>The two triangles of a cell in world space: (a, b, c) above the diagonal, (d, e, f) below.</summary>
    internal void GetCellTriangles(int cx, int cz, Vector3 corner, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f)
    {
        float x0 = corner.X + cx * cellSize, x1 = x0 + cellSize;
        float z0 = corner.Z + cz * cellSize, z1 = z0 + cellSize;
        Vector3 p00 = new(x0, corner.Y + H(cx, cz), z0);
        Vector3 p10 = new(x1, corner.Y + H(cx + 1, cz), z0);
        Vector3 p01 = new(x0, corner.Y + H(cx, cz + 1), z1);
        Vector3 p11 = new(x1, corner.Y + H(cx + 1, cz + 1), z1);
        a = p00;
        b = p01;
        c = p11;
        d = p00;
        e = p11;
        f = p10;
    }

    internal Aabb BoundsAt(Vector3 corner) =>
        new(corner + new Vector3(0, MinHeight, 0), corner + new Vector3(CellsX * cellSize, MaxHeight, CellsZ * cellSize));

    private void RebuildPyramid()
    {
        var mins = new List<float[]>();
        var maxs = new List<float[]>();
        var widths = new List<int>();
        var depths = new List<int>();
        int w = CellsX, d = CellsZ;
        var min0 = new float[w * d];
        var max0 = new float[w * d];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float a = H(x, z), b = H(x + 1, z), c = H(x, z + 1), e = H(x + 1, z + 1);
                min0[z * w + x] = MathF.Min(MathF.Min(a, b), MathF.Min(c, e));
                max0[z * w + x] = MathF.Max(MathF.Max(a, b), MathF.Max(c, e));
            }
        }
        mins.Add(min0);
        maxs.Add(max0);
        widths.Add(w);
        depths.Add(d);
        while (w > 1 || d > 1)
        {
            int nw = (w + 1) / 2, nd = (d + 1) / 2;
            float[] pm = mins[^1], px = maxs[^1];
            var nm = new float[nw * nd];
            var nx = new float[nw * nd];
            for (int z = 0; z < nd; z++)
            {
                for (int x = 0; x < nw; x++)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int dz = 0; dz < 2; dz++)
                    {
                        int sz = 2 * z + dz;
                        if (sz >= d) continue;
                        for (int dx = 0; dx < 2; dx++)
                        {
                            int sx = 2 * x + dx;
                            if (sx >= w) continue;
                            lo = MathF.Min(lo, pm[sz * w + sx]);
                            hi = MathF.Max(hi, px[sz * w + sx]);
                        }
                    }
                    nm[z * nw + x] = lo;
                    nx[z * nw + x] = hi;
                }
            }
            mins.Add(nm);
            maxs.Add(nx);
            widths.Add(nw);
            depths.Add(nd);
            w = nw;
            d = nd;
        }
        minLevels = mins.ToArray();
        maxLevels = maxs.ToArray();
        levelWidth = widths.ToArray();
        levelDepth = depths.ToArray();
        version++;
    }

    /// <summary>
    /// Walks the cells a ray (or a box of half size <paramref name="extent"/> moved along it) passes, nearest
    /// first, through a min/max pyramid so that whole blocks the ray clears are skipped at once.
    /// </summary>
    internal void Traverse<T>(Vector3 corner, in QueryRay ray, Vector3 extent, ref float tMax, ref T visitor) where T : struct, ITerrainCellVisitor
    {
        int top = minLevels.Length - 1;
        Span<int> stack = stackalloc int[3 * 4 * (top + 2)];
        int sp = 0;
        stack[sp++] = top;
        stack[sp++] = 0;
        stack[sp++] = 0;
        Span<int> cx = stackalloc int[4];
        Span<int> cz = stackalloc int[4];
        Span<float> ct = stackalloc float[4];
        while (sp > 0)
        {
            int iz = stack[--sp];
            int ix = stack[--sp];
            int level = stack[--sp];
            if (!NodeHit(corner, ray, extent, level, ix, iz, tMax, out _)) continue;
            if (level == 0)
            {
                if (!visitor.VisitCell(ix, iz, ref tMax)) return;
                continue;
            }
            int child = level - 1;
            int n = 0;
            for (int dz = 0; dz < 2; dz++)
            {
                int sz = 2 * iz + dz;
                if (sz >= levelDepth[child]) continue;
                for (int dx = 0; dx < 2; dx++)
                {
                    int sx = 2 * ix + dx;
                    if (sx >= levelWidth[child]) continue;
                    if (!NodeHit(corner, ray, extent, child, sx, sz, tMax, out float te)) continue;
                    // Insertion sort, farthest first, so the nearest is pushed last and popped first.
                    int k = n++;
                    while (k > 0 && ct[k - 1] < te)
                    {
                        ct[k] = ct[k - 1];
                        cx[k] = cx[k - 1];
                        cz[k] = cz[k - 1];
                        k--;
                    }
                    ct[k] = te;
                    cx[k] = sx;
                    cz[k] = sz;
                }
            }
            for (int k = 0; k < n; k++)
            {
                stack[sp++] = child;
                stack[sp++] = cx[k];
                stack[sp++] = cz[k];
            }
        }
    }

    private bool NodeHit(Vector3 corner, in QueryRay ray, Vector3 extent, int level, int ix, int iz, float tMax, out float tEnter)
    {
        int w = levelWidth[level];
        int x0 = ix << level, z0 = iz << level;
        int x1 = Math.Min((ix + 1) << level, CellsX), z1 = Math.Min((iz + 1) << level, CellsZ);
        var min = new Vector3(corner.X + x0 * cellSize, corner.Y + minLevels[level][iz * w + ix], corner.Z + z0 * cellSize);
        var max = new Vector3(corner.X + x1 * cellSize, corner.Y + maxLevels[level][iz * w + ix], corner.Z + z1 * cellSize);
        return ray.IntersectBox(min - extent, max + extent, tMax, out tEnter);
    }

    private const int BlockLevel = 3; // blocks of 8 × 8 cells

    /// <summary>
    /// First hit of a ray (unit direction) with the surface: a grid walk over blocks of 8 × 8 cells, skipping
    /// every block whose height range the ray passes above or below, then over the cells of the blocks it
    /// may touch, testing triangles only in cells whose height range it crosses. Cells are met in order, so
    /// the first hit is the nearest.
    /// </summary>
    internal bool Raycast(Vector3 corner, in QueryRay ray, float tMax, out float t, out Vector3 normal, out int triangle)
    {
        t = 0f;
        normal = default;
        triangle = -1;
        Vector3 o = ray.Origin - corner;
        Vector3 d = ray.Direction;
        float width = CellsX * cellSize, depth = CellsZ * cellSize;
        var local = new QueryRay(o, d);
        if (!local.IntersectBox(new Vector3(0f, MinHeight, 0f), new Vector3(width, MaxHeight, depth), tMax, out float tEnter)) return false;
        float tExit = ExitDistance(local, new Vector3(0f, MinHeight, 0f), new Vector3(width, MaxHeight, depth), tMax);
        int level = Math.Min(BlockLevel, minLevels.Length - 1);
        float blockSize = cellSize * (1 << level);
        float[] bmin = minLevels[level], bmax = maxLevels[level];
        int bw = levelWidth[level], bd = levelDepth[level];
        var walk = new GridWalk(o, d, tEnter, tExit, blockSize, bw, bd, 0, 0);
        do
        {
            int b = walk.Z * bw + walk.X;
            if (Crosses(o.Y, d.Y, walk.T0, walk.T1, bmin[b], bmax[b]) &&
                MarchCells(corner, ray, o, d, walk.T0, walk.T1, walk.X << level, walk.Z << level, 1 << level, ref t, ref normal, ref triangle))
            {
                return true;
            }
        }
        while (walk.Next());
        return false;
    }

    private bool MarchCells(Vector3 corner, in QueryRay ray, Vector3 o, Vector3 d, float t0, float t1, int x0, int z0, int span,
        ref float t, ref Vector3 normal, ref int triangle)
    {
        int w = Math.Min(span, CellsX - x0), dz = Math.Min(span, CellsZ - z0);
        var walk = new GridWalk(o, d, t0, t1, cellSize, w, dz, x0, z0);
        float[] cmin = minLevels[0], cmax = maxLevels[0];
        do
        {
            int cx = walk.X + x0, cz = walk.Z + z0;
            int c = cz * CellsX + cx;
            if (!Crosses(o.Y, d.Y, walk.T0, walk.T1, cmin[c], cmax[c])) continue;
            GetCellTriangles(cx, cz, corner, out Vector3 a, out Vector3 b, out Vector3 cc, out Vector3 e, out Vector3 f, out Vector3 g);
            float limit = walk.T1 + 1e-4f;
            bool hit = false;
            if (RayTests.Triangle(ray, a, b, cc, limit, out float ta, out Vector3 na))
            {
                t = ta;
                normal = na;
                triangle = c * 2;
                limit = ta;
                hit = true;
            }
            if (RayTests.Triangle(ray, e, f, g, limit, out float tb, out Vector3 nb))
            {
                t = tb;
                normal = nb;
                triangle = c * 2 + 1;
                hit = true;
            }
            if (hit) return true;
        }
        while (walk.Next());
        return false;
    }

    /// <summary>Whether the ray's height over [t0, t1] overlaps [lo, hi].</summary>
    private static bool Crosses(float oy, float dy, float t0, float t1, float lo, float hi)
    {
        float y0 = oy + dy * t0, y1 = oy + dy * t1;
        return MathF.Max(y0, y1) >= lo - 1e-4f && MathF.Min(y0, y1) <= hi + 1e-4f;
    }

    private static float ExitDistance(in QueryRay ray, Vector3 min, Vector3 max, float tMax)
    {
        Vector3 t1 = (min - ray.Origin) * ray.InverseDirection;
        Vector3 t2 = (max - ray.Origin) * ray.InverseDirection;
        Vector3 tf = Vector3.Max(t1, t2);
        return MathF.Min(MathF.Min(tf.X, tf.Y), MathF.Min(tf.Z, tMax));
    }

    /// <summary>A 2D walk (x, z) along a ray through a grid of square cells, in order of distance.</summary>
    private struct GridWalk
    {
        public int X;
        public int Z;
        public float T0;
        public float T1;
        private readonly int stepX, stepZ, width, depth;
        private readonly float deltaX, deltaZ, tEnd;
        private float nextX, nextZ;

        public GridWalk(Vector3 o, Vector3 d, float tStart, float tEnd, float size, int width, int depth, int originX, int originZ)
        {
            this.width = width;
            this.depth = depth;
            this.tEnd = tEnd;
            float px = o.X + d.X * tStart - originX * size;
            float pz = o.Z + d.Z * tStart - originZ * size;
            // Start cell, clamped: the start point lies on (or a hair outside) the grid's edge.
            X = Math.Clamp((int)MathF.Floor(px / size), 0, width - 1);
            Z = Math.Clamp((int)MathF.Floor(pz / size), 0, depth - 1);
            stepX = d.X > 0f ? 1 : -1;
            stepZ = d.Z > 0f ? 1 : -1;
            float ax = MathF.Abs(d.X), az = MathF.Abs(d.Z);
            deltaX = ax > 1e-12f ? size / ax : float.PositiveInfinity;
            deltaZ = az > 1e-12f ? size / az : float.PositiveInfinity;
            nextX = ax > 1e-12f ? tStart + ((X + (stepX > 0 ? 1 : 0)) * size - px) / d.X : float.PositiveInfinity;
            nextZ = az > 1e-12f ? tStart + ((Z + (stepZ > 0 ? 1 : 0)) * size - pz) / d.Z : float.PositiveInfinity;
            T0 = tStart;
            T1 = MathF.Min(MathF.Min(nextX, nextZ), tEnd);
        }

        /// <summary>Moves to the next cell; false at the end of the ray or the grid.</summary>
        public bool Next()
        {
            if (T1 >= tEnd) return false;
            if (nextX < nextZ)
            {
                X += stepX;
                nextX += deltaX;
                if ((uint)X >= (uint)width) return false;
            }
            else
            {
                Z += stepZ;
                nextZ += deltaZ;
                if ((uint)Z >= (uint)depth) return false;
            }
            T0 = T1;
            T1 = MathF.Min(MathF.Min(nextX, nextZ), tEnd);
            return true;
        }
    }

    /// <summary>Cell index ranges covering a world-space box (empty when outside).</summary>
    internal bool CellRange(Vector3 corner, in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((box.Min.X - corner.X) / cellSize);
        z0 = (int)MathF.Floor((box.Min.Z - corner.Z) / cellSize);
        x1 = (int)MathF.Floor((box.Max.X - corner.X) / cellSize);
        z1 = (int)MathF.Floor((box.Max.Z - corner.Z) / cellSize);
        if (x1 < 0 || z1 < 0 || x0 >= CellsX || z0 >= CellsZ) return false;
        if (box.Max.Y < corner.Y + MinHeight || box.Min.Y > corner.Y + MaxHeight) return false;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, CellsX - 1);
        z1 = Math.Min(z1, CellsZ - 1);
        return true;
    }

    internal float CellMin(int cx, int cz) => minLevels[0][cz * CellsX + cx];

    internal float CellMax(int cx, int cz) => maxLevels[0][cz * CellsX + cx];
}

/// <summary>Called for each terrain cell a ray reaches; may shorten the ray or stop the walk.</summary>
internal interface ITerrainCellVisitor
{
    bool VisitCell(int cx, int cz, ref float tMax);
}
