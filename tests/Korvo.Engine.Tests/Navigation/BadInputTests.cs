/*
 * Feeds the navigation code with bad values, places off the graph and worlds without one, and
 * checks that calls answer with false, agents stay where they should and the log names the
 * problem. Most tests place an agent in the shared test level, make calls inside World.Enter,
 * because the static NavMesh members work on the entered world, and then run time to see what the
 * agent does. The log is part of the contract: some cases must write an exact line and others must
 * stay silent.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;

namespace Korvo.Engine.Tests.Nav;

public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so agents and log lines from
    /// one case cannot reach another.
    /// </summary>
    private readonly World world = NavLevel.CreateWorld("bad input");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One bad component per row, each on a different axis and of a different kind, so a check that
    /// looks only at X or only for NaN fails.
    /// </summary>
    public static IEnumerable<object[]> NotFinite() =>
    [
        [new Vector3(float.NaN, 0, 0)],
        [new Vector3(0, float.PositiveInfinity, 0)],
        [new Vector3(0, 0, float.NegativeInfinity)],
    ];

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void NonFinitePositionsAreRefusedWithALogLine(Vector3 bad)
    {
        NavMeshAgent agent;
        using (world.Enter())
        {
            agent = NavLevel.Agent("bot", new Vector3(-25, 0, -25));
            Assert.False(agent.SetDestination(bad));
            Assert.False(agent.Warp(bad));
            // Move, nextPosition and velocity return nothing, so their refusal shows only later:
            // after half a second the agent must still stand exactly where it was placed.
            agent.Move(bad);
            agent.nextPosition = bad;
            agent.velocity = bad;
            var path = new NavMeshPath();
            Assert.False(agent.CalculatePath(bad, path));
            Assert.False(NavMesh.CalculatePath(bad, Vector3.Zero, path));
            // A refused request must leave the path marked invalid, so that a caller who ignores
            // the returned false does not follow it.
            Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
            Assert.False(NavMesh.SamplePosition(bad, out _, 5f));
            Assert.False(NavMesh.Raycast(new Vector3(-25, 0, -25), bad, out _));
        }
        NavLevel.Run(world, 0.5f);
        Assert.Equal(new Vector3(-25, 0, -25), agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.True(world.Log.Contains("NavMeshAgent on 'bot': ignored a destination that is not a finite position"));
        Assert.True(world.Log.Contains("NavMeshAgent on 'bot': ignored a warp to a position that is not finite"));
        Assert.True(world.Log.Contains("NavMesh.SamplePosition: ignored a position or distance that is not finite"));
        Assert.True(world.Log.Contains("NavMesh.Raycast: ignored a position that is not finite"));
        Assert.True(world.Log.Contains("NavMesh.CalculatePath: ignored a position that is not finite"));
    }

    [Fact]
    public void SettingsOutOfRangeAreClampedOrIgnored()
    {
        NavMeshAgent agent;
        using (world.Enter()) agent = NavLevel.Agent("bot", new Vector3(-25, 0, -25));
        agent.speed = float.NaN;
        agent.acceleration = -3f;
        agent.stoppingDistance = float.PositiveInfinity;
        agent.radius = 0f;
        agent.avoidancePriority = 500;
        // Values with a nearest legal one are clamped: -3 to 0, 500 to 99 and -1 to 0. NaN,
        // infinity and a zero radius are not stored, and the properties read 3.5, 0 and 0.4.
        Assert.Equal(3.5f, agent.speed);
        Assert.Equal(0f, agent.acceleration);
        Assert.Equal(0f, agent.stoppingDistance);
        Assert.Equal(0.4f, agent.radius);
        Assert.Equal(99, agent.avoidancePriority);
        agent.avoidancePriority = -1;
        Assert.Equal(0, agent.avoidancePriority);
    }

    [Fact]
    public void AnAgentPushedALittleOffTheGraphWalksOnFromTheNearestPointWithoutAWord()
    {
        NavMeshAgent agent;
        using (world.Enter())
        {
            // Two metres up (on a crate, a car, another's shoulders): beyond the agent's height above the ground.
            agent = NavLevel.Agent("lifted", new Vector3(-25, 2.5f, -25));
            Assert.True(agent.isOnNavMesh);
            Assert.True(agent.SetDestination(new Vector3(-25, 0, -20)));
        }
        // The goal is 5 units away along Z, and three seconds are enough to get there from the
        // raised start.
        NavLevel.Run(world, 3f);
        Assert.Equal(-20f, agent.transform.position.Z, 1);
        Assert.False(world.Log.ContainsPart("not on the navigation graph"));
        Assert.False(world.Log.ContainsPart("SetDestination needs"));
    }

    [Fact]
    public void AnAgentOffTheGraphStaysPutAndSaysSo()
    {
        NavMeshAgent agent;
        using (world.Enter())
        {
            agent = NavLevel.Agent("lost", new Vector3(500, 40, 500));
            Assert.False(agent.isOnNavMesh);
            Assert.False(agent.SetDestination(NavLevel.Outside));
            // The target of the warp has no graph near it either, so the agent must not be moved
            // there.
            Assert.False(agent.Warp(new Vector3(300, 0, 300)));
        }
        NavLevel.Run(world, 1f);
        // Compared exactly: an agent without a graph must not drift, fall or be pulled towards the
        // level.
        Assert.Equal(new Vector3(500, 40, 500), agent.transform.position);
        Assert.True(world.Log.Contains("NavMeshAgent on 'lost': not on the navigation graph"));
        Assert.True(world.Log.Contains("NavMeshAgent on 'lost': SetDestination needs the agent on the navigation graph"));
        Assert.True(world.Log.Contains("NavMeshAgent on 'lost': no navigation graph near the warp position"));

        // Put back on the graph by hand, it works again.
        using (world.Enter())
        {
            agent.transform.position = new Vector3(-25, 0, -25);
            // No step and no Warp come between moving the transform and this call, so the agent
            // has to look for the graph again when it is asked for a destination.
            Assert.True(agent.SetDestination(new Vector3(-25, 0, -20)));
        }
        NavLevel.Run(world, 3f);
        Assert.Equal(-20f, agent.transform.position.Z, 1);
    }

    /// <summary>
    /// Runs with the agent writing its own transform and with the game doing so, since the return
    /// to the ground must work in both modes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAgentThrownFarOffTheGraphIsPutBackOnTheOpenGroundWithoutAWord(bool updatePosition)
    {
        NavMeshAgent agent;
        using (world.Enter())
        {
            agent = NavLevel.Agent("thrown", new Vector3(-25, 0, -25));
            agent.updatePosition = updatePosition;
            // This switch separates the case from the lost agent above, which stays put and logs:
            // here the agent is moved back and the log stays silent.
            agent.returnToOpenGround = true;
            Assert.True(agent.SetDestination(new Vector3(-25, 0, -20)));
        }
        NavLevel.Run(world, 0.1f);

        // Far beyond the agent's reach of the graph, out over the sea.
        using (world.Enter()) agent.transform.position = new Vector3(-25, 30, -120);
        NavLevel.Run(world, 0.1f);
        Assert.True(agent.isOnNavMesh);
        // Being on some piece of graph is not enough; the agent must stand within 0.5 of the main
        // one, where it can walk on.
        using (world.Enter()) Assert.True(NavMesh.SampleMainPosition(agent.transform.position, out _, 0.5f), $"at {agent.transform.position}");
        Assert.False(world.Log.ContainsPart("not on the navigation graph"));
        using (world.Enter()) Assert.True(agent.SetDestination(new Vector3(-25, 0, -20)));
        Assert.False(world.Log.ContainsPart("SetDestination needs"));
    }

    [Fact]
    public void AnAgentDestroyedWhileItsRequestWaitsDoesNotHoldUpTheQueue()
    {
        NavMeshAgent first, second;
        using (world.Enter())
        {
            // A budget of one iteration per frame keeps requests waiting, so the first agent is
            // destroyed while its own is still in the queue, ahead of the second agent's.
            NavMesh.pathfindingIterationsPerFrame = 1;
            first = NavLevel.Agent("first", new Vector3(-25, 0, -25));
            second = NavLevel.Agent("second", new Vector3(-25, 0, 20));
            Assert.True(first.SetDestination(NavLevel.UpperFloor));
            Assert.True(second.SetDestination(new Vector3(-20, 0, 20)));
            EngineObject.Destroy(first.gameObject);
        }
        NavLevel.Run(world, 1f);
        Assert.True(second.hasPath);
        // The abandoned request must leave the count too, or the queue would look busy for good.
        using (world.Enter()) Assert.Equal(0, NavMesh.pendingPathRequests);
    }

    [Fact]
    public void AWorldWithoutGeometryBakesAnEmptyGraphThatFindsNothing()
    {
        using var empty = new World("empty", new ManualClock());
        using (empty.Enter())
        {
            NavMeshData data = NavMeshBuilder.Bake(empty);
            Assert.Equal(0, data.regionCount);
            Assert.True(empty.Log.Contains("NavMeshBuilder: scene 'Untitled' has no static geometry to bake"));
            NavMeshAgent agent = NavLevel.Agent("bot", Vector3.Zero);
            Assert.False(agent.isOnNavMesh);
            Assert.False(agent.SetDestination(Vector3.One));
            Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
            Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
            // With an empty graph the ray counts as blocked, because there is no ground for it to
            // cross. Without a graph at all, as in the next test, the same call returns false.
            Assert.True(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _));
        }
        // Runs a frame with an agent that has no ground; an exception in its update would fail the
        // test.
        empty.Step(0.02f);
    }

    [Fact]
    public void WithoutAGraphQueriesFindNothing()
    {
        using var bare = new World("bare", new ManualClock());
        using (bare.Enter())
        {
            NavMeshAgent agent = NavLevel.Agent("bot", Vector3.Zero);
            Assert.False(agent.SetDestination(Vector3.One));
            Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
            Assert.False(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _));
            // No bake has run in this world, so there is no data object at all, unlike the empty
            // one with zero regions above.
            Assert.Null(NavMesh.data);
        }
        bare.Step(0.02f);
        // Outside any world, too.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f));
    }
}
