using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Bakes a world's navigation graph from its static colliders and terrains and puts it in use. The geometry is that
/// of the scene being built (when called from a scene build, else the active scene) and of objects kept across
/// loads. <see cref="BakeSteps"/> spreads the work over frames and yields progress 0–1, to be passed on from a
/// scene build registered with progress:
/// <code>foreach (float p in NavMeshBuilder.BakeSteps(world, settings, cache)) yield return 0.5f + 0.5f * p;</code>
/// With a <see cref="NavMeshCache"/> an unchanged level reuses its earlier graph.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Columns a bake may hold; a larger area is baked with coarser cells.</summary>
    private const long MaxColumns = 64L * 1024 * 1024;

    private const double YieldAfterMilliseconds = 15;

    /// <summary>Bakes now and puts the graph in use.</summary>
    public static NavMeshData Bake(World world, NavMeshBuildSettings? settings = null, NavMeshCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        NavMeshData? result = null;
        foreach (float _ in Run(world, settings, cache, d => result = d))
        {
        }
        return result!;
    }

    /// <summary>Bakes a piece at a time, yielding progress; the graph is in use once the steps are done.</summary>
    public static IEnumerable<float> BakeSteps(World world, NavMeshBuildSettings? settings = null, NavMeshCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Run(world, settings, cache, null);
    }

    private static IEnumerable<float> Run(World world, NavMeshBuildSettings? requested, NavMeshCache? cache, Action<NavMeshData>? done)
    {
        var watch = Stopwatch.StartNew();
        NavMeshBuildSettings settings = (requested ?? new NavMeshBuildSettings()).Checked();
        Scene scene = world.Scenes.CreationScene;
        NavGeometry geometry = NavGeometry.Collect(world, settings, scene, world.Scenes.KeepScene);
        NavigationSystem system = NavigationSystem.For(world);
        if (cache != null && cache.TryGet(geometry.Hash, out NavMeshData? cached) && cached != null)
        {
            system.SetData(cached, scene);
            world.Log.Info($"Navigation graph for '{scene.name}' reused ({cached.regionCount} regions)");
            done?.Invoke(cached);
            yield return 1f;
            yield break;
        }
        yield return 0.05f;

        if (!geometry.Bounds.IsValid)
        {
            world.Log.Warning($"NavMeshBuilder: scene '{scene.name}' has no static geometry to bake");
            NavMeshData empty = NavMeshAssembler.Join(settings, Vector3.Zero, 1, 1, new NavBuildOutput { TileFirst = { 0 } }, geometry.Hash);
            Finish(system, scene, empty, cache, geometry.Hash, done);
            yield return 1f;
            yield break;
        }

        Aabb bounds = geometry.Bounds;
        float cs = settings.cellSize;
        long columns = (long)MathF.Ceiling(bounds.Size.X / cs) * (long)MathF.Ceiling(bounds.Size.Z / cs);
        if (columns > MaxColumns)
        {
            cs *= MathF.Sqrt(columns / (float)MaxColumns) * 1.01f;
            world.Log.Warning($"NavMeshBuilder: the level is too large for cells of {settings.cellSize} m; baking with {cs:0.###} m");
            settings.cellSize = cs;
        }
        var origin = new Vector3(bounds.Min.X, bounds.Min.Y, bounds.Min.Z);
        int gridW = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / cs));
        int gridH = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / cs));
        int tile = settings.tileSize;
        int tilesX = (gridW + tile - 1) / tile, tilesZ = (gridH + tile - 1) / tile;

        List<int>[] perTile = Bin(geometry, origin, cs, tile, TileBuilder.BorderFor(settings), tilesX, tilesZ);
        var output = new NavBuildOutput();
        var none = new List<int>();
        int tileCount = tilesX * tilesZ;
        // Tiles only read the geometry, so they are baked side by side, a batch at a time, and joined in order.
        using var builders = new ThreadLocal<TileBuilder>(() => new TileBuilder(settings, geometry, origin, gridW, gridH));
        int batchSize = Math.Max(4, 4 * Environment.ProcessorCount);
        double lastYield = watch.Elapsed.TotalMilliseconds;
        for (int start = 0; start < tileCount; start += batchSize)
        {
            int count = Math.Min(batchSize, tileCount - start);
            var results = new TileOutput[count];
            Parallel.For(0, count, i =>
            {
                int t = start + i;
                var result = new TileOutput();
                builders.Value!.Build(t % tilesX, t / tilesX, perTile[t] ?? none, result);
                results[i] = result;
            });
            foreach (TileOutput result in results) output.Append(result);
            double now = watch.Elapsed.TotalMilliseconds;
            if (now - lastYield > YieldAfterMilliseconds)
            {
                lastYield = now;
                yield return 0.05f + 0.85f * (start + count) / tileCount;
            }
        }
        yield return 0.9f;
        NavMeshData data = Finish(system, scene, NavMeshAssembler.Join(settings, origin, gridW, gridH, output, geometry.Hash), cache, geometry.Hash, done);
        world.Log.Info($"Navigation graph for '{scene.name}' baked: {data.regionCount} regions, {data.walkableArea:0} m² walkable, " +
                       $"{watch.Elapsed.TotalMilliseconds:0} ms");
        yield return 1f;
    }

    private static NavMeshData Finish(NavigationSystem system, Scene scene, NavMeshData data, NavMeshCache? cache, ulong hash, Action<NavMeshData>? done)
    {
        // Worlds baking the same level at once all end up with one graph.
        if (cache != null) data = cache.GetOrAdd(hash, data);
        system.SetData(data, scene);
        done?.Invoke(data);
        return data;
    }

    /// <summary>Which triangles each tile (with its border) must rasterise.</summary>
    private static List<int>[] Bin(NavGeometry geometry, Vector3 origin, float cs, int tile, int border, int tilesX, int tilesZ)
    {
        var perTile = new List<int>[tilesX * tilesZ];
        List<Vector3> v = geometry.Vertices;
        float span = tile * cs, margin = (border + 1) * cs;
        for (int t = 0; t < geometry.TriangleCount; t++)
        {
            Vector3 a = v[3 * t], b = v[3 * t + 1], c = v[3 * t + 2];
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) - margin, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) + margin;
            float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - margin, maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + margin;
            int tx0 = Math.Max(0, (int)MathF.Floor((minX - origin.X) / span)), tx1 = Math.Min(tilesX - 1, (int)MathF.Floor((maxX - origin.X) / span));
            int tz0 = Math.Max(0, (int)MathF.Floor((minZ - origin.Z) / span)), tz1 = Math.Min(tilesZ - 1, (int)MathF.Floor((maxZ - origin.Z) / span));
            for (int tz = tz0; tz <= tz1; tz++)
            {
                for (int tx = tx0; tx <= tx1; tx++) (perTile[tz * tilesX + tx] ??= []).Add(t);
            }
        }
        return perTile;
    }
}
