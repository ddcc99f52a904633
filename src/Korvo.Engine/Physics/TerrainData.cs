using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// A height field: <see cref="samplesX"/> × <see cref="samplesZ"/> heights in world units on a square grid
/// of <see cref="cellSize"/>, starting at the terrain object's position (its minimum corner). Each cell is
/// two triangles split along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner; renderers
/// building a mesh from the same data should split the same way so what is drawn is what is hit.
/// </summary>
public sealed class TerrainData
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
        heights = new float[samplesX * samplesZ];
        RebuildPyramid();
    }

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
