using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Core;

namespace Korvo.Content.Levels;

/// <summary>
/// Sets buildings and props down on a generated level: checks that a footprint is clear of other buildings,
/// roads and water and not on too steep a slope, builds it into the site's scenery cluster, and records its
/// rooms as item spawn points and its ladders in the layout.
/// </summary>
internal sealed class SitePlacer
{
    private const int ClusterVertexBudget = 42000;

    /// <summary>Side of the squares buildings are grouped by (metres).</summary>
    public const float ClusterSize = 48f;
    private readonly GeneratedLevel _level;
    private readonly Dictionary<string, SceneryCluster> _current = [];
    private readonly Dictionary<string, int> _clusterCount = [];

    public SitePlacer(GeneratedLevel level, int seed)
    {
        _level = level;
        random = new DeterministicRandom(seed);
    }

    public DeterministicRandom random { get; }
    public List<Footprint> footprints { get; } = [];

    public float Ground(float x, float z) => _level.field.Sample(x, z);

    public float Ground(Vector2 p) => _level.field.Sample(p.X, p.Y);

    /// <summary>
    /// The cluster for things of <paramref name="site"/> standing at <paramref name="at"/>: one per square of
    /// <see cref="ClusterSize"/> metres, so only the houses round the viewer are drawn in full (a new one once
    /// the current is full).
    /// </summary>
    public SceneryCluster Cluster(string site, Vector2 at)
    {
        var key = $"{site} {(int)MathF.Floor(at.X / ClusterSize)},{(int)MathF.Floor(at.Y / ClusterSize)}";
        if (!_current.TryGetValue(key, out var cluster) || cluster.near.vertexCount > ClusterVertexBudget)
        {
            var n = _clusterCount.GetValueOrDefault(key);
            _clusterCount[key] = n + 1;
            cluster = new SceneryCluster(n == 0 ? key : $"{key} #{n + 1}");
            _current[key] = cluster;
            _level.clusters.Add(cluster);
        }

        return cluster;
    }

    /// <summary>Whether a footprint is free: clear of buildings by <paramref name="margin"/>, off roads, on dry and gentle ground.</summary>
    public bool IsClear(Footprint fp, float margin, float maxRelief = 2.2f, bool allowRoad = false)
    {
        foreach (var other in footprints)
        {
            if (fp.Overlaps(other, margin * 0.5f))
            {
                return false;
            }
        }

        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in fp.SamplePoints(0.5f))
        {
            if (!_level.field.Covers(p.X, p.Y))
            {
                return false;
            }

            var h = Ground(p);
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
            if (!allowRoad && _level.sculptor.RoadEdgeAt(p.X, p.Y) < 1.2f)
            {
                return false;
            }
        }

        return lo > 1.0f && hi - lo <= maxRelief;
    }

    /// <summary>Builds a house if its place is clear; returns it or null.</summary>
    public BuildingInfo? TryHouse(string site, HouseDesign design, Colourway paint, Vector2 center, float yaw, LootTable loot, float margin = 3f)
    {
        var fp = new Footprint(center, new Vector2((design.width * 0.5f) + 0.3f, (design.depth * 0.5f) + 0.3f), yaw);
        if (!IsClear(fp, margin))
        {
            return null;
        }

        var hi = HouseBuilder.HighestGround(new Vector3(center.X, 0f, center.Y), yaw, design.width + 0.2f, design.depth + 0.2f, Ground);
        var floor = new Vector3(center.X, hi + 0.15f, center.Y);
        var cluster = Cluster(site, center);
        var furniture = new Engine.Rendering.MeshBuilder();
        var info = HouseBuilder.Build(cluster.near, cluster.far, design, paint, floor, yaw, Ground, random.NextUInt(), furniture);
        if (furniture.vertexCount > 0)
        {
            cluster.furniture.Add(furniture.ToMesh($"{cluster.name} furniture {cluster.furniture.Count}"));
        }

        Record(site, cluster, fp, info, loot);
        return info;
    }

    /// <summary>Builds a watchtower if its place is clear.</summary>
    public BuildingInfo? TryTower(string site, Vector2 center, float yaw, LootTable loot)
    {
        var fp = new Footprint(center, new Vector2(1.9f, 2.6f), yaw);
        if (!IsClear(fp, 2f, 3f))
        {
            return null;
        }

        var foot = new Vector3(center.X, HouseBuilder.LowestGround(new Vector3(center.X, 0f, center.Y), yaw, 3f, 3f, Ground), center.Y);
        var cluster = Cluster(site, center);
        var info = TowerBuilder.Watchtower(cluster.near, cluster.far, foot, yaw, Art.Palette.Timber);
        Record(site, cluster, fp, info, loot);
        return info;
    }

    /// <summary>Takes a footprint without a building (props, gardens, parking), so later things keep off it.</summary>
    public void Reserve(Footprint fp) => footprints.Add(fp);

    private void Record(string site, SceneryCluster cluster, Footprint fp, BuildingInfo info, LootTable loot)
    {
        footprints.Add(fp);
        cluster.Encapsulate(new Engine.Rendering.Bounds(info.footprint.center, info.footprint.size * 0.75f));
        var layout = _level.layout;
        layout.buildings.Add(info);
        layout.ladders.AddRange(info.ladders);
        foreach (var room in info.rooms)
        {
            // Loot lies on open floor: never in a wall, on the furniture or over the stairwell.
            var kind = loot.Pick(random);
            if (!LootSpots.ForItems(room, info.yaw, cluster.near.solids, out var spot, out var area))
            {
                continue;
            }

            Vector3? box = LootSpots.ForBox(room, info.yaw, cluster.near.solids, spot, info.doors, out var boxSpot) ? boxSpot : null;
            layout.itemSpawns.Add(new ItemSpawnPoint(spot + new Vector3(0f, Catalogue.LootFill.MarkerHeight, 0f), area, kind, site, box));
        }
    }
}
