/*
 * Checks what is particular to the Marrowfen level: its contents, its repeatability and its
 * loading in steps. The first test reads the shared level and holds its layout to minimum counts.
 * The second generates the island again, past the fixture, and compares the two. The third loads
 * the scene in a world of its own, because the fixture's world already has it loaded.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Engine.Core;

namespace Korvo.Content.Tests.Levels;

[Collection(LevelsCollection.Name)]
public class MarrowfenTests(LevelsFixture levels)
{
    [Fact]
    public void IslandHasTheSitesRoadsAndPlacesTheGameNeeds()
    {
        var level = levels.Get(MarrowfenPlan.SceneName).level;
        var layout = level.layout;
        var villages = layout.sites.Count(s => s.kind is SiteKind.Village or SiteKind.Harbour or SiteKind.Hamlet);
        Assert.True(villages >= 4);
        Assert.Contains(layout.sites, s => s.kind == SiteKind.Military);
        foreach (var site in layout.sites)
        {
            // Buildings a little beyond the edge still count for their site: with a radius of 50,
            // those closer than 60. The height is left out of the distance.
            var built = layout.buildings.Count(b => Vector2.Distance(new Vector2(b.position.X, b.position.Z), site.center) < site.radius * 1.2f);
            Assert.True(built >= 5, $"{site.name} has {built} buildings");
            Assert.True(level.Ground(site.center.X, site.center.Y) > 1.5f, $"{site.name} is under water");
        }

        Assert.True(layout.buildings.Count(b => b.design == "hut") >= 8);
        Assert.True(layout.buildings.Count(b => b.rooms.Any(r => r.storey > 0)) >= 10, "too few houses with an upper floor");
        Assert.True(layout.ladders.Count >= 5);
        Assert.True(layout.playerSpawns.Count >= 30);
        Assert.True(layout.itemSpawns.Count >= 120);
        Assert.True(layout.carSpots.Count >= 8);
        Assert.True(level.trees.Count > 1000);

        // The airplane starts off the coast and flies over the middle.
        var route = layout.airplane!.Value;
        Assert.True(route.radius > level.plan.size * 0.5f);
        // Starting at one radius from the middle, a flight of more than 1.5 radii ends well past
        // it: with a radius of 500, over 750.
        Assert.True(route.ejectDistance < route.radius && route.flyDistance > route.radius * 1.5f);
        Assert.True(route.height > 150f);
    }

    [Fact]
    public void SameSeedGivesTheSameIslandAndAnotherSeedAnother()
    {
        var cached = levels.Get(MarrowfenPlan.SceneName).level;
        var fresh = LevelGenerator.Generate(MarrowfenPlan.Create());
        // Compared value by value with no tolerance, so any use of unseeded randomness or unstable
        // order in generation shows up here.
        Assert.Equal(cached.field.heights, fresh.field.heights);
        Assert.Equal(cached.layout.buildings.Select(b => b.position), fresh.layout.buildings.Select(b => b.position));
        Assert.Equal(cached.layout.playerSpawns, fresh.layout.playerSpawns);
        Assert.Equal(cached.trees, fresh.trees);

        var other = new Korvo.Content.Art.Terrain.IslandShape(MarrowfenPlan.Seed + 1, 420f, new Vector2(-230f, -170f), 190f, new Vector2(-120f, 230f), 260f);
        var differ = 0;
        // Samples a grid of 21 by 21, or 441 points. More than 100 of them must differ by over
        // 0.5, so a seed that only nudged the heights would fail.
        for (var x = -400; x <= 400; x += 40)
        {
            for (var z = -400; z <= 400; z += 40)
            {
                differ += System.MathF.Abs(other.Height(x, z) - fresh.shape.Height(x, z)) > 0.5f ? 1 : 0;
            }
        }

        Assert.True(differ > 100);
    }

    [Fact]
    public void LoadingAsynchronouslyReportsRisingProgress()
    {
        using var world = new World("async", new ManualClock());
        Korvo.Content.Scenes.WorldScenes.RegisterAll(world);
        using (world.Enter())
        {
            var op = world.Scenes.LoadSceneAsync(MarrowfenPlan.SceneName)!;
            var last = -1f;
            // The limit of 200 steps keeps a load that never finishes from hanging the test; the
            // check after the loop tells the two endings apart.
            for (var frame = 0; frame < 200 && !op.isDone; frame++)
            {
                world.Step(1f / 60f);
                // Progress may stand still between steps but not fall. Starting from -1 lets a
                // first reading of 0 pass.
                Assert.True(op.progress >= last);
                last = op.progress;
            }

            Assert.True(op.isDone);
            Assert.Equal(MarrowfenPlan.SceneName, world.Scenes.activeScene.name);
        }
    }
}
