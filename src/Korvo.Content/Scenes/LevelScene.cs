using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Art.Nature;
using Korvo.Content.Levels;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Extras;
using Korvo.Game.Match;

namespace Korvo.Content.Scenes;

/// <summary>
/// Builds a level's scene from its <see cref="GeneratedLevel"/>: sun, sky and fog, the terrain chunks (drawn
/// by distance at four levels of detail, and far away as merged blocks) over one terrain collider, sea, roads,
/// merged buildings and plants with their static colliders, and marker objects for spawn points, item
/// spawners, car spots, computer player areas, ladders and the airplane spawner. Levels of detail are
/// <see cref="LodGroup"/>s, picked per view by the renderer. Yields progress so a loading screen can follow it.
/// </summary>
public static class LevelScene
{
    /// <summary>Terrain chunks switch to coarser levels beyond these distances (metres).</summary>
    public static readonly float[] TerrainDistances = [40f, 120f, 320f];

    /// <summary>
    /// Beyond this distance a block of terrain chunks is drawn as one merged mesh. It is the last of
    /// <see cref="TerrainDistances"/>, so every chunk of a far block would show its coarsest level anyway.
    /// </summary>
    public static float TerrainBlockDistance => TerrainDistances[^1];

    /// <summary>A house's furniture is drawn only this close to it (metres); farther off a window shows little of it.</summary>
    public const float FurnitureDistance = 35f;

    public const float PlantNearDistance = 65f;
    public const float PlantCullDistance = 800f;

    /// <summary>Beyond this distance a block of vegetation cells draws its merged far plants.</summary>
    public const float PlantBlockDistance = 200f;

    /// <summary>Beyond this distance a block draws its plants' distant forms.</summary>
    public const float PlantDistantDistance = 450f;

    // Names of the marker objects the game finds its places by.
    public const string PlayerSpawnName = "PlayerSpawn";
    public const string ItemSpawnName = "ItemSpawn";
    public const string CarSpotName = "CarSpot";
    public const string BotAreaName = "BotArea";
    public const string LadderName = "Ladder";
    public const string AirplaneSpawnerName = "AirplaneSpawner";
    public const string LevelCameraName = "Level Camera";
    public const string DayNightName = "Day Night";

    public static IEnumerable<float> Build(World world, LevelPlan plan, SkyLook look)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(look);
        // A world nothing draws gets the level without the terrain's drawn meshes.
        bool bare = RenderRegistry.Of(world).drawsNothing;
        foreach (var p in LevelGenerator.Steps(plan, bare))
        {
            yield return p * 0.85f;
        }

        var level = LevelGenerator.Get(plan, bare);
        look.Apply(RenderRegistry.Of(world).settings);
        var sun = new GameObject("Sun");
        sun.transform.rotation = look.sunRotation;
        var light = sun.AddComponent<Light>();
        light.color = look.sunColor;
        light.intensity = look.sunIntensity;
        // The day is held at the look's hour; the game may let it run.
        var clock = new GameObject(DayNightName).AddComponent<DayNightCycle>();
        clock.DirectionLight = light;
        clock.SkyColors = SkyGradients.Sky();
        clock.LightColor = SkyGradients.Sun();
        clock.AmbientColor = SkyGradients.Ambient();
        clock.FadeOnTime = false;
        clock.TimePerDay = 1200f;
        clock.Timer = look.timeOfDay;
        clock.Freeze = true;
        // Indoors the walls keep the sky's light out (open structures such as watchtowers are not rooms).
        var indoor = clock.gameObject.AddComponent<Behaviours.IndoorLight>();
        foreach (var b in level.layout.buildings)
        {
            if (b.design != "watchtower")
            {
                indoor.rooms.Add(b.footprint);
            }
        }

        // Wind, birds by day and crickets by night, by the clock's hour; the sound switch applies here too.
        var sounds = new GameObject("Ambience");
        sounds.AddComponent<Scenes.Behaviours.Ambience>().clock = clock;
        sounds.AddComponent<AudioController>();

        var lit = new Material(Color.white, "Scenery");
        var terrain = new GameObject("Terrain");
        // The collider's object sits at the height field's corner; the chunk meshes are in world space.
        var ground = new GameObject("Terrain Collider");
        ground.transform.SetParent(terrain.transform, false);
        ground.transform.position = level.field.origin;
        ground.SetActive(false);
        ground.AddComponent<TerrainCollider>().terrainData = level.terrainData;
        // Players build walls, doors and fires on open ground.
        ground.AddComponent<Korvo.Game.Items.PlacingArea>().KeyPair = [Templates.BuildTemplates.GroundKey];
        // Grass underfoot, rock on the steep faces; shots kick up dust or sparks.
        Weapons.ImpactEffects.Put(ground, SurfaceKind.Stone, SurfaceKind.Grass);
        ground.SetActive(true);
        foreach (var block in level.terrainBlocks)
        {
            // The block's near level draws nothing itself: its chunks draw in its place.
            var blockLod = Lod(Drawn($"Terrain Block {block.x},{block.z}", block.mesh, lit, terrain.transform), block.bounds, [null, block.mesh], [TerrainBlockDistance]);
            foreach (var chunk in block.chunks)
            {
                // Near by, the finest level is drawn in its quarters, each culled on its own.
                Mesh?[] levels = [.. chunk.levels];
                if (chunk.quarters.Length > 0)
                {
                    levels[0] = null;
                }

                var lod = Lod(Drawn($"Chunk {chunk.x},{chunk.z}", chunk.levels[0], lit, blockLod.transform), chunk.bounds, levels, TerrainDistances);
                lod.parent = blockLod;
                foreach (var quarter in chunk.quarters)
                {
                    Lod(Drawn(quarter.name, quarter, lit, lod.transform), quarter.bounds, [quarter], []).parent = lod;
                }
            }
        }

        yield return 0.9f;
        if (level.water.Count + level.deepWater.Count > 0)
        {
            var sea = new GameObject("Sea");
            sea.AddComponent<Behaviours.SeaSwell>();
            var deep = new Material(Color.white, "Water");
            var shallow = new Material(Color.white, "Shallow Water") { transparent = true };
            foreach (var piece in level.deepWater)
            {
                Drawn(piece.name, piece, deep, sea.transform);
            }

            foreach (var piece in level.water)
            {
                Drawn(piece.name, piece, shallow, sea.transform);
            }
        }

        var roads = new GameObject("Roads");
        foreach (var road in level.roadMeshes)
        {
            Drawn(road.name, road, lit, roads.transform);
        }

        var buildings = new GameObject("Buildings");
        foreach (var cluster in level.clusters)
        {
            var go = Drawn(cluster.name, cluster.nearMesh!, lit, buildings.transform);
            Lod(go, cluster.bounds, [cluster.nearMesh, cluster.farMesh], [cluster.nearDistance]);
            foreach (var furniture in cluster.furniture)
            {
                Lod(Drawn(furniture.name, furniture, lit, go.transform), furniture.bounds, [furniture, null], [FurnitureDistance]);
            }

            if (cluster.collisionMesh is { } solid)
            {
                go.AddComponent<MeshCollider>().sharedMesh = solid;
                // Walls of stone and plaster over wooden floors.
                Weapons.ImpactEffects.Put(go, SurfaceKind.Stone, SurfaceKind.Wood);
            }
        }

        yield return 0.95f;
        var plants = new GameObject("Plants");
        foreach (var block in level.vegetationBlocks)
        {
            var blockLod = Lod(Drawn($"Plants Block {block.x},{block.z}", block.mesh, lit, plants.transform), block.bounds, [null, block.mesh, block.distantMesh], [PlantBlockDistance, PlantDistantDistance]);
            blockLod.cullDistance = PlantCullDistance;
            foreach (var cell in block.cells)
            {
                for (var part = 0; part < cell.near.Count; part++)
                {
                    var go = Drawn($"Plants {cell.x},{cell.z}" + (part > 0 ? $" #{part}" : string.Empty), cell.near[part], lit, blockLod.transform);
                    var lod = Lod(go, cell.bounds, [cell.near[part], part < cell.far.Count ? cell.far[part] : null], [PlantNearDistance]);
                    lod.parent = blockLod;
                    if (part == 0 && cell.collisionMesh is { } solid)
                    {
                        go.AddComponent<MeshCollider>().sharedMesh = solid;
                        Weapons.ImpactEffects.Put(go, SurfaceKind.Wood);
                    }
                }
            }
        }

        // Clouds drifting over the level, lit by the hour like everything else.
        var clouds = new GameObject("Clouds");
        clouds.AddComponent<Behaviours.CloudDrift>().extent = (plan.size * 0.5f) + 500f;
        var cloudy = new Material(Color.white, "Clouds");
        foreach (var (mesh, at) in CloudBuilder.Build(plan.seed, CloudCount(plan), (plan.size * 0.5f) + 500f, CloudHeight))
        {
            Drawn(mesh.name, mesh, cloudy, clouds.transform).transform.position = at;
        }

        Markers(level.layout);
        var camera = new GameObject(LevelCameraName) { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = look.farClip;
        if (level.layout.FindViewpoint(Viewpoints.Air) is { } air)
        {
            camera.transform.position = air.position;
            camera.transform.rotation = Quat.LookRotation(air.target - air.position, Vector3.UnitY);
        }

        yield return 1f;
    }

    /// <summary>Height (metres) the clouds drift at.</summary>
    public const float CloudHeight = 230f;

    /// <summary>About one cloud per 200 m square of sky over the level and round it.</summary>
    private static int CloudCount(LevelPlan plan) => Math.Clamp((int)(((plan.size + 1000f) * (plan.size + 1000f)) / 160000f), 8, 40);

    /// <summary>Puts the level camera at one of the level's named viewpoints; false when there is no such viewpoint or camera.</summary>
    public static bool ShowViewpoint(World world, LevelLayout layout, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.FindViewpoint(name) is not { } v || world.Find(LevelCameraName) is not { } camera)
        {
            return false;
        }

        camera.transform.position = v.position;
        camera.transform.rotation = Quat.LookRotation(v.target - v.position, Vector3.UnitY);
        return true;
    }

    /// <summary>Sets the frozen time of day (see <see cref="SkyGradients"/>); with <paramref name="turnSun"/> the sun follows it.</summary>
    public static bool SetTimeOfDay(World world, float timer, bool turnSun)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Find(DayNightName)?.GetComponent<DayNightCycle>() is not { } clock)
        {
            return false;
        }

        clock.Timer = timer;
        clock.LightRotation = turnSun;
        return true;
    }

    private static void Markers(LevelLayout layout)
    {
        var spawns = new GameObject("Player Spawns");
        for (var i = 0; i < layout.playerSpawns.Count; i++)
        {
            var s = layout.playerSpawns[i];
            Marker(PlayerSpawnName, s.position, Quat.Euler(0f, s.yaw, 0f), Vector3.One, spawns.transform);
        }

        var items = new GameObject("Item Spawners");
        foreach (var s in layout.itemSpawns)
        {
            var go = Marker(ItemSpawnName, s.position, Quaternion.Identity, s.area, items.transform);
            go.tag = s.kind.ToString();
        }

        var cars = new GameObject("Car Spots");
        foreach (var s in layout.carSpots)
        {
            Marker(CarSpotName, s.position, Quat.Euler(0f, s.yaw, 0f), Vector3.One, cars.transform);
        }

        var bots = new GameObject("Bot Areas");
        foreach (var a in layout.botAreas)
        {
            Marker(BotAreaName, a.center, Quaternion.Identity, a.size, bots.transform);
        }

        var ladders = new GameObject("Ladders");
        foreach (var l in layout.ladders)
        {
            var height = l.top.Y - l.bottom.Y;
            var foot = l.bottom - (l.outward * 0.3f);
            // The climbing volume stands in front of the rungs, from the ground to where the climber steps off.
            var ladder = Marker(LadderName, foot + new Vector3(0f, height * 0.5f, 0f), Quat.LookRotation(-l.outward, Vector3.UnitY), Vector3.One, ladders.transform);
            var volume = ladder.AddComponent<BoxCollider>();
            volume.size = new Vector3(0.8f, height, 0.6f);
            volume.isTrigger = true;
            ladder.AddComponent<Korvo.Game.Control.Ladder>();
        }

        if (layout.airplane is { } route)
        {
            Marker(AirplaneSpawnerName, route.center, Quaternion.Identity, new Vector3(route.radius, 1f, route.radius), null).AddComponent<AirplaneSpawner>();
        }
    }

    private static GameObject Marker(string name, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = scale;
        return go;
    }

    private static LodGroup Lod(GameObject go, Bounds area, Mesh?[] meshes, float[] distances)
    {
        var lod = go.AddComponent<LodGroup>();
        lod.area = area;
        lod.meshes = meshes;
        lod.distances = distances;
        return lod;
    }

    private static GameObject Drawn(string name, Mesh mesh, Material material, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
