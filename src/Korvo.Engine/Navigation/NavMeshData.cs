using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Navigation;

/// <summary>
/// A baked navigation graph: rectangles of walkable cells (regions) joined by portals, with the height of every
/// cell. Immutable once baked, so several worlds built from the same level may share one.
/// </summary>
public sealed class NavMeshData
{
    internal NavMeshData(NavMeshBuildSettings settings, Vector3 origin, int gridW, int gridH, NavRegion[] regions,
        NavPortal[] portals, ushort[] heights, int[] tileFirst, ulong inputHash)
    {
        Settings = settings;
        Origin = origin;
        CellSize = settings.cellSize;
        GridW = gridW;
        GridH = gridH;
        TileSize = settings.tileSize;
        TilesX = (gridW + TileSize - 1) / TileSize;
        TilesZ = (gridH + TileSize - 1) / TileSize;
        Regions = regions;
        Portals = portals;
        Heights = heights;
        TileFirst = tileFirst;
        InputHash = inputHash;
        float minY = float.MaxValue, maxY = float.MinValue;
        int cells = 0, components = 0;
        foreach (NavRegion r in regions)
        {
            minY = MathF.Min(minY, r.MinY);
            maxY = MathF.Max(maxY, r.MaxY);
            cells += r.CellCount;
            components = Math.Max(components, r.Component + 1);
        }
        if (regions.Length == 0) minY = maxY = origin.Y;
        for (int r = 0; r < regions.Length; r++)
        {
            for (int i = regions[r].PortalStart, end = i + regions[r].PortalCount; i < end; i++)
            {
                PathSearch.InsetEnds(this, r, portals[i], out portals[i].A, out portals[i].B);
            }
        }
        ComponentCount = components;
        var area = new int[components];
        foreach (NavRegion r in regions)
        {
            area[r.Component] += r.CellCount;
        }
        MainComponent = -1;
        for (int c = 0; c < components; c++)
        {
            if (MainComponent < 0 || area[c] > area[MainComponent]) MainComponent = c;
        }
        walkableArea = cells * CellSize * CellSize;
        bounds = Bounds.FromMinMax(new Vector3(origin.X, minY, origin.Z), new Vector3(origin.X + gridW * CellSize, maxY, origin.Z + gridH * CellSize));
    }

    internal NavMeshBuildSettings Settings { get; }

    internal Vector3 Origin { get; }

    internal float CellSize { get; }

    internal int GridW { get; }

    internal int GridH { get; }

    internal int TileSize { get; }

    internal int TilesX { get; }

    internal int TilesZ { get; }

    internal NavRegion[] Regions { get; }

    internal NavPortal[] Portals { get; }

    internal ushort[] Heights { get; }

    /// <summary>Regions of tile t are TileFirst[t] .. TileFirst[t + 1] - 1.</summary>
    internal int[] TileFirst { get; }

    internal ulong InputHash { get; }

    internal int ComponentCount { get; }

    /// <summary>The connected part of the graph with the most walkable cells (a level's open ground), or −1 when empty.</summary>
    internal int MainComponent { get; }

    /// <summary>Area covered by the walkable surface (every level counted), square metres.</summary>
    public float walkableArea { get; }

    /// <summary>The box holding every walkable surface.</summary>
    public Bounds bounds { get; }

    /// <summary>Number of walkable rectangles the graph is made of.</summary>
    public int regionCount => Regions.Length;

    /// <summary>Number of one-way links between rectangles.</summary>
    public int portalCount => Portals.Length;

    /// <summary>The agent sizes and grid the graph was baked with (a copy).</summary>
    public NavMeshBuildSettings settings => Settings.Checked();

    // ------------------------------------------------------------ cells

    /// <summary>How far points are kept inside a region's edges, so they are found in that region again.</summary>
    internal float Inset => CellSize * 0.002f;

    /// <summary>Points this near an edge count as on it (more than <see cref="Inset"/>).</summary>
    internal float EdgeTolerance => CellSize * 0.01f;

    internal int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);

    internal float CellHeight(in NavRegion r, int cx, int cz) => r.MinY + Heights[r.HeightStart + (cz - r.Z) * r.W + (cx - r.X)] * r.HeightStep;

    internal float MinX(in NavRegion r) => Origin.X + r.X * CellSize;

    internal float MaxX(in NavRegion r) => Origin.X + (r.X + r.W) * CellSize;

    internal float MinZ(in NavRegion r) => Origin.Z + r.Z * CellSize;

    internal float MaxZ(in NavRegion r) => Origin.Z + (r.Z + r.H) * CellSize;

    /// <summary>Surface height inside a region, interpolated between cell centres.</summary>
    internal float HeightAt(int region, float x, float z)
    {
        ref readonly NavRegion r = ref Regions[region];
        float u = (x - Origin.X) / CellSize - 0.5f - r.X;
        float v = (z - Origin.Z) / CellSize - 0.5f - r.Z;
        if (!float.IsFinite(u) || !float.IsFinite(v)) return r.MinY;
        u = Math.Clamp(u, 0f, r.W - 1);
        v = Math.Clamp(v, 0f, r.H - 1);
        int i0 = Math.Min((int)u, r.W - 1), j0 = Math.Min((int)v, r.H - 1);
        int i1 = Math.Min(i0 + 1, r.W - 1), j1 = Math.Min(j0 + 1, r.H - 1);
        float fu = u - i0, fv = v - j0;
        int row0 = r.HeightStart + j0 * r.W, row1 = r.HeightStart + j1 * r.W;
        float h00 = Heights[row0 + i0], h10 = Heights[row0 + i1], h01 = Heights[row1 + i0], h11 = Heights[row1 + i1];
        float h0 = h00 + (h10 - h00) * fu;
        float h1 = h01 + (h11 - h01) * fu;
        return r.MinY + (h0 + (h1 - h0) * fv) * r.HeightStep;
    }

    /// <summary>The same point moved inside a region's rectangle (by a hair off its edges), with the surface height.</summary>
    internal Vector3 ClampInto(int region, Vector3 p)
    {
        ref readonly NavRegion r = ref Regions[region];
        float inset = Inset;
        float x = Math.Clamp(p.X, MinX(r) + inset, MaxX(r) - inset);
        float z = Math.Clamp(p.Z, MinZ(r) + inset, MaxZ(r) - inset);
        return new Vector3(x, HeightAt(region, x, z), z);
    }

    internal bool Contains2D(int region, float x, float z)
    {
        ref readonly NavRegion r = ref Regions[region];
        return x >= MinX(r) && x <= MaxX(r) && z >= MinZ(r) && z <= MaxZ(r);
    }

    // ------------------------------------------------------------ finding regions

    /// <summary>
    /// The region under a point: its column lies in the region and the surface there is at most
    /// <paramref name="below"/> under and <paramref name="above"/> over the point; the nearest such surface.
    /// </summary>
    internal int Locate(Vector3 p, float below, float above)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if (cx < 0 || cz < 0 || cx >= GridW || cz >= GridH) return -1;
        int tile = (cz / TileSize) * TilesX + cx / TileSize;
        int best = -1;
        float bestDiff = float.MaxValue;
        for (int i = TileFirst[tile], end = TileFirst[tile + 1]; i < end; i++)
        {
            ref readonly NavRegion r = ref Regions[i];
            if (cx < r.X || cz < r.Z || cx >= r.X + r.W || cz >= r.Z + r.H) continue;
            if (p.Y < r.MinY - above || p.Y > r.MaxY + below) continue;
            float h = CellHeight(r, cx, cz);
            float diff = p.Y - h;
            if (diff > below || -diff > above) continue;
            if (MathF.Abs(diff) < bestDiff)
            {
                bestDiff = MathF.Abs(diff);
                best = i;
            }
        }
        return best;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of p, optionally only in one component.</summary>
    internal bool Nearest(Vector3 p, float maxDistance, int component, out int region, out Vector3 point)
    {
        region = -1;
        point = p;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float reach = MathF.Min(maxDistance, 2f * (GridW + GridH) * CellSize + MathF.Abs(p.Y - Origin.Y) + 1f);
        int tx0 = TileOf(p.X - reach, Origin.X, TilesX), tx1 = TileOf(p.X + reach, Origin.X, TilesX);
        int tz0 = TileOf(p.Z - reach, Origin.Z, TilesZ), tz1 = TileOf(p.Z + reach, Origin.Z, TilesZ);
        if (p.X + reach < Origin.X || p.Z + reach < Origin.Z || p.X - reach > Origin.X + GridW * CellSize || p.Z - reach > Origin.Z + GridH * CellSize) return false;
        // Rings of tiles outward from the point's tile, so a near hit stops the search early.
        int ctx = Math.Clamp(TileOf(p.X, Origin.X, TilesX), tx0, tx1), ctz = Math.Clamp(TileOf(p.Z, Origin.Z, TilesZ), tz0, tz1);
        float best = maxDistance * maxDistance;
        int maxRing = Math.Max(Math.Max(ctx - tx0, tx1 - ctx), Math.Max(ctz - tz0, tz1 - ctz));
        float tileSpan = TileSize * CellSize;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringDistance = (ring - 1) * tileSpan;
            if (ring > 1 && ringDistance * ringDistance > best) break;
            for (int tz = ctz - ring; tz <= ctz + ring; tz++)
            {
                if (tz < tz0 || tz > tz1) continue;
                bool edgeRow = tz == ctz - ring || tz == ctz + ring;
                for (int tx = ctx - ring; tx <= ctx + ring; tx += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (tx < tx0 || tx > tx1) continue;
                    int t = tz * TilesX + tx;
                    for (int i = TileFirst[t], end = TileFirst[t + 1]; i < end; i++)
                    {
                        ref readonly NavRegion r = ref Regions[i];
                        if (component >= 0 && r.Component != component) continue;
                        float dx = MathF.Max(0f, MathF.Max(MinX(r) - p.X, p.X - MaxX(r)));
                        float dz = MathF.Max(0f, MathF.Max(MinZ(r) - p.Z, p.Z - MaxZ(r)));
                        float dy = MathF.Max(0f, MathF.Max(r.MinY - p.Y, p.Y - r.MaxY));
                        if (dx * dx + dy * dy + dz * dz > best) continue;
                        Vector3 q = ClosestInRegion(i, p);
                        float d2 = Vector3.DistanceSquared(q, p);
                        if (d2 <= best)
                        {
                            best = d2;
                            region = i;
                            point = q;
                        }
                    }
                }
            }
        }
        return region >= 0;
    }

    private int TileOf(float v, float originV, int tiles)
    {
        float t = (v - originV) / (TileSize * CellSize);
        if (t < 0f) return 0;
        if (t >= tiles) return tiles - 1;
        return (int)t;
    }

    /// <summary>The region's nearest cell-centre point to p (nearest in 3D among the cells near p's column).</summary>
    internal Vector3 ClosestInRegion(int region, Vector3 p)
    {
        ref readonly NavRegion r = ref Regions[region];
        float half = CellSize * 0.5f;
        float x = Math.Clamp(p.X, MinX(r) + half, MaxX(r) - half);
        float z = Math.Clamp(p.Z, MinZ(r) + half, MaxZ(r) - half);
        var q = new Vector3(x, HeightAt(region, x, z), z);
        if (MathF.Abs(q.Y - p.Y) <= CellSize || r.MaxY - r.MinY <= CellSize) return q;
        // On a slope the point straight below may not be the nearest: look at a few cells around.
        int cx = Math.Clamp(CellX(x), r.X, r.X + r.W - 1), cz = Math.Clamp(CellZ(z), r.Z, r.Z + r.H - 1);
        float best = Vector3.DistanceSquared(q, p);
        int reach = Math.Min(8, (int)MathF.Ceiling(MathF.Abs(q.Y - p.Y) / CellSize));
        for (int j = Math.Max(r.Z, cz - reach); j <= Math.Min(r.Z + r.H - 1, cz + reach); j++)
        {
            for (int i = Math.Max(r.X, cx - reach); i <= Math.Min(r.X + r.W - 1, cx + reach); i++)
            {
                var c = new Vector3(Origin.X + (i + 0.5f) * CellSize, CellHeight(r, i, j), Origin.Z + (j + 0.5f) * CellSize);
                float d2 = Vector3.DistanceSquared(c, p);
                if (d2 < best)
                {
                    best = d2;
                    q = c;
                }
            }
        }
        return q;
    }

    // ------------------------------------------------------------ walking along the surface

    /// <summary>
    /// Walks the straight line from <paramref name="start"/> (inside <paramref name="region"/>) towards
    /// <paramref name="end"/> across portals. Returns false when it reaches the end; true when an edge with nothing
    /// beyond stops it first, with <paramref name="t"/> the fraction of the way and <paramref name="side"/> the side.
    /// <paramref name="region"/> is left at the region the walk ended in.
    /// </summary>
    internal bool Walk(ref int region, Vector3 start, Vector3 end, out float t, out int side)
    {
        float dx = end.X - start.X, dz = end.Z - start.Z;
        t = 1f;
        side = -1;
        if (MathF.Abs(dx) < 1e-9f && MathF.Abs(dz) < 1e-9f) return false;
        const float nudge = 1e-5f;
        float tol = EdgeTolerance;
        float tCur = 0f;
        int previous = -1;
        for (int guard = 0; guard < Regions.Length + 64; guard++)
        {
            ref readonly NavRegion r = ref Regions[region];
            float tx = dx > 0f ? (MaxX(r) - start.X) / dx : dx < 0f ? (MinX(r) - start.X) / dx : float.PositiveInfinity;
            float tz = dz > 0f ? (MaxZ(r) - start.Z) / dz : dz < 0f ? (MinZ(r) - start.Z) / dz : float.PositiveInfinity;
            float tExit = MathF.Min(tx, tz);
            if (tExit >= 1f) return false;
            int sideX = dx > 0f ? 0 : 2, sideZ = dz > 0f ? 1 : 3;
            float ex = start.X + dx * tExit, ez = start.Z + dz * tExit;
            int next = -1;
            // Exiting through a corner: try both sides.
            if (tx <= tz + nudge) next = FindPortal(region, sideX, ez, dz);
            if (next < 0 && tz <= tx + nudge) next = FindPortal(region, sideZ, ex, dx);
            if (next < 0) next = FindCorner(region, ex, ez);
            if (next < 0)
            {
                // Running along one of this region's edges: the region across that edge may carry the walk on.
                float backX = ex - MathF.Sign(dx) * tol, backZ = ez - MathF.Sign(dz) * tol;
                if (MathF.Abs(ez - MaxZ(r)) <= tol && dz >= 0f) next = FindPortal(region, 1, backX, -dx);
                else if (MathF.Abs(ez - MinZ(r)) <= tol && dz <= 0f) next = FindPortal(region, 3, backX, -dx);
                if (next < 0 && MathF.Abs(ex - MaxX(r)) <= tol && dx >= 0f) next = FindPortal(region, 0, backZ, -dz);
                else if (next < 0 && MathF.Abs(ex - MinX(r)) <= tol && dx <= 0f) next = FindPortal(region, 2, backZ, -dz);
                if (next == previous && tExit <= tCur + nudge) next = -1;
            }
            if (next < 0)
            {
                t = MathF.Max(tCur, tExit);
                side = tx <= tz ? sideX : sideZ;
                return true;
            }
            tCur = MathF.Max(tCur, tExit);
            previous = region;
            region = next;
        }
        t = tCur;
        return true;
    }

    /// <summary>
    /// The region across a side at a coordinate along it, or -1. A portal holding the point a hair further in the
    /// direction of travel along the edge (<paramref name="heading"/>, -1, 0 or 1) wins; else the nearest within
    /// the edge tolerance.
    /// </summary>
    internal int FindPortal(int region, int side, float along, float heading = 0f)
    {
        ref readonly NavRegion r = ref Regions[region];
        float o = side is 0 or 2 ? Origin.Z : Origin.X;
        float tol = EdgeTolerance;
        float probe = along + MathF.Sign(heading) * tol * 0.5f;
        int best = -1;
        float bestOut = tol;
        // A region's portals come by side, then along the side, corners last.
        for (int i = r.PortalStart, end = r.PortalStart + r.PortalCount; i < end; i++)
        {
            ref readonly NavPortal p = ref Portals[i];
            if (p.Side < side) continue;
            if (p.Side > side) break;
            float lo = o + p.Lo * CellSize, hi = o + (p.Hi + 1) * CellSize;
            if (lo > along + tol) break;
            if (probe >= lo && probe <= hi) return p.To;
            float outside = MathF.Max(0f, MathF.Max(lo - along, along - hi));
            if (outside <= bestOut)
            {
                bestOut = outside;
                best = p.To;
            }
        }
        return best;
    }

    /// <summary>The region met corner to corner at a point near (x, z), or -1.</summary>
    internal int FindCorner(int region, float x, float z)
    {
        ref readonly NavRegion r = ref Regions[region];
        float reach = CellSize * 0.4f;
        for (int i = r.PortalStart + r.PortalCount - 1; i >= r.PortalStart; i--)
        {
            ref readonly NavPortal p = ref Portals[i];
            if (!p.IsCorner) break; // corners come last
            float dx = Origin.X + p.Lo * CellSize - x, dz = Origin.Z + p.Hi * CellSize - z;
            if (dx * dx + dz * dz <= reach * reach) return p.To;
        }
        return -1;
    }

    /// <summary>A portal's two ends in world space.</summary>
    internal void PortalEnds(int region, in NavPortal p, out Vector3 lo, out Vector3 hi)
    {
        ref readonly NavRegion r = ref Regions[region];
        if (p.IsCorner)
        {
            lo = hi = new Vector3(Origin.X + p.Lo * CellSize, p.HeightLo, Origin.Z + p.Hi * CellSize);
            return;
        }
        float a0 = p.Lo * CellSize, a1 = (p.Hi + 1) * CellSize;
        switch (p.Side)
        {
            case 0:
                lo = new Vector3(MaxX(r), p.HeightLo, Origin.Z + a0);
                hi = new Vector3(MaxX(r), p.HeightHi, Origin.Z + a1);
                break;
            case 2:
                lo = new Vector3(MinX(r), p.HeightLo, Origin.Z + a0);
                hi = new Vector3(MinX(r), p.HeightHi, Origin.Z + a1);
                break;
            case 1:
                lo = new Vector3(Origin.X + a0, p.HeightLo, MaxZ(r));
                hi = new Vector3(Origin.X + a1, p.HeightHi, MaxZ(r));
                break;
            default:
                lo = new Vector3(Origin.X + a0, p.HeightLo, MinZ(r));
                hi = new Vector3(Origin.X + a1, p.HeightHi, MinZ(r));
                break;
        }
    }
}
