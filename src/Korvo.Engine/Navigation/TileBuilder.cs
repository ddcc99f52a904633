/*
 * Turns the triangles and terrains over one tile into rectangular regions, their cell heights and
 * the edges to their neighbours, appended to a TileOutput. Build runs the passes in a fixed order,
 * and each reads what the former ones left in the shared arrays: solid spans, then walkable spans,
 * straight links, erosion, diagonal links and finally the cut. Passes work in a local grid of size
 * by size columns, indexed z * size + x, whose column 0 is grid cell cellX0, cellZ0. A walkable
 * span is known by one index s that is valid in floor, ceiling, kind, removed and rectOf alike,
 * with its four neighbours at 4 * s + direction. Nothing carries over from tile to tile except
 * array capacity, so each pass must reset the entries it uses.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Bakes one tile of the grid: the geometry is rasterised into solid spans per column (with a border of cells
/// from the neighbouring tiles, so the edges come out as they would in one piece), the tops with enough free
/// height above become walkable spans linked to neighbours within a step, the walkable area is shrunk by the agent
/// radius, and what is left is cut into rectangles whose edges towards other rectangles become portals (and
/// corners too, where cells meet only corner to corner). The working arrays are kept between tiles; one builder per
/// thread.
/// </summary>
internal sealed class TileBuilder
{
    /// <summary>
    /// Slack for comparing heights: it widens the climb limit and narrows the required headroom, so
    /// a step or gap exactly at the limit isn't lost to float rounding.
    /// </summary>
    private const float Eps = 1e-4f;
    /// <summary>
    /// Straight directions by number: 0 is +x, 1 is +z, 2 is -x, 3 is -z. The same numbers index
    /// links, appear as literals in the Relax calls and in Grow, and become the Side of an edge, so
    /// a new order would have to be carried through all of them.
    /// </summary>
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dz = [0, 1, 0, -1];

    // Diagonals: 0 (+x +z), 1 (-x +z), 2 (-x -z), 3 (+x -z), with the straight directions that make them up.
    internal static readonly int[] DiagonalX = [1, -1, -1, 1];
    internal static readonly int[] DiagonalZ = [1, 1, -1, -1];
    /// <summary>
    /// For diagonal k, the straight direction that covers its x part, with DiagonalStepZ giving the
    /// z part. Diagonal 1 (-x +z) therefore reads 2 and 1.
    /// </summary>
    private static readonly int[] DiagonalStepX = [0, 2, 2, 0];
    private static readonly int[] DiagonalStepZ = [1, 1, 3, 3];

    private readonly NavMeshBuildSettings settings;
    private readonly NavGeometry geometry;
    private readonly ClearanceProbe probe;
    private readonly Vector3 origin;
    private readonly float cs;
    private readonly int gridW;
    private readonly int gridH;
    private readonly int tile;
    private readonly int border;
    private readonly int size;          // working grid side
    private readonly float minNormalY;

    // Solid spans, a linked list per column, bottom first.
    private readonly int[] head;
    /// <summary>
    /// Index of the span above in the same column, or -1 at the top. It shares its index with smin,
    /// smax and swalk, and NewSolid grows the four together.
    /// </summary>
    private int[] next = new int[4096];
    private float[] smin = new float[4096];
    private float[] smax = new float[4096];
    private bool[] swalk = new bool[4096];
    private int solidCount;

    // Walkable spans, contiguous per column.
    private readonly int[] colStart;
    private readonly int[] colCount;
    private float[] floor = new float[4096];
    private float[] ceiling = new float[4096];
    /// <summary>
    /// Entry 4 * s + d is the span one step from s in direction d, or -1 when no such step can be
    /// walked.
    /// </summary>
    private int[] links = new int[4 * 4096];
    private int[] diagonals = new int[4 * 4096];   // span across a corner where no straight pair of steps leads
    private byte[] kind = new byte[4096];      // boundary flags: 1 ledge, 2 obstacle
    /// <summary>
    /// Distances count 2 per cell, so half a cell is one unit; see Distance.
    /// </summary>
    private ushort[] ledgeDist = new ushort[4096];
    private ushort[] wallDist = new ushort[4096];
    private bool[] removed = new bool[4096];
    /// <summary>
    /// Number of the rectangle that took the span, counted from 0 within the tile, or -1 while it
    /// is free. Edges adds the tile's first region index to get the index in the output.
    /// </summary>
    private int[] rectOf = new int[4096];
    private int walkCount;

    /// <summary>
    /// Grow's two candidate rectangles are held side by side until Cut picks one. A rectangle stays
    /// inside the tile, so tile * tile entries are enough.
    /// </summary>
    private readonly int[] rowA;
    private readonly int[] rowB;
    private readonly int[] transpose;
    /// <summary>
    /// Room for four polygons of 7 vertices with 3 floats each. A triangle cut by two z planes and
    /// two x planes gains at most one vertex per cut, 3 + 4 = 7.
    /// </summary>
    private readonly float[] polyBuffer = new float[4 * 7 * 3];

    public TileBuilder(NavMeshBuildSettings settings, NavGeometry geometry, Vector3 origin, int gridW, int gridH)
    {
        this.settings = settings;
        this.geometry = geometry;
        probe = new ClearanceProbe(geometry, settings);
        this.origin = origin;
        this.gridW = gridW;
        this.gridH = gridH;
        cs = settings.cellSize;
        tile = settings.tileSize;
        // With a radius of 0.5 and cells of 0.2 this is ceil(2.5) + 2 = 5 cells on each side of
        // the tile.
        border = BorderFor(settings);
        size = tile + 2 * border;
        minNormalY = settings.MinWalkableNormalY;
        head = new int[size * size];
        colStart = new int[size * size];
        colCount = new int[size * size];
        rowA = new int[tile * tile];
        rowB = new int[tile * tile];
        transpose = new int[tile * tile];
    }

    /// <summary>Cells of the neighbouring tiles each tile looks at: enough for the radius and the links across.</summary>
    public static int BorderFor(NavMeshBuildSettings settings) => (int)MathF.Ceiling(settings.agentRadius / settings.cellSize) + 2;

    /// <summary>Builds tile (tx, tz) into <paramref name="output"/>.</summary>
    public void Build(int tx, int tz, List<int> triangles, TileOutput output)
    {
        // Grid cell of the working grid's first column. For tile 0 it is -border, so part of the
        // working grid then lies outside the grid and Cut leaves it out.
        int cellX0 = tx * tile - border, cellZ0 = tz * tile - border;
        // The probe has to be set to this tile before Erode and LinkDiagonals, which ask it about
        // positions.
        probe.BeginTile(triangles, origin.X + cellX0 * cs, origin.Z + cellZ0 * cs, size, cs);
        // Emptying the column heads and the count is enough to drop the last tile's solids: the
        // old entries stay in the pool but no list leads to them.
        Array.Fill(head, -1);
        solidCount = 0;
        RasterizeTerrains(cellX0, cellZ0);
        foreach (int t in triangles) RasterizeTriangle(t, cellX0, cellZ0);
        // Has to wait until the whole geometry is in, since a later span can still merge with a
        // column's spans and change their tops, and has to come before BuildWalkable reads the
        // flags.
        MarkLowObstaclesWalkable();
        BuildWalkable();
        Link();
        // Erosion needs the links and boundary flags from Link. Diagonals come after it because
        // they join spans that survived, and the cut needs the final state of both.
        Erode(cellX0, cellZ0);
        LinkDiagonals(cellX0, cellZ0);
        Cut(tx, tz, cellX0, cellZ0, output);
    }

    // ------------------------------------------------------------ solid spans

    private int NewSolid()
    {
        if (solidCount == next.Length)
        {
            // The pool doubles and the arrays are replaced, but spans refer to each other by
            // index, so the lists stay valid.
            int n = next.Length * 2;
            Array.Resize(ref next, n);
            Array.Resize(ref smin, n);
            Array.Resize(ref smax, n);
            Array.Resize(ref swalk, n);
        }
        return solidCount++;
    }

    /// <summary>Adds solid [lo, hi] to a column, merging with spans it touches (Recast-style).</summary>
    private void AddSpan(int column, float lo, float hi, bool walkable)
    {
        float climb = settings.agentClimb;
        int prev = -1, cur = head[column];
        while (cur != -1)
        {
            // A column's spans are kept disjoint and ordered from the bottom, so the first one
            // starting above hi ends the search. Spans that merely touch, with equal heights, fall
            // through and are merged.
            if (smin[cur] > hi) break;
            if (smax[cur] < lo)
            {
                prev = cur;
                cur = next[cur];
                continue;
            }
            if (smin[cur] < lo) lo = smin[cur];
            // The higher top decides whether the merged span is walkable, unless the two tops are
            // within a climb of each other, when either flag is enough. With a climb of 0.4, a
            // walkable top at 1.0 merged into an unwalkable one at 1.3 gives a walkable top at
            // 1.3; against one at 1.5 the result is unwalkable.
            if (smax[cur] > hi)
            {
                walkable = smax[cur] - hi <= climb ? walkable || swalk[cur] : swalk[cur];
                hi = smax[cur];
            }
            else if (hi - smax[cur] <= climb)
            {
                walkable = walkable || swalk[cur];
            }
            // Unlinks the swallowed span and keeps prev where it is. The widened lo and hi go on
            // to the next span, so one call can join several.
            int after = next[cur];
            if (prev == -1) head[column] = after;
            else next[prev] = after;
            cur = after;
        }
        // Here prev is the last span wholly below and cur the first wholly above, so inserting
        // between them keeps the order.
        int s = NewSolid();
        smin[s] = lo;
        smax[s] = hi;
        swalk[s] = walkable;
        next[s] = cur;
        if (prev == -1) head[column] = s;
        else next[prev] = s;
    }

    private void RasterizeTerrains(int cellX0, int cellZ0)
    {
        foreach (NavGeometry.TerrainSource t in geometry.Terrains)
        {
            Vector3 size3 = t.Data.size;
            // Terrain is solid from one unit below its MinHeight up to the surface, so the span
            // has thickness even at the lowest point.
            float floorY = t.Corner.Y + t.Data.MinHeight - 1f;
            for (int z = 0; z < size; z++)
            {
                float wz = origin.Z + (cellZ0 + z + 0.5f) * cs;
                float lz = wz - t.Corner.Z;
                // Both ends of the range count as inside. A cell centre exactly on the seam of two
                // terrains is sampled from both, and AddSpan sorts out the overlap.
                if (lz < 0f || lz > size3.Z) continue;
                for (int x = 0; x < size; x++)
                {
                    float wx = origin.X + (cellX0 + x + 0.5f) * cs;
                    float lx = wx - t.Corner.X;
                    if (lx < 0f || lx > size3.X) continue;
                    float h = t.Corner.Y + t.Data.SampleHeight(lx, lz);
                    bool walkable = t.Data.GetNormal(lx, lz).Y >= minNormalY;
                    AddSpan(z * size + x, floorY, h, walkable);
                }
            }
        }
    }

    /// <summary>
    /// Clips the triangle into strips one row deep, then each strip into cells, and adds the height
    /// range of the piece in each cell. A cell's top is thus the highest point of the surface
    /// within it, not the height at its centre.
    /// </summary>
    private void RasterizeTriangle(int t, int cellX0, int cellZ0)
    {
        List<Vector3> v = geometry.Vertices;
        Vector3 a = v[3 * t], b = v[3 * t + 1], c = v[3 * t + 2];
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // The absolute value makes the winding irrelevant: a face turned downwards is judged by
        // its slope like one turned upwards. A triangle without area has len 0 and is unwalkable,
        // which also avoids the division by zero.
        bool walkable = len > 0f && MathF.Abs(n.Y) / len >= minNormalY;

        float bx = origin.X + cellX0 * cs, bz = origin.Z + cellZ0 * cs;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        float ext = size * cs;
        if (maxX < bx || minX > bx + ext || maxZ < bz || minZ > bz + ext) return;

        // The lower clamp is -1, not 0, so one extra pass cuts off whatever lies before the grid.
        // A triangle starting three rows early begins at row -1, and the piece before the grid's
        // edge is dropped by the z < 0 test instead of being counted in row 0.
        int z0 = Math.Clamp((int)MathF.Floor((minZ - bz) / cs), -1, size - 1);
        int z1 = Math.Clamp((int)MathF.Floor((maxZ - bz) / cs), 0, size - 1);
        Span<float> buf = polyBuffer;
        Span<float> inPoly = buf.Slice(0, 21), inRow = buf.Slice(21, 21), p1 = buf.Slice(42, 21), p2 = buf.Slice(63, 21);
        Set(inPoly, 0, a);
        Set(inPoly, 1, b);
        Set(inPoly, 2, c);
        int nIn = 3;
        for (int z = z0; z <= z1; z++)
        {
            float cz = bz + (z + 1) * cs;
            // The part before the row's far edge goes to inRow and the rest to p1. The swap then
            // makes the rest the next row's input without copying, and leaves the old input buffer
            // as scratch for the cells.
            DividePoly(inPoly, nIn, inRow, out int nRow, p1, out nIn, cz, 2);
            Swap(ref inPoly, ref p1);
            // Fewer than 3 vertices means the triangle touches this row in a point or an edge. The
            // test must follow the cut and the swap, or the remainder would be lost.
            if (nRow < 3 || z < 0) continue;
            // Taking the x range from the strip rather than from the whole triangle keeps the cell
            // loop short for slanted triangles.
            float rx0 = inRow[0], rx1 = inRow[0];
            for (int i = 1; i < nRow; i++)
            {
                rx0 = MathF.Min(rx0, inRow[3 * i]);
                rx1 = MathF.Max(rx1, inRow[3 * i]);
            }
            int x0 = (int)MathF.Floor((rx0 - bx) / cs), x1 = (int)MathF.Floor((rx1 - bx) / cs);
            if (x1 < 0 || x0 >= size) continue;
            x0 = Math.Clamp(x0, -1, size - 1);
            x1 = Math.Clamp(x1, 0, size - 1);
            int nRest = nRow;
            for (int x = x0; x <= x1; x++)
            {
                float cx = bx + (x + 1) * cs;
                // The same scheme along x: the cell's piece lands in p1 and the rest of the strip
                // becomes inRow for the next cell.
                DividePoly(inRow, nRest, p1, out int nCell, p2, out nRest, cx, 0);
                Swap(ref inRow, ref p2);
                if (nCell < 3 || x < 0) continue;
                float lo = p1[1], hi = p1[1];
                for (int i = 1; i < nCell; i++)
                {
                    lo = MathF.Min(lo, p1[3 * i + 1]);
                    hi = MathF.Max(hi, p1[3 * i + 1]);
                }
                AddSpan(z * size + x, lo, hi, walkable);
            }
        }
    }

    private static void Set(Span<float> poly, int i, Vector3 p)
    {
        poly[3 * i] = p.X;
        poly[3 * i + 1] = p.Y;
        poly[3 * i + 2] = p.Z;
    }

    private static void Swap(ref Span<float> a, ref Span<float> b)
    {
        Span<float> t = a;
        a = b;
        b = t;
    }

    /// <summary>Splits a convex polygon by the plane axis = value: below into out1, above into out2.</summary>
    private static void DividePoly(ReadOnlySpan<float> poly, int n, Span<float> out1, out int n1, Span<float> out2, out int n2, float value, int axis)
    {
        // Signed distance of each vertex to the plane, zero or more for the side that goes to
        // out1. The 7 entries match the vertex limit of polyBuffer.
        Span<float> d = stackalloc float[7];
        for (int i = 0; i < n; i++) d[i] = value - poly[3 * i + axis];
        int m = 0, k = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            bool ina = d[j] >= 0f, inb = d[i] >= 0f;
            if (ina != inb)
            {
                // Where the edge from j to i crosses, as a fraction. For value 2 and an edge from
                // 1 to 5 the distances are 1 and -3, so s is 1/4 and the point is 1 + 4 * 1/4 = 2.
                // It belongs to both halves.
                float s = d[j] / (d[j] - d[i]);
                for (int q = 0; q < 3; q++)
                {
                    float value2 = poly[3 * j + q] + (poly[3 * i + q] - poly[3 * j + q]) * s;
                    out1[3 * m + q] = value2;
                    out2[3 * k + q] = value2;
                }
                m++;
                k++;
                // A vertex exactly on the plane matches neither branch: s was 1, so the crossing
                // point just written is that vertex, and copying it again would duplicate it.
                if (d[i] > 0f)
                {
                    Copy(poly, i, out1, m++);
                }
                else if (d[i] < 0f)
                {
                    Copy(poly, i, out2, k++);
                }
            }
            else
            {
                if (d[i] >= 0f)
                {
                    Copy(poly, i, out1, m++);
                    // With no crossing, a vertex on the plane goes to both halves, so it falls
                    // through to the copy into out2.
                    if (d[i] != 0f) continue;
                }
                Copy(poly, i, out2, k++);
            }
        }
        n1 = m;
        n2 = k;
    }

    private static void Copy(ReadOnlySpan<float> from, int i, Span<float> to, int j)
    {
        to[3 * j] = from[3 * i];
        to[3 * j + 1] = from[3 * i + 1];
        to[3 * j + 2] = from[3 * i + 2];
    }

    /// <summary>Kerbs and low box edges next to a walkable top, within a step above it, are walkable too.</summary>
    private void MarkLowObstaclesWalkable()
    {
        float climb = settings.agentClimb;
        for (int col = 0; col < head.Length; col++)
        {
            bool previousWalkable = false;
            float previousTop = 0f;
            for (int s = head[col]; s != -1; s = next[s])
            {
                bool walkable = swalk[s];
                // Applies to the span directly above a walkable one, and the height is measured
                // from top to top.
                if (!walkable && previousWalkable && smax[s] - previousTop <= climb) swalk[s] = true;
                // Remembers the flag as it was before this pass, so the marking doesn't climb up a
                // stack. With a climb of 0.4 and tops at 0 (walkable), 0.3 and 0.6 (not), 0.3 is
                // marked and 0.6 is not, although it is only 0.3 higher.
                previousWalkable = walkable;
                previousTop = smax[s];
            }
        }
    }

    // ------------------------------------------------------------ walkable spans

    private void BuildWalkable()
    {
        walkCount = 0;
        float height = settings.agentHeight;
        for (int col = 0; col < head.Length; col++)
        {
            // Columns are visited in index order, so a column's walkable spans get consecutive
            // indices from the bottom up, and later passes can loop over start and count without a
            // list.
            colStart[col] = walkCount;
            for (int s = head[col]; s != -1; s = next[s])
            {
                if (!swalk[s]) continue;
                float top = smax[s];
                if (top < settings.minWalkableHeight) continue;
                // The next solid bounds the headroom whether or not it is walkable itself. The
                // topmost span has an infinite ceiling.
                float above = next[s] != -1 ? smin[next[s]] : float.PositiveInfinity;
                if (above - top < height - Eps) continue;
                int w = NewWalkable();
                floor[w] = top;
                ceiling[w] = above;
            }
            colCount[col] = walkCount - colStart[col];
        }
    }

    private int NewWalkable()
    {
        if (walkCount == floor.Length)
        {
            // Every array indexed by walkable span has to grow here, links and diagonals at four
            // entries per span. Entries may hold values of an earlier tile until Link, Distance
            // and LinkDiagonals write them.
            int n = floor.Length * 2;
            Array.Resize(ref floor, n);
            Array.Resize(ref ceiling, n);
            Array.Resize(ref links, 4 * n);
            Array.Resize(ref diagonals, 4 * n);
            Array.Resize(ref kind, n);
            Array.Resize(ref ledgeDist, n);
            Array.Resize(ref wallDist, n);
            Array.Resize(ref removed, n);
            Array.Resize(ref rectOf, n);
        }
        return walkCount++;
    }

    /// <summary>
    /// Picks, for each span and direction, the neighbour with the smallest height difference among
    /// those the agent can step to, and records what kind of boundary is there when none is found.
    /// </summary>
    private void Link()
    {
        float climb = settings.agentClimb + Eps;
        float height = settings.agentHeight - Eps;
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    byte flags = 0;
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + Dx[d], nz = z + Dz[d];
                        links[4 * s + d] = -1;
                        // The rim of the working grid gets no link but no boundary flag either,
                        // since it isn't a real edge. Otherwise erosion would start from it.
                        if (nx < 0 || nz < 0 || nx >= size || nz >= size) continue;
                        int ncol = nz * size + nx;
                        int best = -1;
                        float bestDiff = float.MaxValue;
                        for (int k = colStart[ncol], kend = k + colCount[ncol]; k < kend; k++)
                        {
                            float diff = MathF.Abs(floor[k] - floor[s]);
                            if (diff > climb || diff >= bestDiff) continue;
                            // The agent must fit in the gap both spans share, from the higher
                            // floor to the lower ceiling. For floors 0 and 0.3, ceilings 2 and
                            // infinity and a height of 1.8, the gap is 1.7 and the step is
                            // refused.
                            if (MathF.Min(ceiling[k], ceiling[s]) - MathF.Max(floor[k], floor[s]) < height) continue;
                            best = k;
                            bestDiff = diff;
                        }
                        links[4 * s + d] = best;
                        // Without a link, solid at body height makes this side an obstacle,
                        // otherwise it is a drop. A span can carry both flags from different
                        // sides.
                        if (best < 0) flags |= SolidInBody(ncol, floor[s]) ? (byte)2 : (byte)1;
                    }
                    kind[s] = flags;
                    // Clears the state Erode and Cut rely on, as the arrays are reused between
                    // tiles.
                    removed[s] = false;
                    rectOf[s] = -1;
                }
            }
        }
    }

    /// <summary>Whether a column holds solid where an agent standing at <paramref name="floorY"/> would have its body.</summary>
    private bool SolidInBody(int column, float floorY)
    {
        // Solid up to the climb height is left out because the agent steps over it. With floor 0,
        // climb 0.4 and height 2, solid from 0 to 0.3 doesn't count, but 0 to 1 does.
        float lo = floorY + settings.agentClimb + Eps, hi = floorY + settings.agentHeight;
        for (int s = head[column]; s != -1; s = next[s])
        {
            if (smin[s] < hi && smax[s] > lo) return true;
        }
        return false;
    }

    // ------------------------------------------------------------ erosion

    private void Erode(int cellX0, int cellZ0)
    {
        Distance(ledgeDist, 1);
        Distance(wallDist, 2);
        // With radius 0.5 and cells of 0.25 the ledge limit is 2 * 2 - 1 = 3 less a hair:
        // distances 0 and 2 go and 3 stays. The wall limit is 2 * (2 + 1) = 6, so smaller
        // distances are probed. A radius of 0 makes the ledge limit negative and skips the probe,
        // so nothing is removed.
        float r = settings.agentRadius;
        // Keep a cell whose centre is at least the radius from the drop beyond the nearest ledge cell's outer edge.
        float ledgeLimit = 2f * r / cs - 1f - 1e-3f;
        // Cells this close to a wall get an exact test of the agent's body against the geometry.
        float wallLimit = 2f * (r / cs + 1f);
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    if (ledgeDist[s] < ledgeLimit)
                    {
                        removed[s] = true;
                        continue;
                    }
                    if (wallDist[s] < wallLimit && r > 0f)
                    {
                        var foot = new Vector3(origin.X + (cellX0 + x + 0.5f) * cs, floor[s], origin.Z + (cellZ0 + z + 0.5f) * cs);
                        if (probe.Blocked(foot)) removed[s] = true;
                    }
                }
            }
        }
    }

    /// <summary>Chamfer distance (2 per straight step, 3 per diagonal) from spans with a boundary of the given kind.</summary>
    private void Distance(ushort[] dist, byte boundary)
    {
        // Boundary spans are the sources at 0 and the rest start as far as a ushort can say. If
        // the tile has no such boundary, they stay there and pass both limits in Erode.
        for (int s = 0; s < walkCount; s++) dist[s] = (kind[s] & boundary) != 0 ? (ushort)0 : ushort.MaxValue;
        // This sweep brings in distances from neighbours at lower x or z, already visited, and the
        // sweep back brings in the others. Each pairs a straight step with a diagonal, so the two
        // together cover eight neighbours.
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    Relax(dist, s, 2, 3, 2);  // -x, then -x-z
                    Relax(dist, s, 3, 0, 2);  // -z, then +x-z
                }
            }
        }
        for (int z = size - 1; z >= 0; z--)
        {
            for (int x = size - 1; x >= 0; x--)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    Relax(dist, s, 0, 1, 2);  // +x, then +x+z
                    Relax(dist, s, 1, 2, 2);  // +z, then -x+z
                }
            }
        }
    }

    private void Relax(ushort[] dist, int s, int d1, int d2, int straight)
    {
        // Distances travel along links, so they stay on one walkable surface and don't leak
        // between levels. The sum is an int: 65535 + 2 doesn't wrap, and leaves the entry
        // unchanged.
        int a = links[4 * s + d1];
        if (a < 0) return;
        int v = dist[a] + straight;
        if (v < dist[s]) dist[s] = (ushort)Math.Min(v, ushort.MaxValue);
        // The diagonal neighbour is found through the straight one, which is why a missing first
        // step ends the call.
        int b = links[4 * a + d2];
        if (b < 0) return;
        v = dist[b] + 3;
        if (v < dist[s]) dist[s] = (ushort)Math.Min(v, ushort.MaxValue);
    }

    /// <summary>
    /// Links spans that touch only at a corner: where walls run at an angle to the grid, a doorway may leave just a
    /// staircase of cells meeting corner to corner. A diagonal link needs both ends walkable to each other, no
    /// straight way round, and room for the agent's body at the shared corner.
    /// </summary>
    private void LinkDiagonals(int cellX0, int cellZ0)
    {
        float climb = settings.agentClimb + Eps;
        float height = settings.agentHeight - Eps;
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        // Written before the removed test, so eroded spans don't keep a link from
                        // an earlier tile.
                        diagonals[4 * s + k] = -1;
                        if (removed[s]) continue;
                        int nx = x + DiagonalX[k], nz = z + DiagonalZ[k];
                        if (nx < 0 || nz < 0 || nx >= size || nz >= size) continue;
                        // Tries the two ways round the corner, x first and z first.
                        if (Steps(s, DiagonalStepX[k], DiagonalStepZ[k]) || Steps(s, DiagonalStepZ[k], DiagonalStepX[k])) continue;
                        int ncol = nz * size + nx, best = -1;
                        float bestDiff = float.MaxValue;
                        for (int t = colStart[ncol], tend = t + colCount[ncol]; t < tend; t++)
                        {
                            float diff = MathF.Abs(floor[t] - floor[s]);
                            if (removed[t] || diff > climb || diff >= bestDiff) continue;
                            if (MathF.Min(ceiling[t], ceiling[s]) - MathF.Max(floor[t], floor[s]) < height) continue;
                            best = t;
                            bestDiff = diff;
                        }
                        if (best < 0) continue;
                        // The point the two cells share, at the mean of their floors. Cell 5 has
                        // it at 6 * cs towards +x and at 5 * cs towards -x, counted from the
                        // origin.
                        var corner = new Vector3(
                            origin.X + (cellX0 + x + (DiagonalX[k] > 0 ? 1 : 0)) * cs,
                            0.5f * (floor[s] + floor[best]),
                            origin.Z + (cellZ0 + z + (DiagonalZ[k] > 0 ? 1 : 0)) * cs);
                        if (!probe.Blocked(corner)) diagonals[4 * s + k] = best;
                    }
                }
            }
        }
    }

    /// <summary>Whether two straight steps (first <paramref name="d1"/>, then <paramref name="d2"/>) lead over walkable spans.</summary>
    private bool Steps(int s, int d1, int d2)
    {
        int a = links[4 * s + d1];
        if (a < 0 || removed[a]) return false;
        int b = links[4 * a + d2];
        return b >= 0 && !removed[b];
    }

    // ------------------------------------------------------------ rectangles and edges

    private void Cut(int tx, int tz, int cellX0, int cellZ0, TileOutput output)
    {
        // The last tile may reach past the grid. With tile 64, border 5 and 100 columns, tile 1
        // ends at min(69, 5 + 100 - 64) = 41, so columns 5 to 40 are cut: the 36 that remain.
        int xEnd = Math.Min(border + tile, border + gridW - tx * tile);
        int zEnd = Math.Min(border + tile, border + gridH - tz * tile);
        // The output can already hold regions, so this tile's rectangles are numbered from here.
        int first = output.Regions.Count;
        for (int z = border; z < zEnd; z++)
        {
            for (int x = border; x < xEnd; x++)
            {
                int col = z * size + x;
                for (int s = colStart[col], end = s + colCount[col]; s < end; s++)
                {
                    if (removed[s] || rectOf[s] >= 0) continue;
                    // Both candidates start from the same free span before either is claimed, so
                    // they see the same state. The larger is kept, and the x-first one on a tie.
                    int areaA = Grow(s, x, z, xEnd, zEnd, xFirst: true, rowA, out int wA, out int hA);
                    int areaB = Grow(s, x, z, xEnd, zEnd, xFirst: false, rowB, out int wB, out int hB);
                    bool useA = areaA >= areaB;
                    int[] cells = useA ? rowA : rowB;
                    int w = useA ? wA : wB, h = useA ? hA : hB;
                    int id = output.Regions.Count - first;
                    var region = new NavRegion
                    {
                        X = cellX0 + x,
                        Z = cellZ0 + z,
                        W = w,
                        H = h,
                        HeightStart = output.Heights.Count,
                        MinY = float.MaxValue,
                        MaxY = float.MinValue,
                    };
                    for (int i = 0; i < w * h; i++)
                    {
                        // Claiming the spans keeps later rectangles off them; the heights go out
                        // in the same row order as the cells.
                        int span = cells[i];
                        rectOf[span] = id;
                        output.Heights.Add(floor[span]);
                        region.MinY = MathF.Min(region.MinY, floor[span]);
                        region.MaxY = MathF.Max(region.MaxY, floor[span]);
                    }
                    output.Regions.Add(region);
                    // A copy is needed because the next call to Grow overwrites the candidate
                    // buffers.
                    output.RegionCells.Add(cells.AsSpan(0, w * h).ToArray());
                }
            }
        }
        // Edges looks up the rectangle on the other side, so it can't run until every span in the
        // tile has been given one.
        for (int r = first; r < output.Regions.Count; r++) Edges(r, first, cellX0, cellZ0, xEnd, zEnd, output);
        // Edges finds the cells at r - first, which holds only if the list is empty when the next
        // tile starts.
        output.RegionCells.Clear();
    }

    /// <summary>
    /// The largest rectangle from span <paramref name="s"/> growing along x then z (or z then x) over free,
    /// mutually linked spans. Its spans go row by row into <paramref name="cells"/>.
    /// </summary>
    private int Grow(int s, int x, int z, int xEnd, int zEnd, bool xFirst, int[] cells, out int w, out int h)
    {
        // Primary direction p (along which the first line grows) and secondary q.
        int p = xFirst ? 0 : 1, q = xFirst ? 1 : 0;
        int pLimit = xFirst ? xEnd - x : zEnd - z, qLimit = xFirst ? zEnd - z : xEnd - x;
        int length = 1;
        cells[0] = s;
        int cur = s;
        while (length < pLimit)
        {
            int n = links[4 * cur + p];
            if (n < 0 || removed[n] || rectOf[n] >= 0) break;
            cells[length++] = n;
            cur = n;
        }
        int lines = 1;
        while (lines < qLimit)
        {
            int baseIndex = lines * length, prevBase = (lines - 1) * length;
            bool ok = true;
            for (int i = 0; i < length && ok; i++)
            {
                // The next line is built from the one before it in direction q, and each span must
                // also be the p neighbour of the span just placed. Where levels overlap, this
                // keeps the rectangle on one connected surface.
                int n = links[4 * cells[prevBase + i] + q];
                if (n < 0 || removed[n] || rectOf[n] >= 0) ok = false;
                else if (i > 0 && links[4 * cells[baseIndex + i - 1] + p] != n) ok = false;
                else cells[baseIndex + i] = n;
            }
            // A line is taken whole or not at all. What was written of a failed line lies beyond
            // length * lines and is not read.
            if (!ok) break;
            lines++;
        }
        if (xFirst)
        {
            w = length;
            h = lines;
        }
        else
        {
            // Stored column by column: transpose to rows.
            w = lines;
            h = length;
            int count = w * h;
            // Transposing in place would overwrite entries still to be read. For w = 2 and h = 3,
            // copy[4] is column 1, row 1 and goes to cells[3].
            int[] copy = transpose;
            Array.Copy(cells, copy, count);
            for (int col = 0; col < w; col++)
            {
                for (int row = 0; row < h; row++) cells[row * w + col] = copy[col * h + row];
            }
        }
        return w * h;
    }

    private void Edges(int r, int first, int cellX0, int cellZ0, int xEnd, int zEnd, TileOutput output)
    {
        NavRegion region = output.Regions[r];
        int[] cells = output.RegionCells[r - first];
        for (int side = 0; side < 4; side++)
        {
            int count = side is 0 or 2 ? region.H : region.W;
            for (int i = 0; i < count; i++)
            {
                // The i-th cell on the given side. In a rectangle 3 wide and 2 high, side 0 gives
                // cells 2 and 5, side 1 gives 3, 4 and 5, side 2 gives 0 and 3, and side 3 gives
                // 0, 1 and 2.
                int cell = side switch
                {
                    0 => i * region.W + region.W - 1,
                    1 => (region.H - 1) * region.W + i,
                    2 => i * region.W,
                    _ => i,
                };
                int span = cells[cell];
                int n = links[4 * span + side];
                if (n < 0 || removed[n]) continue;
                // Position of the cell across the edge, back in working coordinates so it can be
                // tested against the tile's bounds.
                int lx = region.X - cellX0 + (cell % region.W) + Dx[side];
                int lz = region.Z - cellZ0 + (cell / region.W) + Dz[side];
                int along = side is 0 or 2 ? region.Z + i : region.X + i;
                bool inside = lx >= border && lz >= border && lx < xEnd && lz < zEnd;
                // Across the tile's bounds no rectangle has been cut, so rectOf is -1 there and
                // the target is described by its grid cell and height alone. Inside the bounds
                // every span that wasn't removed has a rectangle by now.
                output.Edges.Add(new NavBuildOutput.Edge
                {
                    Region = r,
                    Side = side,
                    Along = along,
                    Target = inside ? first + rectOf[n] : -1,
                    TargetX = cellX0 + lx,
                    TargetZ = cellZ0 + lz,
                    OwnHeight = floor[span],
                    TargetHeight = floor[n],
                });
            }
        }
        // Corner links from cells on the rectangle's rim to cells diagonally outside it.
        int corners = 0;
        for (int cell = 0; cell < cells.Length; cell++)
        {
            int cx = cell % region.W, cz = cell / region.W;
            // Cells off the rim have their four diagonal neighbours within the rectangle.
            if (cx != 0 && cz != 0 && cx != region.W - 1 && cz != region.H - 1) continue;
            int span = cells[cell];
            for (int k = 0; k < 4; k++)
            {
                int n = diagonals[4 * span + k];
                if (n < 0) continue;
                int ox = cx + DiagonalX[k], oz = cz + DiagonalZ[k];
                // A rim cell still has diagonals that point inwards, and these need no edge.
                if (ox >= 0 && oz >= 0 && ox < region.W && oz < region.H) continue;
                int lx = region.X - cellX0 + cx + DiagonalX[k];
                int lz = region.Z - cellZ0 + cz + DiagonalZ[k];
                bool inside = lx >= border && lz >= border && lx < xEnd && lz < zEnd;
                // Sides 4 to 7 stand for diagonals 0 to 3, and Along counts down from -1, so each
                // corner edge of the rectangle has its own value.
                output.Edges.Add(new NavBuildOutput.Edge
                {
                    Region = r,
                    Side = 4 + k,
                    Along = -1 - corners++, // never joined with another
                    Target = inside ? first + rectOf[n] : -1,
                    TargetX = cellX0 + lx,
                    TargetZ = cellZ0 + lz,
                    OwnHeight = floor[span],
                    TargetHeight = floor[n],
                });
            }
        }
    }
}
