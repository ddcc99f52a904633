using System.Numerics;
using Korvo.Content.Art.Terrain;

namespace Korvo.Content.Levels;

/// <summary>
/// Marrowfen, the battle-royale island: about a kilometre across, a rocky ridge in the north-west, a fen of
/// shallow pools in the south-west, a cove with a harbour on the east coast, four villages and hamlets, a
/// military camp in the north-east and lone huts between them, all joined by dirt roads.
/// </summary>
public static class MarrowfenPlan
{
    public const string SceneName = "marrowfen";
    public const int Seed = 6;

    public static LevelPlan Create()
    {
        var plan = new LevelPlan(SceneName, Seed, 1024f, Shape)
        {
            huts = 12,
            wildSpawns = 14,
            forestDensity = 1f,
            airplane = new AirplaneRoute(new Vector3(0f, 220f, 0f), 560f, 500f, 1000f),
        };
        plan.sites.Add(new SitePlan("Marrow Quay", SiteKind.Harbour, new Vector2(280f, 35f), 62f, 11));
        plan.sites.Add(new SitePlan("Hollin Cross", SiteKind.Village, new Vector2(0f, -30f), 78f, 15));
        plan.sites.Add(new SitePlan("Fenwick", SiteKind.Village, new Vector2(-105f, -215f), 62f, 10));
        plan.sites.Add(new SitePlan("Rookhill", SiteKind.Hamlet, new Vector2(60f, 250f), 48f, 6));
        plan.sites.Add(new SitePlan("Saltbarrow", SiteKind.Hamlet, new Vector2(40f, -350f), 52f, 7));
        plan.sites.Add(new SitePlan("Camp Gannet", SiteKind.Military, new Vector2(178f, 222f), 70f));

        plan.roads.Add(new RoadPlan("Quay Road", [new(280f, 35f), new(200f, 12f), new(100f, -22f), new(0f, -30f)]));
        plan.roads.Add(new RoadPlan("Fen Road", [new(0f, -30f), new(-40f, -110f), new(-80f, -180f), new(-105f, -215f)]));
        plan.roads.Add(new RoadPlan("Hill Road", [new(0f, -30f), new(18f, 60f), new(38f, 160f), new(60f, 250f)]));
        plan.roads.Add(new RoadPlan("Camp Road", [new(150f, -5f), new(166f, 70f), new(174f, 120f), new(178f, 158f)]));
        plan.roads.Add(new RoadPlan("Coast Road", [new(280f, 35f), new(262f, -90f), new(180f, -250f), new(40f, -350f)]));
        plan.roads.Add(new RoadPlan("Marsh Track", [new(-105f, -215f), new(-60f, -300f), new(40f, -350f)], 2.5f));
        plan.roads.Add(new RoadPlan("Ridge Track", [new(60f, 250f), new(90f, 242f), new(112f, 230f)], 2.5f));
        return plan;
    }

    private static ITerrainShape Shape()
    {
        var shape = new IslandShape(Seed, 420f, new Vector2(-230f, -170f), 190f, new Vector2(-120f, 230f), 260f);
        shape.AddBay(new Vector2(350f, 30f), 110f, 0.45f);
        return shape;
    }
}
