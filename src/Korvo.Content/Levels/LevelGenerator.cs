using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Art.Terrain;
using Korvo.Engine.Core;

namespace Korvo.Content.Levels;

/// <summary>
/// Turns a <see cref="LevelPlan"/> into a <see cref="GeneratedLevel"/>: ground from noise, pads and roads cut
/// in, sites built, huts scattered, spawn points chosen, plants scattered, and every mesh made. The same plan
/// always gives the same level. Results are kept per plan, so loading a level again (or in a second world)
/// costs nothing.
/// </summary>
public static class LevelGenerator
{
    private static readonly ConcurrentDictionary<string, GeneratedLevel> Cache = new();

    /// <summary>Terrain levels of detail: samples skipped per cell.</summary>
    public static readonly int[] TerrainSteps = [1, 2, 4, 8];

    /// <summary>Side of the squares plants are merged by (metres).</summary>
    public const float VegetationCellSize = 64f;

    /// <summary>
    /// Terrain chunks wholly below this height are not drawn: the sea over them is opaque (it is from
    /// <see cref="WaterMeshBuilder.DeepFrom"/> down), and this far down not even a low look across shallow water
    /// reaches them.
    /// </summary>
    public const float SeabedHiddenBelow = -9f;

    /// <summary>Terrain chunks per side of a far <see cref="TerrainBlock"/>.</summary>
    public const int TerrainBlockChunks = 4;

    /// <summary>Vegetation cells per side of a far <see cref="VegetationBlock"/>.</summary>
    public const int VegetationBlockCells = 4;

    /// <summary>
    /// The level for a plan, generated on first use; <paramref name="bare"/>: without the terrain's drawn meshes,
    /// for a world nothing draws (a server holds a hundred megabytes less).
    /// </summary>
    public static GeneratedLevel Get(LevelPlan plan, bool bare = false)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (Cache.TryGetValue(Key(plan, bare), out var level))
        {
            return level;
        }

        foreach (var _ in Steps(plan, bare))
        {
        }

        return Cache[Key(plan, bare)];
    }

    /// <summary>Whether the plan's level has been generated already.</summary>
    public static bool IsReady(LevelPlan plan) => plan is not null && Cache.ContainsKey(Key(plan));

    /// <summary>Generates the plan's level (unless already done), yielding progress from 0 to 1 between steps.</summary>
    public static IEnumerable<float> Steps(LevelPlan plan, bool bare = false)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (Cache.ContainsKey(Key(plan, bare)))
        {
            yield break;
        }

        GeneratedLevel? level = null;
        foreach (var p in Build(plan, l => level = l, bare))
        {
            yield return p;
        }

        if (level is not null)
        {
            Cache.TryAdd(Key(plan, bare), level);
        }
    }

    /// <summary>Generates the plan's level afresh, bypassing the cache (for tests of determinism).</summary>
    public static GeneratedLevel Generate(LevelPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        GeneratedLevel? level = null;
        foreach (var _ in Build(plan, l => level = l))
        {
        }

        return level!;
    }

    private static string Key(LevelPlan plan, bool bare = false) => $"{plan.name}#{plan.seed}" + (bare ? "#bare" : string.Empty);

    private static IEnumerable<float> Build(LevelPlan plan, Action<GeneratedLevel> done, bool bare = false)
    {
        var shape = plan.shape();
        var samples = (int)MathF.Round(plan.size / plan.cellSize) + 1;
        var half = plan.size * 0.5f;
        var field = new HeightField(samples, samples, plan.cellSize, new Vector3(-half, 0f, -half));
        Fill(field, shape);

        var level = new GeneratedLevel(plan, shape, field);
        level.layout.sites.AddRange(plan.sites);
        foreach (var r in plan.roads)
        {
            level.roads.Add(new RoadPath(r.name, r.points, r.halfWidth));
        }

        yield return 0.1f;

        var rng = new DeterministicRandom(plan.seed * 7 + 3);
        var huts = ChooseHutSpots(level, rng);
        var sculptor = level.sculptor;
        foreach (var site in plan.sites)
        {
            var keep = site.kind switch
            {
                SiteKind.Military => 0.05f,
                SiteKind.Town => 0.1f,
                SiteKind.Hamlet => 0.3f,
                _ => 0.2f,
            };
            sculptor.FlattenDisc(site.center, site.radius, 30f, keep, 2.4f);
        }

        foreach (var (c, _) in huts)
        {
            sculptor.FlattenDisc(c, 6f, 8f, 0.1f, 1.5f);
        }

        yield return 0.2f;
        foreach (var road in level.roads)
        {
            sculptor.FlattenRoad(road, 8f, 1.3f);
        }

        yield return 0.3f;

        var placer = new SitePlacer(level, plan.seed * 13 + 5);
        for (var s = 0; s < plan.sites.Count; s++)
        {
            var site = plan.sites[s];
            if (site.kind == SiteKind.Military)
            {
                MilitaryCampBuilder.Build(placer, level, site);
            }
            else
            {
                VillageBuilder.Build(placer, level, site);
            }

            yield return 0.3f + (0.3f * (s + 1) / plan.sites.Count);
        }

        for (var h = 0; h < huts.Count; h++)
        {
            var (c, yaw) = huts[h];
            var name = $"Hut {h + 1}";
            var info = placer.TryHouse(name, HouseDesign.Hut, h % 2 == 0 ? Colourway.Plank : Colourway.Cream, c, yaw, LootTable.Farm, 1f);
            if (info is not null)
            {
                var cluster = placer.Cluster(name, c);
                var side = Vector3.Transform(new Vector3(2.8f, 0f, -0.5f), Matrix4x4.CreateRotationY(yaw));
                var pile = new Vector2(c.X + side.X, c.Y + side.Z);
                cluster.near.Place(new Vector3(pile.X, placer.Ground(pile), pile.Y), yaw + (MathF.PI * 0.5f));
                PropBuilder.Woodpile(cluster.near, Vector3.Zero, 0f);
                cluster.nearDistance = 90f;
            }
        }

        SpawnPlanner.Plan(placer, level);
        yield return 0.65f;

        VegetationScatter.Scatter(level, placer.footprints, VegetationCellSize, plan.seed);
        yield return 0.8f;

        var colours = new GroundColours(shape, sculptor, plan.seed);
        if (!bare)
        {
            level.chunks.AddRange(TerrainMeshBuilder.Build(field, plan.chunkCells, TerrainSteps, colours.Colour, plan.sea ? SeabedHiddenBelow : float.NegativeInfinity));
        }

        yield return 0.9f;

        for (var r = 0; r < level.roads.Count; r++)
        {
            // Each road a little higher than the one before, so two never lie in one plane where they cross.
            level.roadMeshes.Add(RoadMeshBuilder.Build(level.roads[r], field, RoadMeshBuilder.Lift + (r % 4 * 0.015f)));
        }

        if (!bare)
        {
            level.terrainBlocks.AddRange(TerrainMeshBuilder.BuildBlocks(field, plan.chunkCells, TerrainBlockChunks, TerrainSteps[^1], level.chunks, colours.Colour));
        }

        level.vegetationBlocks.AddRange(VegetationBlock.Merge(level.vegetation, VegetationBlockCells));
        if (plan.sea)
        {
            var sea = WaterMeshBuilder.Build(field, MathF.Max(4f, plan.size / 64f), plan.openSea ? 2500f : 0f);
            level.water.AddRange(sea.shallow);
            level.deepWater.AddRange(sea.deep);
        }

        foreach (var cluster in level.clusters)
        {
            cluster.nearMesh = cluster.near.ToMesh($"{cluster.name} near");
            cluster.farMesh = cluster.far.ToMesh($"{cluster.name} far");
            cluster.Encapsulate(cluster.nearMesh.bounds);
            if (cluster.near.solids.Count > 0)
            {
                cluster.collisionMesh = CollisionMeshes.FromBoxes(cluster.near.solids, $"{cluster.name} solid");
            }
        }

        PlantColliders(level);
        level.terrainData = field.ToTerrainData();
        Viewpoints.Choose(level);

        done(level);
        yield return 1f;
    }

    /// <summary>
    /// Sorts tree trunks and loose rocks into the squares of the vegetation cells and gives a cell
    /// one collision mesh for its boxes. Trees, rocks and vegetation must be scattered before this
    /// runs.
    /// </summary>
    private static void PlantColliders(GeneratedLevel level)
    {
        var cell = VegetationCellSize;
        var origin = level.field.origin;
        var groups = new Dictionary<(int, int), List<StaticBox>>();
        void Add(Vector3 at, StaticBox box)
        {
            // Cells count from the field's corner: with the corner at -512, x = 100 gives 612 / 64
            // = 9.56, so cell 9. Floor, unlike a plain cast, puts a point just outside the corner
            // in cell -1 instead of 0.
            var key = ((int)MathF.Floor((at.X - origin.X) / cell), (int)MathF.Floor((at.Z - origin.Z) / cell));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(box);
        }

        foreach (var trunk in CollisionMeshes.Trunks(level.trees))
        {
            Add(trunk.center, trunk);
        }

        foreach (var rock in level.looseSolids)
        {
            Add(rock.center, rock);
        }

        foreach (var v in level.vegetation)
        {
            if (groups.TryGetValue((v.x, v.z), out var boxes))
            {
                v.collisionMesh = CollisionMeshes.FromBoxes(boxes, $"Plants {v.x},{v.z} solid");
            }
        }
    }

    /// <summary>Samples the shape into the field, rows side by side (shapes only read).</summary>
    private static void Fill(HeightField field, ITerrainShape shape)
    {
        // Each pass writes only its own row j, so the rows need no lock.
        System.Threading.Tasks.Parallel.For(0, field.samplesZ, j =>
        {
            for (var i = 0; i < field.samplesX; i++)
            {
                var p = field.SamplePosition(i, j);
                field[i, j] = shape.Height(p.X, p.Y) - field.origin.Y;
            }
        });
    }

    /// <summary>
    /// Tries random points and keeps those that pass every test, up to plan.huts. The cap of 3000
    /// tries ends the search on crowded or steep ground, so fewer huts, or none, can come back.
    /// Rejected tries also use up random draws, so changing a test can move the huts chosen after
    /// it.
    /// </summary>
    private static List<(Vector2 center, float yaw)> ChooseHutSpots(GeneratedLevel level, DeterministicRandom rng)
    {
        var result = new List<(Vector2, float)>();
        var plan = level.plan;
        var half = plan.size * 0.5f;
        for (var attempt = 0; attempt < 3000 && result.Count < plan.huts; attempt++)
        {
            var p = new Vector2(rng.Range(-half, half), rng.Range(-half, half));
            if (level.shape.Inland(p.X, p.Y) < 0.1f || level.shape.Wetland(p.X, p.Y) > 0.3f)
            {
                continue;
            }

            var h = level.field.Sample(p.X, p.Y);
            if (h < 3f || h > 45f || level.field.Relief(p.X, p.Y, 4f) > 1.8f)
            {
                continue;
            }

            var ok = true;
            foreach (var site in plan.sites)
            {
                ok &= Vector2.Distance(p, site.center) > site.radius + 30f;
            }

            foreach (var road in level.roads)
            {
                ok &= road.Distance(p) > road.halfWidth + 10f;
            }

            foreach (var (other, _) in result)
            {
                ok &= Vector2.Distance(p, other) > 70f;
            }

            if (ok)
            {
                result.Add((p, rng.Range(0, 8) * MathF.PI / 4f));
            }
        }

        return result;
    }
}
