/*
 * Checks agents that walk on a navigation graph: following paths, stopping, avoiding one another,
 * sharing the search budget and reacting to a new graph. NavLevel supplies the level, its named
 * places and the Run loop, which steps the world and calls a test's callback along the way.
 * SetDestination only files a request; the search and the walking happen in later steps, so tests
 * set a goal, run the world and then look. Code that creates objects or uses static classes such
 * as NavMesh does so inside world.Enter. Distances are often taken on the ground plane through
 * Flat, leaving height out.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Nav;

public sealed class AgentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so agents and search settings
    /// do not carry over from one test to another.
    /// </summary>
    private readonly World world = NavLevel.CreateWorld("agents");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Enters the world only while creating the agent, so callers may use it outside an Enter block
    /// but must enter again for static calls.
    /// </summary>
    private NavMeshAgent Agent(string name, Vector3 at, float radius = 0.4f)
    {
        using (world.Enter()) return NavLevel.Agent(name, at, radius);
    }

    [Fact]
    public void AnAgentWalksInAndUpstairsAndStopsWithinItsStoppingDistance()
    {
        NavMeshAgent agent = Agent("bot", NavLevel.Outside);
        agent.stoppingDistance = 0.5f;
        agent.acceleration = 8f;
        using (world.Enter())
        {
            Assert.True(agent.isOnNavMesh);
            Assert.True(agent.SetDestination(NavLevel.UpperFloor));
            // The search has not run yet. The infinite distance keeps a check such as
            // remainingDistance <= stoppingDistance from reporting arrival before there is a path.
            Assert.True(agent.pathPending);
            Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        }
        Vector3 lastVelocity = Vector3.Zero;
        float seconds = 0f;
        float arrivedAt = -1f;
        NavLevel.Run(world, 20f, () =>
        {
            // Counts simulated time by hand; the 0.02 has to match the step length of
            // NavLevel.Run, and the acceleration limit below uses it too.
            seconds += 0.02f;
            agent.speed = 2.5f; // set each frame, as the game does from the character's move speed
            Vector3 v = new(agent.velocity.X, 0, agent.velocity.Z);
            // The callbacks at 0.02 s and 0.04 s are exempt, as the speed is first set in this
            // callback. After that only rounding is allowed for.
            Assert.True(v.Length() <= 2.5f + 1e-3f || seconds < 0.05f, $"speed {v.Length()} at {seconds:0.00} s");
            // An acceleration of 8 allows a change of 0.16 m/s per step. Comparing vectors and not
            // speeds holds braking and turning to the same limit.
            Assert.True(Vector3.Distance(v, lastVelocity) <= 8f * 0.02f + 1e-3f, $"accelerated by {Vector3.Distance(v, lastVelocity)} in a frame");
            lastVelocity = v;
            Vector3 p = agent.transform.position;
            using (world.Enter())
            {
                // The test sphere, 0.3 in radius, is smaller than the agent's 0.4, so walking
                // close along a wall passes and only real overlap fails.
                Assert.False(PhysicsApi.CheckSphere(p + new Vector3(0, 1f, 0), 0.3f), $"the body overlaps a wall at {p}");
                // Standing on something: a foot-sized sphere dropped from 0.8 m lands 0.6 m down, give or take a step.
                Assert.True(PhysicsApi.SphereCast(p + new Vector3(0, 0.8f, 0), 0.2f, -Vector3.UnitY, out var ground, 2f), $"nothing below {p}");
                // Around the expected 0.6 this lets the ground lie up to 0.25 m above or below the
                // feet, which leaves room for stairs.
                Assert.True(ground.distance > 0.35f && ground.distance < 0.85f, $"{ground.distance - 0.6f} m above '{ground.collider.gameObject.name}' at {p}");
            }
            // Keeps the first moment of arrival only; -1 means not arrived yet, and would fail the
            // range check below.
            if (arrivedAt < 0f && agent.remainingDistance <= agent.stoppingDistance && !agent.pathPending) arrivedAt = seconds;
        });
        Assert.InRange(arrivedAt, 5f, 15f);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(agent.hasPath);
        // The agent must halt about 0.5 m short of the goal, so the remaining distance settles
        // near the stopping distance and not near 0.
        Assert.InRange(agent.remainingDistance, 0.3f, 0.55f);
        Assert.Equal(3f, agent.transform.position.Y, 2);
        Assert.True(Vector2.Distance(new(agent.transform.position.X, agent.transform.position.Z), new(NavLevel.UpperFloor.X, NavLevel.UpperFloor.Z)) < 0.6f);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // With updatePosition left on, the agent and its object must end at exactly the same
        // point.
        Assert.Equal(agent.nextPosition, agent.transform.position);
    }

    [Fact]
    public void AnAgentTurnsTowardsWhereItWalks()
    {
        NavMeshAgent agent = Agent("bot", new Vector3(-25, 0, -25));
        using (world.Enter()) agent.SetDestination(new Vector3(-10, 0, -25));
        NavLevel.Run(world, 2f);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f, $"faces {agent.transform.forward}");
        // From here the agent walks along +Z. With updateRotation off it must go on facing +X, the
        // direction of its first walk.
        agent.updateRotation = false;
        using (world.Enter()) agent.SetDestination(new Vector3(-25, 0, -10));
        NavLevel.Run(world, 2f);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f, "turned with updateRotation off");
    }

    [Fact]
    public void AStoppedAgentHaltsKeepsItsPathAndGoesOn()
    {
        NavMeshAgent agent = Agent("bot", new Vector3(-25, 0, -25));
        using (world.Enter()) agent.SetDestination(new Vector3(-25, 0, 5));
        NavLevel.Run(world, 1f);
        agent.isStopped = true;
        // Leaves time to brake before the position is noted; after that it must not change at all.
        NavLevel.Run(world, 1.5f);
        Vector3 halted = agent.transform.position;
        NavLevel.Run(world, 0.5f);
        Assert.Equal(halted, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.True(agent.hasPath);
        // No new destination is set: the path was kept, and clearing the flag is enough to finish
        // the walk.
        agent.isStopped = false;
        NavLevel.Run(world, 12f);
        Assert.True(agent.remainingDistance < 0.05f, $"{agent.remainingDistance} left");
        Assert.Equal(5f, agent.transform.position.Z, 1);
    }

    [Fact]
    public void AnAgentThatDoesNotMoveItsObjectStillAdvancesOnTheGraph()
    {
        NavMeshAgent agent = Agent("bot", new Vector3(-25, 0, -25));
        agent.updatePosition = false;
        using (world.Enter()) agent.SetDestination(new Vector3(-25, 0, -15));
        NavLevel.Run(world, 1f);
        // The object must not move at all, while nextPosition runs ahead on the graph by more than
        // 1 m.
        Assert.Equal(new Vector3(-25, 0, -25), agent.transform.position);
        Assert.True(agent.nextPosition.Z > -24f);
        Assert.True(agent.desiredVelocity.Z > 0f);

        using (world.Enter())
        {
            // The target is 0.5 m above the floor. Warp puts the agent on the graph at height 0
            // and drops the path it was following.
            Assert.True(agent.Warp(new Vector3(18, 0.5f, 2)));
            Assert.False(agent.hasPath);
            Assert.Equal(0f, agent.nextPosition.Y, 3);
        }
    }

    /// <summary>Walks its object by the agent's desired velocity, as a character's motor would.</summary>
    public sealed class Walker : Behaviour
    {
        protected override void Update()
        {
            NavMeshAgent agent = GetComponent<NavMeshAgent>()!;
            // Moves the object and never the agent. The agent has to pick up the new position by
            // itself, or its desired velocity would steer from the wrong place.
            transform.position += agent.desiredVelocity * world!.Time.deltaTime;
        }
    }

    [Fact]
    public void AnAgentWhoseObjectIsWalkedByTheGameFollowsItAndSteersItIn()
    {
        NavMeshAgent agent = Agent("bot", NavLevel.Outside);
        agent.updatePosition = false;
        agent.stoppingDistance = 0.3f;
        using (world.Enter())
        {
            agent.gameObject.AddComponent<Walker>();
            agent.SetDestination(NavLevel.GroundFloor);
        }
        NavLevel.Run(world, 12f);
        Vector3 p = agent.transform.position;
        Assert.True(Flat(p - NavLevel.GroundFloor).Length() < 0.4f, $"the object ended at {p}");
        // With the object leading, the agent must have followed it to within 1 cm.
        Assert.True(Flat(agent.nextPosition - p).Length() < 0.01f, $"the agent is at {agent.nextPosition}");
    }

    [Fact]
    public void TwoAgentsWalkingAtEachOtherKeepApartAndBothArrive()
    {
        NavMeshAgent a = Agent("a", new Vector3(-26, 0, -25), 0.5f);
        NavMeshAgent b = Agent("b", new Vector3(-26, 0, 5), 0.5f);
        using (world.Enter())
        {
            a.SetDestination(new Vector3(-26, 0, 5));
            b.SetDestination(new Vector3(-26, 0, -25));
        }
        float closest = float.MaxValue;
        // Taken during the run and not at the end, because the agents are closest when they pass
        // each other.
        NavLevel.Run(world, 20f, () => closest = MathF.Min(closest, Flat(a.transform.position - b.transform.position).Length()));
        // Two radii of 0.5 make 1 m between centres; 5 cm of overlap is tolerated.
        Assert.True(closest >= 0.95f, $"they came within {closest} m of each other");
        Assert.True(Flat(a.transform.position - new Vector3(-26, 0, 5)).Length() < 0.3f, $"a ended at {a.transform.position}");
        Assert.True(Flat(b.transform.position - new Vector3(-26, 0, -25)).Length() < 0.3f, $"b ended at {b.transform.position}");
    }

    /// <summary>
    /// Runs the same meeting with the priorities swapped, so that the order in which the agents
    /// were created cannot explain who gives way.
    /// </summary>
    [Theory]
    [InlineData(0, 99)]
    [InlineData(99, 0)]
    public void TheLessImportantAgentGivesWay(int priorityA, int priorityB)
    {
        NavMeshAgent a = Agent("a", new Vector3(-26, 0, -25), 0.5f);
        NavMeshAgent b = Agent("b", new Vector3(-26, 0, 5), 0.5f);
        // A lower number means more important: the agent with 0 should keep its line and the one
        // with 99 should go round it.
        a.avoidancePriority = priorityA;
        b.avoidancePriority = priorityB;
        using (world.Enter())
        {
            a.SetDestination(new Vector3(-26, 0, 5));
            b.SetDestination(new Vector3(-26, 0, -25));
        }
        float swerveA = 0f, swerveB = 0f, closest = float.MaxValue;
        NavLevel.Run(world, 20f, () =>
        {
            // Both start and end at X = -26, so the distance from that line is the sideways
            // swerve.
            swerveA = MathF.Max(swerveA, MathF.Abs(a.transform.position.X + 26f));
            swerveB = MathF.Max(swerveB, MathF.Abs(b.transform.position.X + 26f));
            closest = MathF.Min(closest, Flat(a.transform.position - b.transform.position).Length());
        });
        (float important, float yielding) = priorityA < priorityB ? (swerveA, swerveB) : (swerveB, swerveA);
        Assert.True(important < 0.1f, $"the important one swerved {important} m");
        // The important agent hardly moves aside, so the other has to make nearly the whole 1 m of
        // room.
        Assert.True(yielding > 0.8f, $"the other swerved only {yielding} m");
        Assert.True(closest >= 0.95f, $"they came within {closest} m");
    }

    [Fact]
    public void AChaserFollowingAMovingTargetKeepsUpWithoutASearchEachTime()
    {
        NavMeshAgent agent = Agent("chaser", new Vector3(-25, 0, -25));
        agent.stoppingDistance = 1.5f;
        var target = new Vector3(-22, 0, -25);
        int calls = 0;
        NavigationSystem system = NavigationSystem.For(world);
        int searchesBefore = system.SearchesStarted;
        float seconds = 0f;
        NavLevel.Run(world, 12f, () =>
        {
            seconds += 0.02f;
            // The target walks about 20 m in 8 s and then stands still, leaving about 4 s for the
            // chaser to close the gap.
            if (seconds < 8f) target.Z += 2.5f * 0.02f;
            // True when this step passes a multiple of 1/8 s. From 0.12 to 0.14 the products are
            // 0.96 and 1.12, so the whole part goes from 0 to 1.
            if ((int)(seconds * 8f) != (int)((seconds - 0.02f) * 8f))
            {
                using (world.Enter()) agent.SetDestination(target); // eight think steps a second
                calls++;
            }
        });
        int searches = system.SearchesStarted - searchesBefore;
        // About 96 destination changes in 12 s allow fewer than 32 searches, so most small moves
        // of the goal must be met without a new search.
        Assert.True(searches < calls / 3, $"{searches} searches for {calls} destination changes");
        // The stopping distance of 1.5 plus 0.2 of slack.
        Assert.True(Flat(agent.transform.position - target).Length() < 1.7f, $"{Flat(agent.transform.position - target).Length()} m behind");
    }

    [Fact]
    public void PathRequestsStayWithinThePerFrameBudget()
    {
        // A fixed seed gives the same starting points on each run, so the iteration counts can be
        // repeated.
        var random = new DeterministicRandom(9);
        var agents = new List<NavMeshAgent>();
        using (world.Enter())
        {
            NavMesh.pathfindingIterationsPerFrame = 25;
            while (agents.Count < 40)
            {
                var p = new Vector3(random.Range(-28f, -2f), 0, random.Range(-28f, 28f));
                // Points with no graph within 0.3 m are skipped, so the loop goes on until 40
                // agents stand on valid ground.
                if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 0.3f)) continue;
                NavMeshAgent agent = NavLevel.Agent("agent" + agents.Count, hit.position);
                // Keeps the agents where they are, so the test is about searching and not about
                // walking or avoidance.
                agent.speed = 0f;
                agents.Add(agent);
            }
            foreach (NavMeshAgent agent in agents) Assert.True(agent.SetDestination(NavLevel.UpperFloor));
            Assert.Equal(40, NavMesh.pendingPathRequests);
        }
        int frames = 0, total = 0;
        // The limit of 500 frames ends the loop if some request never finishes; the path status
        // check then fails instead of the test hanging.
        while (agents.Any(a => a.pathPending) && frames < 500)
        {
            world.Step(0.02f);
            frames++;
            using (world.Enter())
            {
                // While requests wait, each step must do some work but no more than the budget,
                // which the agents share.
                Assert.InRange(NavMesh.pathfindingIterationsLastFrame, 1, 25);
                total += NavMesh.pathfindingIterationsLastFrame;
                // More than 30 of 40 still waiting shows that one step's 25 iterations cannot
                // serve them all.
                if (frames == 1) Assert.True(agents.Count(a => a.pathPending) > 30, "most requests should wait after one frame");
            }
        }
        Assert.All(agents, a => Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus));
        // The division rounds down: 1010 iterations at 25 a frame need at least 40 frames here.
        Assert.True(frames >= total / 25, $"{total} iterations done in {frames} frames");
        using (world.Enter()) Assert.Equal(0, NavMesh.pendingPathRequests);
    }

    [Fact]
    public void ACopyOfAnAgentTemplateKeepsItsSettingsAndStartsFresh()
    {
        // The template is made and set up outside world.Enter; only its copy is created in the
        // world and placed on the graph.
        GameObject template = GameObject.CreateTemplate("bot template");
        NavMeshAgent settings = template.AddComponent<NavMeshAgent>();
        settings.speed = 5f;
        settings.avoidancePriority = 7;
        settings.stoppingDistance = 2f;
        settings.autoBraking = false;
        NavMeshAgent copy;
        using (world.Enter())
        {
            copy = EngineObject.Instantiate(template, new Vector3(-25, 0, -25), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
            Assert.Equal((5f, 7, 2f, false), (copy.speed, copy.avoidancePriority, copy.stoppingDistance, copy.autoBraking));
            Assert.True(copy.isOnNavMesh);
            // Settings are copied but the state of a walk is not: the copy starts without a path
            // and accepts its own destination.
            Assert.False(copy.hasPath);
            Assert.True(copy.SetDestination(new Vector3(-25, 0, -15)));
        }
        NavLevel.Run(world, 3f);
        // Without braking it only starts to slow at its stopping distance, and coasts on, but never past the end.
        Assert.InRange(copy.transform.position.Z, -16.9f, -15f);
    }

    [Fact]
    public void ASearchCutShortByANewGraphIsDoneAgainOnTheNewOne()
    {
        NavMeshAgent agent = Agent("bot", new Vector3(-25, 0, -25));
        using (world.Enter())
        {
            // With one iteration per frame the search is still under way after the next step,
            // which is the state this test needs.
            NavMesh.pathfindingIterationsPerFrame = 1;
            agent.SetDestination(NavLevel.UpperFloor);
        }
        world.Step(0.02f);
        Assert.True(agent.pathPending);
        using (world.Enter())
        {
            // Setting the same data again counts as a new graph, so the half-done search has to
            // start over.
            NavMesh.SetData(NavMesh.data);
            // Large enough for the repeated search to finish within the single step that follows.
            NavMesh.pathfindingIterationsPerFrame = 2048;
        }
        world.Step(0.02f);
        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void AgentsTakeFreshPathsWhenTheGraphIsBakedAgain()
    {
        NavMeshAgent agent = Agent("bot", new Vector3(-25, 0, -25));
        using (world.Enter()) agent.SetDestination(new Vector3(-25, 0, 5));
        NavLevel.Run(world, 1f);
        // A straight walk has two corners, the start and the goal.
        Assert.Equal(2, agent.path.corners.Length);
        using (world.Enter())
        {
            // A wall appears across the way; the level is baked again.
            Korvo.Engine.Tests.Physics.PhysicsScene.Box("new wall", new Vector3(-25, 1.5f, -10), new Vector3(6, 3, 0.5f));
            world.Step(0.02f);
            // No new destination is given after the bake: the agent has to notice the new graph
            // and search again for its old goal.
            NavMeshBuilder.Bake(world, NavLevel.Settings);
        }
        NavLevel.Run(world, 15f);
        // The wall covers X from -28 to -22 across the agent's line at X = -25, so a way round it
        // needs at least one corner more.
        Assert.True(agent.path.corners.Length > 2, "still on the old straight path");
        Assert.Equal(5f, agent.transform.position.Z, 1);
    }

    /// <summary>
    /// Drops the height, so that a distance or length counts only the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
