using System.Numerics;
using Korvo.Content.Art.Terrain;

namespace Korvo.Content.Levels;

/// <summary>
/// Stonecross, the small level for quick rounds: a market town of some thirty houses on a cross of streets
/// with a back lane round it, in a valley a few hundred metres across closed by hills, with a mill pond.
/// </summary>
public static class StonecrossPlan
{
    public const string SceneName = "stonecross";
    public const int Seed = 41;

    public static LevelPlan Create()
    {
        var plan = new LevelPlan(SceneName, Seed, 416f, Shape)
        {
            huts = 3,
            wildSpawns = 8,
            forestDensity = 0.7f,
            openSea = false,
        };
        plan.sites.Add(new SitePlan("Stonecross", SiteKind.Town, new Vector2(0f, 0f), 110f, 30));
        plan.roads.Add(new RoadPlan("High Street", [new(-170f, 6f), new(-60f, 0f), new(60f, 0f), new(170f, -6f)], 3.5f));
        plan.roads.Add(new RoadPlan("Market Lane", [new(4f, -170f), new(0f, -60f), new(0f, 60f), new(-4f, 170f)], 3.5f));
        plan.roads.Add(new RoadPlan("Back Lane", [new(-78f, -70f), new(0f, -84f), new(78f, -70f), new(86f, 0f), new(78f, 70f), new(0f, 84f), new(-78f, 70f), new(-86f, 0f), new(-78f, -70f)], 2.5f));
        return plan;
    }

    private static ITerrainShape Shape() => new ValleyShape(Seed, 208f, 8f, new Vector2(120f, -118f), 22f);
}
