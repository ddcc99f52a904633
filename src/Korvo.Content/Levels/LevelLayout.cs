using System.Collections.Generic;
using Korvo.Content.Art.Buildings;

namespace Korvo.Content.Levels;

/// <summary>
/// Everything a level's game objects need to know about where things go: spawn points for players, item
/// spawners inside buildings, parking spots for cars, the airplane's route, areas for computer-controlled
/// players, and the buildings and ladders themselves.
/// </summary>
public sealed class LevelLayout
{
    public List<SpawnPoint> playerSpawns { get; } = [];
    public List<ItemSpawnPoint> itemSpawns { get; } = [];
    public List<SpawnPoint> carSpots { get; } = [];
    public List<SpawnArea> botAreas { get; } = [];
    public List<BuildingInfo> buildings { get; } = [];
    public List<LadderInfo> ladders { get; } = [];
    public List<SitePlan> sites { get; } = [];
    public AirplaneRoute? airplane { get; set; }

    /// <summary>Camera poses: "air" (the whole level from above), "street" (eye level in a village), "inside" (in a house).</summary>
    public List<Viewpoint> viewpoints { get; } = [];

    public Viewpoint? FindViewpoint(string name)
    {
        foreach (var v in viewpoints)
        {
            if (v.name == name)
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>Whether a point lies inside any building (with a margin outward).</summary>
    public bool InsideBuilding(System.Numerics.Vector3 point, float margin = 0f)
    {
        foreach (var b in buildings)
        {
            if (b.Contains(point, margin))
            {
                return true;
            }
        }

        return false;
    }
}
