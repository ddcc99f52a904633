/*
 * Checks the buildings and ladders of each level by moving real character capsules through the
 * fixture's loaded worlds. Door and loot tests send a temporary walker along a route through
 * WalkFrom, which relies on Walker.Walk; the loot test first bakes a navigation graph and takes
 * its routes from there. The ladder test instead drives a character's motor and controls while
 * stepping the world. Problems are gathered in a list and asserted at the end, so one run reports
 * them together, and temporary characters are destroyed even when a walk throws.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Physics;
using Korvo.Game.Control;

namespace Korvo.Content.Tests.Levels;

/// <summary>
/// Every building of both levels, walked by the players' own capsule: in at each door without a jump, from a
/// door to each room's loot over the shooters' navigation graph, and up each ladder to its top. Interior
/// furniture and village clutter must leave these ways clear.
/// </summary>
[Collection(LevelsCollection.Name)]
public class BuildingTests(LevelsFixture levels)
{
    /// <summary>
    /// Static because xUnit makes a new test class instance for each case, while this cache is
    /// handed to the bake of every level.
    /// </summary>
    private static readonly NavMeshCache Graphs = new();

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void Every_door_is_walked_through_without_a_jump(string name)
    {
        var l = levels.Get(name);
        var failures = new List<string>();
        var doors = 0;
        using (l.world.Enter())
        {
            foreach (var b in l.level.layout.buildings)
            {
                foreach (var door in b.doors)
                {
                    doors++;
                    // Points horizontally from the room to the street. With inside at x = 0 and
                    // outside at x = 2 it is (1, 0, 0), and the walk starts at x = 2.6.
                    var outward = Vector3.Normalize(Walker.Flat(door.outside - door.inside));
                    var start = door.outside + (outward * 0.6f);
                    // The start lies beyond the door's outside point, so its height is taken from
                    // the ground there.
                    start.Y = l.level.Ground(start.X, start.Z);
                    if (!WalkFrom(start, [start, door.inside], out var problem))
                    {
                        failures.Add($"{b.design} at {b.position}: {problem}");
                    }
                }
            }
        }

        // Guards against an empty pass: with no doors listed, the failure list would be empty too.
        Assert.True(doors > 30, $"{doors} doors");
        Assert.True(failures.Count == 0, $"{failures.Count} of {doors} doors:\n" + string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void Every_house_has_loot_on_open_floor_that_a_character_walks_to_from_its_door(string name)
    {
        var l = levels.Get(name);
        var layout = l.level.layout;
        var failures = new List<string>();
        var walks = 0;
        using (l.world.Enter())
        {
            // Must come before the path queries below, which run over this graph.
            NavMeshBuilder.Bake(l.world, LevelPlay.GraphSettings(), Graphs);
            foreach (var b in layout.buildings.Where(b => b.doors.Count > 0))
            {
                var loot = layout.itemSpawns.Where(s => b.Contains(s.position, 0.1f)).ToList();
                if (loot.Count == 0)
                {
                    // Recorded here because the loop below does nothing for an empty list and
                    // would let the house pass.
                    failures.Add($"{b.design} at {b.position}: no loot");
                }

                foreach (var s in loot)
                {
                    // Loot markers hang at a fixed height over the floor; taking it off gives the
                    // point to walk to.
                    var floor = s.position - new Vector3(0f, Korvo.Content.Catalogue.LootFill.MarkerHeight, 0f);
                    // Every point the spawner may drop an item at lands on this floor.
                    foreach (var drop in DropPoints(s))
                    {
                        // A drop fails if nothing lies within 5 below it or if the hit is more
                        // than 0.05 from the floor, as on top of furniture. Triggers are ignored,
                        // since they hold nothing up.
                        if (!Physics.Raycast(drop, -Vector3.UnitY, out var hit, 5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) || System.MathF.Abs(hit.point.Y - floor.Y) > 0.05f)
                        {
                            failures.Add($"{b.design} at {b.position}: an item dropped at {drop} lands off the floor");
                        }
                    }

                    // Over the shooters' graph from the nearest door to within arm's reach of the loot (the graph
                    // keeps its distance from the furniture the loot lies by), walked by the players' capsule.
                    var door = b.doors.OrderBy(d => Vector3.Distance(d.inside, floor)).First();
                    var path = new NavMeshPath();
                    // The last corner is read only when a path was found. It is checked as well
                    // because a path may end short of the loot.
                    if (!NavMesh.CalculatePath(door.outside, floor, path) || !Near(path.corners[^1], floor))
                    {
                        failures.Add($"{b.design} at {b.position}: the graph does not reach the loot at {floor} from {door.outside} ({path.status}, ends at {(path.corners.Length > 0 ? path.corners[^1] : door.outside)})");
                        continue;
                    }

                    walks++;
                    // Reaching the last corner is not enough: the capsule may stop a little before
                    // it, so its real end point must be within reach too.
                    if (!WalkFrom(door.outside, path.corners, out var problem, out var end) || !Near(end, floor))
                    {
                        failures.Add($"{b.design} at {b.position}: to the loot at {floor}: {problem} (ended at {end})");
                    }
                }
            }
        }

        Assert.True(walks > 30, $"{walks} walks");
        Assert.True(failures.Count == 0, $"{failures.Count} problems:\n" + string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void Every_ladder_is_climbed_to_its_top(string name)
    {
        var l = levels.Get(name);
        var failures = new List<string>();
        var ladders = l.level.layout.ladders;
        // Each planned ladder needs an object in the scene with both the Ladder component and a
        // trigger box.
        Assert.Equal(ladders.Count, l.Named(LevelScene.LadderName).Count(g => g.GetComponent<Ladder>() is not null && g.GetComponent<BoxCollider>() is { isTrigger: true }));
        foreach (var ladder in ladders)
        {
            var climber = Climber(l.world, ladder.bottom + (ladder.outward * 0.1f) + new Vector3(0f, 0.05f, 0f));
            try
            {
                var motor = climber.GetComponent<CharacterMotor>()!;
                var controls = climber.GetComponent<FPSController>()!;
                var reached = false;
                // At most 1000 steps of a fiftieth of a second, 20 seconds for each ladder.
                for (var i = 0; i < 20 * 50 && !reached; i++)
                {
                    using (l.world.Enter())
                    {
                        // Pushes towards the wall the ladder stands on, against its outward
                        // direction, and is set again before each step.
                        motor.inputMoveDirection = -ladder.outward;
                        controls.inputDirection = Vector3.UnitZ;
                    }

                    l.world.Step(1f / 50f);
                    var at = climber.transform.position;
                    // Height and horizontal distance are tested apart, so hanging below the top or
                    // standing level with it but far off does not count.
                    reached = System.MathF.Abs(at.Y - ladder.top.Y) < 0.3f && Walker.Flat(at - ladder.top).Length() < 0.8f;
                }

                if (!reached)
                {
                    failures.Add($"ladder {ladder.bottom} → {ladder.top}: ended at {climber.transform.position}");
                }
            }
            finally
            {
                // The level's world is shared through the fixture, so no climber may be left in it
                // for the next ladder or test.
                using (l.world.Enter())
                {
                    EngineObject.DestroyImmediate(climber);
                }
            }
        }

        Assert.NotEmpty(ladders);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Every point a spawner may drop an item at: whole metres in [−⌊scale/2⌋, ⌊scale/2⌋) on x and z.</summary>
    private static IEnumerable<Vector3> DropPoints(ItemSpawnPoint s)
    {
        // The casts cut towards zero. A width of 4 gives hx = 2 and offsets -2 to 1; a width of 1
        // gives hx = 0, and Math.Max keeps the single offset 0.
        int hx = (int)(0.5f * s.area.X), hz = (int)(0.5f * s.area.Z);
        for (var dx = -hx; dx <= System.Math.Max(0, hx - 1); dx++)
        {
            for (var dz = -hz; dz <= System.Math.Max(0, hz - 1); dz++)
            {
                yield return s.position + new Vector3(dx, 0f, dz);
            }
        }
    }

    /// <summary>A character with the players' capsule, motor and controls, standing at <paramref name="feet"/>.</summary>
    private static GameObject Climber(World world, Vector3 feet)
    {
        // The world is entered here, so callers need not be inside it; they own the object and
        // must destroy it.
        using (world.Enter())
        {
            var go = new GameObject("Climber");
            go.transform.position = feet;
            CharacterCapsule.Add(go);
            go.AddComponent<CharacterMotor>();
            go.AddComponent<FPSController>();
            return go;
        }
    }

    /// <summary>Within arm's reach (a metre) on the same floor.</summary>
    private static bool Near(Vector3 at, Vector3 loot) => Walker.Flat(at - loot).Length() <= 1f && System.MathF.Abs(at.Y - loot.Y) < 0.5f;

    /// <summary>The players' capsule walks the route from its first point, keeping to its corners.</summary>
    private static bool WalkFrom(Vector3 start, IReadOnlyList<Vector3> route, out string problem) => WalkFrom(start, route, out problem, out _);

    /// <summary>
    /// Callers must have entered the world already. The walker is placed 0.1 above the start and
    /// settles by its own fall; the route's first point is never a target, because Walker.Walk
    /// begins at the second. The end position is read before the walker is destroyed.
    /// </summary>
    private static bool WalkFrom(Vector3 start, IReadOnlyList<Vector3> route, out string problem, out Vector3 end)
    {
        var walker = new GameObject("Walker");
        try
        {
            var controller = CharacterCapsule.Add(walker);
            walker.transform.position = start + new Vector3(0f, 0.1f, 0f);
            var walked = Walker.Walk(controller, route, out problem, near: 0.15f, steer: true);
            end = walker.transform.position;
            return walked;
        }
        finally
        {
            EngineObject.DestroyImmediate(walker);
        }
    }
}
