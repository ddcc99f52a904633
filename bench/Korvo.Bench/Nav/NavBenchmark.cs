/*
 * Builds a level from fixed seeds, bakes it once and measures three things on it: the bake, path
 * queries and walking agents. Run makes the level and graph first, because Pairs and WalkAgents
 * pick their points through Walkable, which reads the terrain and the baked graph. Time measures
 * slices of the pairs, and Median condenses the rounds. The queries and agents share one random
 * generator, so changing the number of pairs also changes where the agents start and go; the level
 * has its own generator and stays the same. The agents come last and are stepped in the same
 * world.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Physics;

namespace Korvo.Bench.Nav;

/// <summary>
/// Navigation on a generated island-sized level: 1 km of hilly terrain with steep-sided mesas, 2,500 rocks, 1,500
/// tree trunks and 40 one-room buildings with a door. Bakes it (default settings: 0.25 m cells), then times whole path queries
/// between random walkable points about 500 m apart and under 100 m apart (start and end placement, search and
/// string pulling), and 100 agents walking to random destinations for a minute.
/// </summary>
public static class NavBenchmark
{
    private const float Size = 1000f;
    private const int Rounds = 5;
    private const int LongPerRound = 200;
    private const int ShortPerRound = 2000;
    private const int Agents = 100;
    /// <summary>
    /// At 0.02 s a step this is 60 s of walking.
    /// </summary>
    private const int AgentFrames = 3000;
    private const float StuckSeconds = 10f;

    public static IReadOnlyList<Figure> Run()
    {
        var world = new World("nav-bench", new ManualClock(), seed: 11);
        TerrainData terrain;
        using (world.Enter()) terrain = BuildLevel(world);
        world.Step(0.02f);
        var settings = new NavMeshBuildSettings(); // 0.25 m cells, agents of 0.3 m: what the island's doors need
        var bakeWatch = Stopwatch.StartNew();
        NavMeshData data;
        using (world.Enter()) data = NavMeshBuilder.Bake(world, settings);
        double bakeSeconds = bakeWatch.Elapsed.TotalSeconds;
        Console.WriteLine($"baked {data.regionCount} regions, {data.portalCount} portals, {data.walkableArea:0} m² in {bakeSeconds:0.0} s");

        var random = new DeterministicRandom(5);
        var longMeans = new List<double>();
        var shortMeans = new List<double>();
        var longExpansions = new List<double>();
        var shortExpansions = new List<double>();
        using (world.Enter())
        {
            List<(Vector3, Vector3)> longPairs = Pairs(terrain, random, 450f, 550f, LongPerRound * Rounds);
            List<(Vector3, Vector3)> shortPairs = Pairs(terrain, random, 10f, 100f, ShortPerRound * Rounds);
            // The results of these 20 queries are dropped, so first-call costs do not fall on
            // round 0.
            Time(longPairs.GetRange(0, 20), out _, out _); // warm-up
            for (int round = 0; round < Rounds; round++)
            {
                Time(longPairs.GetRange(round * LongPerRound, LongPerRound), out double lm, out double le);
                Time(shortPairs.GetRange(round * ShortPerRound, ShortPerRound), out double sm, out double se);
                longMeans.Add(lm);
                shortMeans.Add(sm);
                longExpansions.Add(le);
                shortExpansions.Add(se);
            }
        }

        List<double> ticks = WalkAgents(world, terrain, random, out int stuck);
        world.Dispose();
        // WalkAgents returns 2900 samples, so once sorted the median is at index 1450 and the 99th
        // percentile at 2871.
        ticks.Sort();
        return new[]
        {
            new Figure("path_long_us", Median(longMeans), "us"),
            new Figure("path_short_us", Median(shortMeans), "us"),
            new Figure("path_long_expansions", Median(longExpansions), "nodes"),
            new Figure("path_short_expansions", Median(shortExpansions), "nodes"),
            new Figure("agents_100_tick_ms", ticks[ticks.Count / 2], "ms"),
            new Figure("agents_100_tick_p99_ms", ticks[(int)(ticks.Count * 0.99)], "ms"),
            new Figure("agents_stuck", stuck, ""),
            new Figure("bake_s", bakeSeconds, "s"),
            new Figure("regions", data.regionCount, ""),
        };
    }

    /// <summary>
    /// Runs each query once and returns the mean time and the mean number of search iterations. The
    /// iteration counter is read after each query and summed, and that small cost is inside the
    /// timed loop. Incomplete paths count in both means.
    /// </summary>
    private static void Time(List<(Vector3 From, Vector3 To)> pairs, out double meanMicroseconds, out double meanExpansions)
    {
        var path = new NavMeshPath();
        NavigationSystem system = NavigationSystem.Current!;
        long expansions = 0;
        int failed = 0;
        var watch = Stopwatch.StartNew();
        foreach ((Vector3 from, Vector3 to) in pairs)
        {
            if (!NavMesh.CalculatePath(from, to, path) || path.status != NavMeshPathStatus.PathComplete) failed++;
            expansions += system.SyncSearch.Iterations;
        }
        meanMicroseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / pairs.Count;
        meanExpansions = expansions / (double)pairs.Count;
        // Up to a tenth of the paths may be incomplete: with 200 pairs, 20 pass and 21 throw.
        // Beyond that the means would say more about failed searches than about finding paths.
        if (failed > pairs.Count / 10) throw new InvalidOperationException($"{failed} of {pairs.Count} paths were not complete");
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the element at Count / 2: the middle of five
    /// rounds, or the upper of the two middle values for an even count.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Pairs of walkable points (both in the main walkable area) at a straight distance in [min, max].</summary>
    private static List<(Vector3, Vector3)> Pairs(TerrainData terrain, DeterministicRandom random, float min, float max, int count)
    {
        var result = new List<(Vector3, Vector3)>(count);
        NavMeshData data = NavMesh.data!;
        int guard = 0;
        // At most 200 tries per pair. If that is not enough the list is short, and GetRange in Run
        // throws on the missing slice.
        while (result.Count < count && guard++ < count * 200)
        {
            if (!Walkable(terrain, random.Range(20f, Size - 20f), random.Range(20f, Size - 20f), out Vector3 a)) continue;
            // The second point is built from an angle and a distance instead of being drawn
            // freely, so few tries are lost to a wrong distance. The distance is horizontal and
            // set before the point is snapped to the graph.
            float angle = random.Range(0f, MathF.PI * 2f), distance = random.Range(min, max);
            float bx = a.X + MathF.Cos(angle) * distance, bz = a.Z + MathF.Sin(angle) * distance;
            if (bx < 20f || bz < 20f || bx > Size - 20f || bz > Size - 20f) continue;
            if (!Walkable(terrain, bx, bz, out Vector3 b)) continue;
            // Regions with different components are not connected, so such a pair could have no
            // complete path. Walkable has already made sure that both lookups give a valid index.
            if (data.Regions[data.Locate(a, 1f, 1f)].Component != data.Regions[data.Locate(b, 1f, 1f)].Component) continue;
            result.Add((a, b));
        }
        return result;
    }

    /// <summary>
    /// Starts from the terrain height, not from the top of whatever stands there, and accepts graph
    /// positions within 0.5 m of it. The final lookup guarantees that the point belongs to a
    /// region, which Pairs relies on when it indexes Regions.
    /// </summary>
    private static bool Walkable(TerrainData terrain, float x, float z, out Vector3 point)
    {
        point = default;
        var probe = new Vector3(x, terrain.SampleHeight(x, z), z);
        if (!NavMesh.SamplePosition(probe, out NavMeshHit hit, 0.5f)) return false;
        point = hit.position;
        return NavMesh.data!.Locate(point, 1f, 1f) >= 0;
    }

    /// <summary>
    /// 100 agents walk for 60 s to random destinations 20 to 300 m away, a new one on arrival. Counts the agents
    /// that, while heading somewhere they had not reached, moved less than a metre in some 10 s.
    /// </summary>
    private static List<double> WalkAgents(World world, TerrainData terrain, DeterministicRandom random, out int stuck)
    {
        var agents = new List<NavMeshAgent>();
        using (world.Enter())
        {
            while (agents.Count < Agents)
            {
                if (!Walkable(terrain, random.Range(100f, 900f), random.Range(100f, 900f), out Vector3 p)) continue;
                var go = new GameObject("agent" + agents.Count);
                go.transform.position = p;
                NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
                agent.radius = 0.4f;
                agent.avoidancePriority = random.Range(0, 100);
                agents.Add(agent);
            }
        }
        var ticks = new List<double>(AgentFrames);
        var watch = new Stopwatch();
        // Position and time of each agent's last progress. The zeros are never taken for real
        // anchors: agents start about 100 m or more from the origin, so frame 0 sees a distance
        // over 1 m and sets both.
        var anchor = new Vector3[agents.Count];
        var anchorTime = new float[agents.Count];
        var stuckOnes = new HashSet<int>();
        for (int frame = 0; frame < AgentFrames; frame++)
        {
            float now = frame * 0.02f;
            using (world.Enter())
            {
                for (int i = 0; i < agents.Count; i++)
                {
                    NavMeshAgent agent = agents[i];
                    // Waiting for a path counts as being underway, so an agent whose path never
                    // arrives can be found stuck. Within 1 m of the goal, or within the stopping
                    // distance if larger, the agent has arrived.
                    bool underway = agent.pathPending || (agent.hasPath && agent.remainingDistance > MathF.Max(1f, agent.stoppingDistance));
                    if (!underway || Vector3.Distance(anchor[i], agent.transform.position) > 1f)
                    {
                        anchor[i] = agent.transform.position;
                        anchorTime[i] = now;
                    }
                    else if (now - anchorTime[i] > StuckSeconds)
                    {
                        // A set of indices, so an agent that stalls for many frames or several
                        // times counts once. Anchored at 12 s and still within a metre just after
                        // 22 s, it is added.
                        stuckOnes.Add(i);
                    }
                    if (underway) continue;
                    float angle = random.Range(0f, MathF.PI * 2f), distance = random.Range(20f, 300f);
                    Vector3 p = agent.transform.position;
                    // Clamping keeps the goal 5 m inside the level, which can shorten the walk:
                    // from x = 990, a goal 300 m further along x becomes 995.
                    agent.SetDestination(new Vector3(Math.Clamp(p.X + MathF.Cos(angle) * distance, 5f, Size - 5f), p.Y,
                        Math.Clamp(p.Z + MathF.Sin(angle) * distance, 5f, Size - 5f)));
                }
            }
            // Only the step is timed; the stuck check and the new destinations above are not.
            watch.Restart();
            world.Step(0.02f);
            watch.Stop();
            // Leaves out the first 100 frames, 2 s in which all agents ask for their first paths
            // at once.
            if (frame >= 100) ticks.Add(watch.Elapsed.TotalMilliseconds);
        }
        stuck = stuckOnes.Count;
        return ticks;
    }

    // ------------------------------------------------------------ the level

    private static TerrainData BuildLevel(World world)
    {
        // The fixed seeds give the same level in each run. Draws happen in code order, so adding
        // one moves everything placed after it.
        var rng = new DeterministicRandom(42);
        var noise = new ValueNoise(1234);
        var mesas = new List<(float X, float Z, float R)>();
        for (int i = 0; i < 8; i++) mesas.Add((rng.Range(100f, 900f), rng.Range(100f, 900f), rng.Range(20f, 50f)));
        // 501 samples 2 m apart span 500 steps, which is the 1000 m of Size; change them together.
        var terrain = new TerrainData(501, 501, 2f);
        terrain.SetHeights((x, z) =>
        {
            float h = 30f * noise.Fbm(x / 350f, z / 350f, 3) + 3f * noise.Fbm(x / 40f, z / 40f, 2);
            foreach ((float mx, float mz, float r) in mesas)
            {
                float d = MathF.Sqrt((x - mx) * (x - mx) + (z - mz) * (z - mz));
                // t is 1 inside the mesa's radius, 0 from 4 m beyond it, and the next line smooths
                // it into a 10 m rise. For r = 30 and d = 32, t is 0.5 and the ground rises 5 m.
                // Overlapping mesas add up.
                float t = Math.Clamp((r + 4f - d) / 4f, 0f, 1f);
                h += 10f * t * t * (3f - 2f * t);
            }
            return h;
        });
        var ground = new GameObject("terrain");
        ground.AddComponent<TerrainCollider>().terrainData = terrain;

        for (int i = 0; i < 2500; i++)
        {
            float x = rng.Range(5f, Size - 5f), z = rng.Range(5f, Size - 5f);
            var size = new Vector3(rng.Range(0.8f, 5f), rng.Range(0.6f, 3f), rng.Range(0.8f, 5f));
            var rock = new GameObject("rock");
            // Raises the centre by 0.3 of the height, so the rock is partly buried: before
            // tilting, a 2 m rock reaches 0.4 m below the ground and 1.6 m above it.
            rock.transform.position = new Vector3(x, terrain.SampleHeight(x, z) + size.Y * 0.3f, z);
            rock.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6.3f), rng.Range(-0.2f, 0.2f), rng.Range(-0.2f, 0.2f));
            rock.AddComponent<BoxCollider>().size = size;
        }
        for (int i = 0; i < 1500; i++)
        {
            float x = rng.Range(5f, Size - 5f), z = rng.Range(5f, Size - 5f);
            var tree = new GameObject("tree");
            // Half of the 8 m trunk height, so that its lower end meets the ground.
            tree.transform.position = new Vector3(x, terrain.SampleHeight(x, z) + 4f, z);
            CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
            trunk.radius = rng.Range(0.25f, 0.5f);
            trunk.height = 8f;
        }
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(50f, Size - 50f), z = rng.Range(50f, Size - 50f);
            Building(new Vector3(x, terrain.SampleHeight(x, z), z), rng.Range(0f, 6.3f));
        }
        return terrain;
    }

    /// <summary>A 10 x 8 m room, walls 0.3 m thick and 3.5 m high, a 2 m door in one wall, a roof.</summary>
    private static void Building(Vector3 at, float yaw)
    {
        var root = new GameObject("building");
        root.transform.position = at;
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // Places a box in the building's own space, so the position and yaw of the root carry over
        // to all parts.
        void Part(Vector3 center, Vector3 size)
        {
            var go = new GameObject("part");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = center;
            go.AddComponent<BoxCollider>().size = size;
        }
        // The floor spans -1.0 to 0.2 m in height. The walls stand on it from 0.2 to 3.7 m, and
        // the roof lies on them from 3.7 to 3.9 m.
        Part(new Vector3(0, -0.4f, 0), new Vector3(10, 1.2f, 8));      // floor, sunk into the slope
        Part(new Vector3(0, 1.95f, 4f), new Vector3(10, 3.5f, 0.3f));
        Part(new Vector3(-5f, 1.95f, 0), new Vector3(0.3f, 3.5f, 8));
        Part(new Vector3(5f, 1.95f, 0), new Vector3(0.3f, 3.5f, 8));
        // This piece and the next cover x from -5 to -1 and from 1 to 5, which leaves the 2 m door
        // between them. The piece above starts at 2.6 m, so the opening is 2.4 m high.
        Part(new Vector3(-3f, 1.95f, -4f), new Vector3(4f, 3.5f, 0.3f));
        Part(new Vector3(3f, 1.95f, -4f), new Vector3(4f, 3.5f, 0.3f));
        Part(new Vector3(0, 3.15f, -4f), new Vector3(2f, 1.1f, 0.3f));   // over the door
        Part(new Vector3(0, 3.8f, 0), new Vector3(10.3f, 0.2f, 8.3f));
    }
}
