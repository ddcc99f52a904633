/*
 * Join turns the raw regions and edge cells of a bake into the final NavMeshData. It first gives
 * unresolved edges a target through RegionAt, then folds the edges into portals, with starts and
 * counts marking each region's slice of the portal list. Components walks those slices to label
 * connected regions, and the labels decide which regions survive the area test. Survivors are
 * renumbered, so tile ranges, portal targets and height offsets are all rewritten to match before
 * the result is built.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Joins the tiles of a bake into one graph: edge cells facing other tiles find the region across, runs of edge
/// cells facing the same region become portals, regions are grouped into connected components, and components
/// smaller than the minimum area are dropped.
/// </summary>
internal static class NavMeshAssembler
{
    public static NavMeshData Join(NavMeshBuildSettings settings, Vector3 origin, int gridW, int gridH, NavBuildOutput output, ulong hash)
    {
        // Rounds up so a partly filled last column still counts as a tile: 130 cells at 64 per
        // tile give (130 + 63) / 64 = 3.
        int tilesX = (gridW + settings.tileSize - 1) / settings.tileSize;
        List<NavRegion> regions = output.Regions;
        int[] tileFirst = output.TileFirst.ToArray();
        List<NavBuildOutput.Edge> edges = output.Edges;

        // Edge cells looking into another tile.
        for (int i = 0; i < edges.Count; i++)
        {
            NavBuildOutput.Edge e = edges[i];
            if (e.Target >= 0) continue;
            // A miss returns -1, and the run holding that edge then yields no portal.
            e.Target = RegionAt(regions, output.Heights, tileFirst, tilesX, settings.tileSize, e.TargetX, e.TargetZ, e.TargetHeight, 0.05f);
            edges[i] = e;
        }

        // Runs of edge cells along one side towards one region become portals.
        var portals = new List<NavPortal>(edges.Count / 4 + 16);
        var starts = new int[regions.Count];
        var counts = new int[regions.Count];
        int k = 0;
        // Relies on the order of the edges. Each region's edges must be contiguous, because starts
        // is set only at its first portal and counts assumes the rest follow directly. Within a
        // side, cells must ascend in Along: 3, 4, 5, 7 towards one target give two portals, 3 to 5
        // and 7 to 7.
        while (k < edges.Count)
        {
            NavBuildOutput.Edge first = edges[k];
            int j = k + 1;
            while (j < edges.Count && edges[j].Region == first.Region && edges[j].Side == first.Side &&
                   edges[j].Target == first.Target && edges[j].Along == edges[j - 1].Along + 1) j++;
            if (first.Target >= 0)
            {
                NavBuildOutput.Edge last = edges[j - 1];
                if (counts[first.Region] == 0) starts[first.Region] = portals.Count;
                float half = settings.cellSize * 0.5f;
                if (first.Side >= 4)
                {
                    // A corner: Lo and Hi hold the grid corner the two cells share.
                    int diagonal = first.Side - 4;
                    float h = 0.5f * (first.OwnHeight + first.TargetHeight);
                    portals.Add(new NavPortal
                    {
                        To = first.Target,
                        Side = first.Side,
                        Lo = first.TargetX + (TileBuilder.DiagonalX[diagonal] > 0 ? 0 : 1),
                        Hi = first.TargetZ + (TileBuilder.DiagonalZ[diagonal] > 0 ? 0 : 1),
                        HeightLo = h,
                        HeightHi = h,
                    });
                    counts[first.Region]++;
                    k = j;
                    continue;
                }
                portals.Add(new NavPortal
                {
                    To = first.Target,
                    Side = first.Side,
                    Lo = first.Along,
                    Hi = last.Along,
                    HeightLo = 0.5f * (first.OwnHeight + first.TargetHeight),
                    HeightHi = 0.5f * (last.OwnHeight + last.TargetHeight),
                    InsetLo = OpenEnd(first, -1) ? 0f : half,
                    InsetHi = OpenEnd(last, 1) ? 0f : half,
                });
                counts[first.Region]++;
            }
            k = j;
        }

        // Whether the walkable surface carries on past a portal's end on both sides of the edge: then the path
        // may turn right at the grid corner there; else the corner keeps half a cell away from what is beyond.
        bool OpenEnd(in NavBuildOutput.Edge e, int step)
        {
            bool alongZ = e.Side is 0 or 2;
            // Steps back from the target to the edge's own cell: target x 10 gives 9 on side 0 and
            // 11 on side 2. Sides 1 and 3 do the same along z.
            int ownX = alongZ ? e.TargetX - (e.Side == 0 ? 1 : -1) : e.TargetX;
            int ownZ = alongZ ? e.TargetZ : e.TargetZ - (e.Side == 1 ? 1 : -1);
            int ox = alongZ ? 0 : step, oz = alongZ ? step : 0;
            // The neighbouring cell may be a step up or down, so the climb height is the tolerance
            // here instead of the tight one used to match edges.
            float climb = settings.agentClimb;
            return RegionAt(regions, output.Heights, tileFirst, tilesX, settings.tileSize, ownX + ox, ownZ + oz, e.OwnHeight, climb) >= 0 &&
                   RegionAt(regions, output.Heights, tileFirst, tilesX, settings.tileSize, e.TargetX + ox, e.TargetZ + oz, e.TargetHeight, climb) >= 0;
        }

        int[] component = Components(regions.Count, starts, counts, portals);
        var area = new Dictionary<int, int>();
        for (int r = 0; r < regions.Count; r++) area[component[r]] = area.GetValueOrDefault(component[r]) + regions[r].CellCount;
        float cellArea = settings.cellSize * settings.cellSize;

        // Keep the components big enough, renumbered, in the same tile order.
        var keep = new int[regions.Count];
        var componentIds = new Dictionary<int, int>();
        int kept = 0;
        for (int r = 0; r < regions.Count; r++)
        {
            // Area is summed over the whole component, so a tiny region survives when it connects
            // to a large one. With 0.25 m cells and a 2 m² minimum, 32 cells (exactly 2) stay and
            // 31 (1.9375) go.
            if (area[component[r]] * cellArea < settings.minRegionArea)
            {
                keep[r] = -1;
                continue;
            }
            keep[r] = kept++;
        }
        var finalRegions = new NavRegion[kept];
        var heights = new List<ushort>();
        var finalPortals = new List<NavPortal>(portals.Count);
        // Running count of kept regions, with one extra entry because a tile's start may equal the
        // region count. Keeping regions 0 and 2 of three gives 0, 1, 1, 2, so a tile that started
        // at region 2 now starts at 1.
        var keptBefore = new int[regions.Count + 1];
        for (int r = 0; r < regions.Count; r++) keptBefore[r + 1] = keptBefore[r] + (keep[r] >= 0 ? 1 : 0);
        var finalTileFirst = new int[tileFirst.Length];
        for (int t = 0; t < tileFirst.Length; t++) finalTileFirst[t] = keptBefore[tileFirst[t]];
        for (int r = 0; r < regions.Count; r++)
        {
            if (keep[r] < 0) continue;
            NavRegion region = regions[r];
            int cells = region.CellCount;
            int heightStart = heights.Count;
            // Millimetres over a region's range of a few metres: ample, at half the size of floats.
            region.HeightStep = MathF.Max((region.MaxY - region.MinY) / ushort.MaxValue, 1e-6f);
            for (int i = 0; i < cells; i++)
            {
                // HeightStart still points into the bake's heights here; it may be moved to the
                // new list only after this loop.
                float h = output.Heights[region.HeightStart + i];
                heights.Add((ushort)Math.Clamp(MathF.Round((h - region.MinY) / region.HeightStep), 0f, ushort.MaxValue));
            }
            region.HeightStart = heightStart;
            region.PortalStart = finalPortals.Count;
            for (int p = starts[r], end = starts[r] + counts[r]; p < end; p++)
            {
                NavPortal portal = portals[p];
                if (keep[portal.To] < 0) continue;
                portal.To = keep[portal.To];
                finalPortals.Add(portal);
            }
            region.PortalCount = finalPortals.Count - region.PortalStart;
            // Ids are handed out on first sight among kept regions, so they run from 0 without
            // gaps.
            if (!componentIds.TryGetValue(component[r], out int id))
            {
                id = componentIds.Count;
                componentIds[component[r]] = id;
            }
            region.Component = id;
            finalRegions[keep[r]] = region;
        }
        return new NavMeshData(settings, origin, gridW, gridH, finalRegions, finalPortals.ToArray(), heights.ToArray(), finalTileFirst, hash);
    }

    /// <summary>The region holding a cell whose surface is nearest the given height.</summary>
    private static int RegionAt(List<NavRegion> regions, List<float> heights, int[] tileFirst, int tilesX, int tileSize, int cx, int cz, float height, float tolerance)
    {
        // The x limit must be tested here, since too large a cx would land in the next row of
        // tiles. Too large a cz is caught by the tileFirst check.
        if (cx < 0 || cz < 0 || cx >= tilesX * tileSize) return -1;
        // Tiles are numbered row by row: with 3 tiles across and size 64, cell (70, 130) is in
        // tile 2 * 3 + 1 = 7.
        int t = (cz / tileSize) * tilesX + cx / tileSize;
        if (t + 1 >= tileFirst.Length) return -1;
        int best = -1;
        float bestDiff = tolerance;
        for (int i = tileFirst[t]; i < tileFirst[t + 1]; i++)
        {
            NavRegion r = regions[i];
            if (cx < r.X || cz < r.Z || cx >= r.X + r.W || cz >= r.Z + r.H) continue;
            float diff = MathF.Abs(heights[r.HeightStart + (cz - r.Z) * r.W + (cx - r.X)] - height);
            // A difference equal to the tolerance still counts, and on a tie the later region
            // wins.
            if (diff <= bestDiff)
            {
                bestDiff = diff;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Union-find over the portals, taken as two-way links even if only one side has a portal. The
    /// larger root is always hung under the smaller, so each label is the lowest region index in
    /// its component: links 0 to 2 and 2 to 1 label all three 0.
    /// </summary>
    private static int[] Components(int count, int[] starts, int[] counts, List<NavPortal> portals)
    {
        var parent = new int[count];
        for (int i = 0; i < count; i++) parent[i] = i;
        int Find(int x)
        {
            while (parent[x] != x)
            {
                // Shortens the chain while walking it, which keeps later lookups quick without
                // changing any root.
                parent[x] = parent[parent[x]];
                x = parent[x];
            }
            return x;
        }
        for (int r = 0; r < count; r++)
        {
            for (int p = starts[r], end = starts[r] + counts[r]; p < end; p++)
            {
                int a = Find(r), b = Find(portals[p].To);
                if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
            }
        }
        var result = new int[count];
        // Looked up again because a parent entry may point to a region that was itself merged
        // later.
        for (int i = 0; i < count; i++) result[i] = Find(i);
        return result;
    }
}
