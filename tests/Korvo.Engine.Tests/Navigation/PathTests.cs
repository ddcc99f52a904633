/*
 * Checks path queries, rays and point sampling on a navigation mesh against a level whose
 * measurements the tests know. The NavMesh calls are static and answer for the world currently
 * entered, so each test wraps them in world.Enter(). Routes supplies named start and target pairs
 * with the status expected, both to the theory and to the picture drawn in the stairs test.
 * AssertWalkable is the shared judge of a path: the theory, the hut test and the random test all
 * hand it their corners. The hut test bakes a small world of its own, while the others query the
 * level from NavLevel.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Nav;

public sealed class PathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, and each row of a
    /// theory, gets its own level world, and Dispose releases it afterwards.
    /// </summary>
    private readonly World world = NavLevel.CreateWorld("paths");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The columns are name, from, to and expected status. The stairs test reads from and to by
    /// position (1 and 2) and casts them, so a new column belongs at the end.
    /// </summary>
    public static IEnumerable<object[]> Routes() =>
    [
        ["around the wall", NavLevel.WestOfWall, NavLevel.EastOfWall, NavMeshPathStatus.PathComplete],
        ["through the door", NavLevel.Outside, NavLevel.GroundFloor, NavMeshPathStatus.PathComplete],
        ["through the door and up the stairs", NavLevel.Outside, NavLevel.UpperFloor, NavMeshPathStatus.PathComplete],
        ["down from the upper floor and out", NavLevel.UpperFloor, NavLevel.WestOfWall, NavMeshPathStatus.PathComplete],
        ["up the gentle ramp", NavLevel.WestOfWall, NavLevel.PlatformTop, NavMeshPathStatus.PathComplete],
        ["to the plateau out of reach", NavLevel.Outside, NavLevel.PlateauTop, NavMeshPathStatus.PathPartial],
        ["to a point far off the level", NavLevel.WestOfWall, new Vector3(200, 0, 200), NavMeshPathStatus.PathPartial],
        ["to a point in the air over open ground", NavLevel.WestOfWall, new Vector3(-20, 1.5f, -25), NavMeshPathStatus.PathComplete],
    ];

    [Theory]
    [MemberData(nameof(Routes))]
    public void PathsAreWalkableAndEndWhereTheyShould(string name, Vector3 from, Vector3 to, NavMeshPathStatus status)
    {
        using (world.Enter())
        {
            var path = new NavMeshPath();
            // The call has to return true for the partial rows as well: a target out of reach
            // still yields a path, and only the status tells the two apart.
            Assert.True(NavMesh.CalculatePath(from, to, path), name);
            Assert.Equal(status, path.status);
            Vector3[] c = path.corners;
            Assert.True(Vector3.Distance(c[0], from) < 0.3f, $"{name}: starts at {c[0]}");
            AssertWalkable(name, c);
            if (status == NavMeshPathStatus.PathComplete)
            {
                Vector3 end = c[^1];
                // Height is left out on purpose: one row aims 1.5 m above open ground and still
                // expects a complete path, which ends below the target and not at it.
                Assert.True(MathF.Abs(end.X - to.X) < 0.3f && MathF.Abs(end.Z - to.Z) < 0.3f, $"{name}: ends at {end}");
            }
            else
            {
                // As near the target as the start's part of the level allows: on the graph, nearer than the start.
                Assert.True(NavMesh.SamplePosition(c[^1], out _, 0.1f), $"{name}: ends off the graph at {c[^1]}");
                // Without this a partial path that never left its start would pass, since the
                // start is on the graph too.
                Assert.True(Vector3.Distance(c[^1], to) < Vector3.Distance(from, to), name);
            }
        }
    }

    /// <summary>Every leg is a straight walk on the graph, and nothing solid stands across it at waist or chest height.</summary>
    private static void AssertWalkable(string name, IReadOnlyList<Vector3> c)
    {
        // Corners are taken in pairs, so n corners give n - 1 legs, and leg 1 runs from corner 0
        // to corner 1.
        for (int i = 1; i < c.Count; i++)
        {
            // NavMesh.Raycast returns true when an edge of the graph stops the ray, so false means
            // the whole leg stays on walkable ground.
            Assert.False(NavMesh.Raycast(c[i - 1], c[i], out NavMeshHit hit), $"{name}: leg {i} {c[i - 1]} -> {c[i]} leaves the graph at {hit.position}");
            foreach (float up in new[] { 1.1f, 1.5f })
            {
                // Both ends are raised by the same amount, so the line runs parallel to the leg
                // and also follows a climbing one over stairs or a ramp.
                Vector3 lift = new(0, up, 0);
                Assert.False(PhysicsApi.Linecast(c[i - 1] + lift, c[i] + lift, out var solid), $"{name}: leg {i} crosses '{solid.collider?.gameObject.name}'");
            }
        }
    }

    [Fact]
    public void TheWayAroundTheWallTurnsAtItsEnd()
    {
        using (world.Enter())
        {
            var path = new NavMeshPath();
            NavMesh.CalculatePath(NavLevel.WestOfWall, NavLevel.EastOfWall, path);
            // The wall runs z -10..10 at x 0: the shortest way round passes its end, just beyond the agent radius.
            Assert.Contains(path.corners, p => MathF.Abs(p.Z) >= 10f && MathF.Abs(p.Z) < 11f);
            // Start and goal lie 5 m to either side of the wall, level with its middle, so
            // touching the wall's end costs twice the hypotenuse of 5 and 10, about 22.36 m. No
            // path can be shorter; the 2 m on top leave room for keeping the agent radius away
            // from the end.
            float around = 2f * MathF.Sqrt(5f * 5f + 10f * 10f);
            Assert.InRange(path.length, around, around + 2f);
        }
    }

    [Fact]
    public void TheWayUpstairsGoesThroughTheDoorAndUpTheSteps()
    {
        using (world.Enter())
        {
            var path = new NavMeshPath();
            NavMesh.CalculatePath(NavLevel.Outside, NavLevel.UpperFloor, path);
            Vector3[] c = path.corners;
            // The crossing must lie 0.3 m inside both door edges. If the path never meets this
            // line, CrossingZ gives NaN, which .NET orders below every number, so the range check
            // fails as it should.
            Assert.InRange(CrossingZ(c, NavLevel.BuildingWestX + 0.15f), -NavLevel.DoorZ + 0.3f, NavLevel.DoorZ - 0.3f);
            // It climbs from the ground floor to the upper floor in one leg over the stairs (x 13..17.5, z -5.7..-4.2).
            int climb = Array.FindIndex(c, 1, p => p.Y > 2.5f);
            // The search starts at index 1, so a found corner has one before it; -1, when no
            // corner is above 2.5 m, is caught by climb > 0. A previous corner below 0.5 m shows
            // that no corner lies partway up.
            Assert.True(climb > 0 && c[climb - 1].Y < 0.5f, "no single climbing leg");
            foreach (Vector3 p in new[] { c[climb - 1], c[climb] })
            {
                Assert.True(p.X > 12.9f && p.X < 17.6f && p.Z > -5.7f && p.Z < -4.2f, $"the climb starts or ends off the stairs at {p}");
            }
            Assert.Equal(3f, c[^1].Y, 2);
            // From here on nothing is asserted: every route is drawn into one picture for a person
            // to look at.
            var picture = new NavPicture(NavMesh.data!, 10f);
            foreach (object[] route in Routes())
            {
                var p = new NavMeshPath();
                NavMesh.CalculatePath((Vector3)route[1], (Vector3)route[2], p);
                picture.DrawPath(p.corners);
            }
            picture.Save("nav_test_level_paths");
        }
    }

    /// <summary>
    /// Finds the Z at which the path first meets the line X = x, by interpolating along the leg
    /// that crosses it. With x = 2, a leg from (X 0, Z 1) to (X 4, Z 3) gives t = 0.5 and Z = 2.
    /// </summary>
    private static float CrossingZ(Vector3[] c, float x)
    {
        for (int i = 1; i < c.Length; i++)
        {
            // The product is positive only when both ends lie on the same side of the line. Zero,
            // an end exactly on it, counts as a crossing.
            if ((c[i - 1].X - x) * (c[i].X - x) > 0f) continue;
            float t = (x - c[i - 1].X) / (c[i].X - c[i - 1].X);
            return c[i - 1].Z + (c[i].Z - c[i - 1].Z) * t;
        }
        return float.NaN;
    }

    /// <summary>
    /// Zero degrees is the hut square to the axes, the other angles turn its door against them.
    /// Each case checks the computed path first and then that an agent really arrives, since a path
    /// alone does not prove the agent fits.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(39f)]
    [InlineData(48f)]
    [InlineData(60f)]
    public void AnAgentOfTheDefaultSizeGoesInThroughANarrowDoorOfAHutTurnedAnyWay(float degrees)
    {
        // A hut 5 x 4 m, walls 0.4 m thick, a 0.85 m door: the narrowest the default settings promise. Turned, such a
        // door leaves the grid only cells that meet corner to corner.
        using var hutWorld = new World("hut", new ManualClock());
        // Declared outside the block because the agent is still read after the world has been left
        // and run.
        NavMeshAgent agent;
        using (hutWorld.Enter())
        {
            Korvo.Engine.Tests.Physics.PhysicsScene.Terrain("ground", new Vector3(-10, 0, -10), 11, 2f, (x, z) => 0f);
            var hut = new GameObject("hut");
            hut.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            // Positions are local to the hut: SetParent with false keeps the local pose, so the
            // walls turn with the hut. A box 2.5 m high centred at 1.25 m stands exactly on the
            // ground.
            void Wall(float x, float z, float sx, float sz)
            {
                var go = new GameObject("wall");
                go.transform.SetParent(hut.transform, false);
                go.transform.localPosition = new Vector3(x, 1.25f, z);
                go.AddComponent<Korvo.Engine.Physics.BoxCollider>().size = new Vector3(sx, 2.5f, sz);
            }
            Wall(0, 2f, 5f, 0.4f);
            Wall(-2.5f, 0, 0.4f, 4f);
            Wall(2.5f, 0, 0.4f, 4f);
            Wall(-1.4f, -2f, 2.2f, 0.4f);   // the front wall, the door between x -0.3 and 0.55
            // Its left edge is 1.525 - 1.95 / 2 = 0.55 and the other piece ends at -1.4 + 2.2 / 2
            // = -0.3, which leaves the 0.85 m gap.
            Wall(1.525f, -2f, 1.95f, 0.4f);
            hutWorld.Step(0.02f);
            NavMeshBuilder.Bake(hutWorld);
            // Both points are given in the hut's own axes and turned with it, so they stay in
            // front of the door and inside at every angle. The hut stands at the origin, so no
            // offset is needed.
            Vector3 outside = Vector3.Transform(new Vector3(0.25f, 0, -4f), hut.transform.rotation);
            Vector3 inside = Vector3.Transform(new Vector3(-1f, 0, 0.8f), hut.transform.rotation);
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(outside, inside, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            AssertWalkable($"{degrees}°", path.corners);
            agent = NavLevel.Agent("bot", outside, 0.3f);
            agent.SetDestination(inside);
        }
        NavLevel.Run(hutWorld, 8f);
        Assert.True(agent.remainingDistance < 0.05f, $"{agent.remainingDistance} m short at {agent.transform.position}");
    }

    [Fact]
    public void AClearLineIsOneLeg()
    {
        using (world.Enter())
        {
            var path = new NavMeshPath();
            NavMesh.CalculatePath(new Vector3(-25, 0, -25), new Vector3(-25, 0, 8), path);
            // Start and end only: a corner left over in the middle of a clear line would make this
            // 3.
            Assert.Equal(2, path.corners.Length);
            Assert.Equal(33f, path.length, 2);
        }
    }

    [Fact]
    public void PathsBetweenRandomPointsAreWalkable()
    {
        using (world.Enter())
        {
            // The fixed seed gives the same 300 pairs on every run, so a failure can be repeated.
            var random = new DeterministicRandom(3);
            NavMeshData data = NavMesh.data!;
            var path = new NavMeshPath();
            int complete = 0;
            for (int n = 0; n < 300; n++)
            {
                if (!Sample(random, out Vector3 a) || !Sample(random, out Vector3 b)) continue;
                Assert.True(NavMesh.CalculatePath(a, b, path));
                // The expected status comes from the connectivity stored in the baked data, not
                // from the path search. Both points were returned by SamplePosition, so Locate
                // should find a region for each.
                bool linked = data.Regions[data.Locate(a, 0.1f, 0.1f)].Component == data.Regions[data.Locate(b, 0.1f, 0.1f)].Component;
                Assert.Equal(linked ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
                AssertWalkable($"{a} -> {b}", path.corners);
                if (linked) complete++;
            }
            // Skipped pairs and partial paths do not count, so the test cannot pass by hardly
            // testing anything.
            Assert.True(complete > 150, $"only {complete} complete paths");
        }
    }

    /// <summary>A random walkable point of the level, mostly on the ground, sometimes up on the floors, platforms and roof.</summary>
    private static bool Sample(DeterministicRandom random, out Vector3 point)
    {
        // Four of the eight heights are 0, which puts about half of the probes at ground level.
        float[] levels = [0f, 0f, 0f, 0f, 1.5f, 2f, 3f, 6.2f];
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var probe = new Vector3(random.Range(-29f, 29f), levels[random.Range(0, levels.Length)], random.Range(-29f, 29f));
            // A probe counts only if the graph lies within 0.3 m of it, so many land on nothing;
            // after 50 misses the method gives up and the caller skips the pair.
            if (NavMesh.SamplePosition(probe, out NavMeshHit hit, 0.3f))
            {
                point = hit.position;
                return true;
            }
        }
        point = default;
        return false;
    }

    [Fact]
    public void RaycastStopsAtTheWallAndPassesOverOpenGround()
    {
        using (world.Enter())
        {
            Assert.True(NavMesh.Raycast(NavLevel.WestOfWall, NavLevel.EastOfWall, out NavMeshHit hit));
            // The ray stops short of the wall by about the agent radius. From x = -5 to about -0.7
            // is 4.3 m, the middle of the distance range below, and the normal points back towards
            // the start.
            Assert.InRange(hit.position.X, -0.8f, -0.6f);
            Assert.Equal(-Vector3.UnitX, hit.normal);
            Assert.InRange(hit.distance, 4.2f, 4.4f);
            Assert.False(NavMesh.Raycast(new Vector3(-25, 0, -25), new Vector3(-25, 0, 8), out hit));
            // An unblocked ray still fills in the hit, with the end point of the ray.
            Assert.Equal(8f, hit.position.Z, 3);
        }
    }

    [Fact]
    public void SamplePositionFindsTheNearestWalkablePoint()
    {
        using (world.Enter())
        {
            // From inside the wall, the nearest walkable ground is just beyond the agent radius on either side.
            Assert.True(NavMesh.SamplePosition(new Vector3(0.1f, 1f, 3), out NavMeshHit hit, 2f));
            Assert.InRange(MathF.Abs(hit.position.X), 0.65f, 0.9f);
            Assert.Equal(0f, hit.position.Y, 3);
            // The distance includes height: about 0.6 m sideways and 1 m down make roughly 1.2 m.
            // That fits the 2 m radius above, while the 0.5 m radius below cannot even reach the
            // ground.
            Assert.Equal(Vector3.Distance(hit.position, new Vector3(0.1f, 1f, 3)), hit.distance, 4);
            Assert.False(NavMesh.SamplePosition(new Vector3(0.1f, 1f, 3), out _, 0.5f));
            // Above the building, the roof is nearer than the floors.
            Assert.True(NavMesh.SamplePosition(new Vector3(16, 8, 0), out hit, 3f));
            // The roof is 8 - 6.2 = 1.8 m below the probe, within the 3 m radius; the upper floor
            // at 3 m would be 5 m away.
            Assert.Equal(6.2f, hit.position.Y, 2);
        }
    }
}
