using System;
using System.Collections.Generic;
using Korvo.Content.Art.Terrain;

namespace Korvo.Content.Levels;

/// <summary>
/// The authored outline of a level: its ground (a shape from seeded noise), its size, the places and the roads
/// between them. <see cref="LevelGenerator"/> turns a plan into terrain, buildings, scenery and layout data.
/// </summary>
public sealed class LevelPlan
{
    public LevelPlan(string name, int seed, float size, Func<ITerrainShape> shape)
    {
        this.name = name;
        this.seed = seed;
        this.size = size;
        this.shape = shape ?? throw new ArgumentNullException(nameof(shape));
    }

    /// <summary>The scene name.</summary>
    public string name { get; }

    public int seed { get; }

    /// <summary>Side of the square of terrain, centred on the origin (metres).</summary>
    public float size { get; }

    public Func<ITerrainShape> shape { get; }

    /// <summary>Terrain sample spacing (metres); also the physics height field's.</summary>
    public float cellSize { get; init; } = 2f;

    /// <summary>Cells per side of one terrain chunk.</summary>
    public int chunkCells { get; init; } = 32;

    /// <summary>Whether there is a sea at height 0 to draw.</summary>
    public bool sea { get; init; } = true;

    /// <summary>Whether the sea runs on past the terrain to the horizon (an island) or only fills hollows (a pond).</summary>
    public bool openSea { get; init; } = true;

    public List<SitePlan> sites { get; } = [];
    public List<RoadPlan> roads { get; } = [];

    /// <summary>Lone huts scattered over open ground.</summary>
    public int huts { get; init; }

    /// <summary>Player spawn points spread over open ground, besides those at the sites.</summary>
    public int wildSpawns { get; init; } = 12;

    /// <summary>Trees per hectare of wooded ground, at the densest.</summary>
    public float forestDensity { get; init; } = 1f;

    public AirplaneRoute? airplane { get; init; }
}
