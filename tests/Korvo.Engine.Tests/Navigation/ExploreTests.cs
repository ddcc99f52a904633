/*
 * Prints and draws navigation results for a person to look at; nothing is asserted, so these tests
 * fail only on an exception. One plans routes across the level, the other walks an agent and
 * records its trail. Both draw through NavPicture at 10 pixels a metre and save a PNG.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Xunit.Abstractions;

namespace Korvo.Engine.Tests.Nav;

public sealed class ExploreTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using World world = NavLevel.CreateWorld("explore");
        using (world.Enter())
        {
            NavMeshData data = NavMesh.data!;
            output.WriteLine($"regions {data.regionCount} portals {data.portalCount} area {data.walkableArea} comps {data.ComponentCount}");
            foreach (var l in world.Log.Lines) output.WriteLine(l.ToString());
            var pic = new NavPicture(data, 10f);
            var path = new NavMeshPath();
            // The routes cover going round the wall, through the door and up the stairs, to the
            // plateau that no route reaches, and up the gentle ramp. They share one path object
            // and one picture, so each result is printed and drawn before the next call refills
            // the path.
            foreach (var (a, b) in new[] { (NavLevel.WestOfWall, NavLevel.EastOfWall), (NavLevel.Outside, NavLevel.UpperFloor), (NavLevel.Outside, NavLevel.PlateauTop), (NavLevel.WestOfWall, NavLevel.PlatformTop) })
            {
                bool ok = NavMesh.CalculatePath(a, b, path);
                output.WriteLine($"{a} -> {b}: {ok} {path.status} len {path.length}: {string.Join(" ", path.corners)}");
                pic.DrawPath(path.corners);
            }
            output.WriteLine(pic.Save("nav_test_level"));
        }
    }
}

public sealed class ExploreAgentTests(ITestOutputHelper output)
{
    [Fact]
    public void Walk()
    {
        using World world = NavLevel.CreateWorld("explore-agent");
        NavMeshAgent agent;
        using (world.Enter())
        {
            var go = new GameObject("bot");
            go.transform.position = NavLevel.Outside;
            agent = go.AddComponent<NavMeshAgent>();
            agent.stoppingDistance = 0.5f;
            output.WriteLine($"on {agent.isOnNavMesh} set {agent.SetDestination(NavLevel.UpperFloor)}");
        }
        var trail = new System.Collections.Generic.List<Vector3>();
        // 1500 steps of 0.02 s are 30 s of walking; every 50th step prints one line per second.
        for (int i = 0; i < 1500; i++)
        {
            world.Step(0.02f);
            trail.Add(agent.transform.position);
            if (i % 50 == 0) output.WriteLine($"{i} pos {agent.transform.position} v {agent.velocity} rem {agent.remainingDistance} pend {agent.pathPending} has {agent.hasPath} {agent.pathStatus}");
        }
        foreach (var l in world.Log.Lines) output.WriteLine(l.ToString());
        using (world.Enter())
        {
            var pic = new NavPicture(NavMesh.data!, 10f);
            pic.DrawPath(trail);
            pic.Save("nav_agent_walk");
        }
    }
}
