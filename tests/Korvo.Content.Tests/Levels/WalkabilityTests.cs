/*
 * Takes the village or town with the most buildings in each level and walks a capsule along a
 * street, through a house door and up to the top floor. StreetRoute joins road points to the
 * house's own upstairs route, and Walker.Walk follows the result. Up to three houses are tried
 * from the centre outwards; the first completed walk decides the test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Content.Tests.Levels;

/// <summary>A capsule character walks the level's real colliders: down a village street, in at a door and up the stairs.</summary>
[Collection(LevelsCollection.Name)]
public class WalkabilityTests(LevelsFixture levels)
{
    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void A_character_walks_through_the_village_into_a_house_and_up_to_its_upper_floor(string name)
    {
        var l = levels.Get(name);
        var level = l.level;
        var site = level.plan.sites.Where(s => s.kind is SiteKind.Village or SiteKind.Town).OrderByDescending(s => s.buildings).First();
        // Only houses with a way upstairs that stand inside the site's radius, measured on the
        // ground plane, qualify.
        var houses = level.layout.buildings
            .Where(b => b.upstairsRoute.Count > 0 && Vector2.Distance(new Vector2(b.position.X, b.position.Z), site.center) < site.radius)
            .ToList();
        Assert.NotEmpty(houses);

        var failures = new List<string>();
        using (l.world.Enter())
        {
            // Try the houses nearest the middle until one walk succeeds; report every failure if none does.
            foreach (var house in houses.OrderBy(b => Vector2.Distance(new Vector2(b.position.X, b.position.Z), site.center)).Take(3))
            {
                var route = StreetRoute(level, house);
                var walker = new GameObject("Walker");
                try
                {
                    var controller = walker.AddComponent<CharacterController>();
                    controller.height = 1.8f;
                    controller.radius = 0.35f;
                    // Half the height, which puts the capsule's feet at the object's own position;
                    // the height check below depends on that.
                    controller.center = new Vector3(0f, 0.9f, 0f);
                    controller.stepOffset = 0.35f;
                    walker.transform.position = route[0] + new Vector3(0f, 0.3f, 0f);
                    if (Walker.Walk(controller, route, out var problem))
                    {
                        // The house's own height cancels out, leaving the highest room floor. The
                        // feet may be 0.3 below it to 0.5 above.
                        var upper = house.position.Y + house.rooms.Max(r => r.floorCenter.Y - house.position.Y);
                        Assert.InRange(walker.transform.position.Y, upper - 0.3f, upper + 0.5f);
                        // Ends the test as passed; the finally block still removes the walker.
                        return;
                    }

                    failures.Add($"{house.design} at {house.position}: {problem}");
                }
                finally
                {
                    EngineObject.DestroyImmediate(walker);
                }
            }
        }

        Assert.Fail(string.Join("\n", failures));
    }

    /// <summary>Forty metres of the street leading to the house, then the house's own route from its door.</summary>
    private static List<Vector3> StreetRoute(GeneratedLevel level, Korvo.Content.Art.Buildings.BuildingInfo house)
    {
        var door = house.upstairsRoute[0];
        var road = level.roads.OrderBy(r => r.Distance(new Vector2(door.X, door.Z))).First();
        // Called again on the chosen road for the index of its point nearest the door.
        road.Distance(new Vector2(door.X, door.Z), out var nearest, out _);
        var route = new List<Vector3>();
        // Starts 20 points before the nearest one. If fewer than 5 lie before it, the walk comes
        // from the other side: nearest = 12 walks points 0 to 12, but nearest = 3 walks from 23,
        // or the road's last point, down to 3.
        var start = Math.Max(0, nearest - 20);
        if (nearest - start < 5)
        {
            start = Math.Min(road.points.Length - 1, nearest + 20);
        }

        var step = start <= nearest ? 1 : -1;
        // Stopping one step past the nearest point includes that point in either direction.
        for (var k = start; k != nearest + step; k += step)
        {
            // Road points are flat, so their Y is the world's Z and the height comes from the
            // ground.
            var p = road.points[k];
            route.Add(new Vector3(p.X, level.Ground(p.X, p.Y), p.Y));
        }

        route.AddRange(house.upstairsRoute);
        return route;
    }
}
