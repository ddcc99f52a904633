/*
 * Drives one host world on a manual clock: Run loads the level, bakes a navigation graph over it,
 * starts the host, times path queries, then spawns targets and bots and times each frame.
 * StuckOnTheIsland follows with its own rushing bots, which hunt the same targets once the first
 * group is destroyed. One seeded random generator passes through all these stages, so an extra
 * draw in one changes the points, pairs and spawns of the later ones. Calls into scenes, physics,
 * navigation and spawning are made inside world.Enter(), while Step is called outside it. Sampling
 * points needs the graph, and SpawnNear needs both the targets and the started host.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Korvo.Content;
using Korvo.Content.Catalogue;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using EnginePhysics = Korvo.Engine.Physics.Physics;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Network;

namespace Korvo.Bench.Bots;

/// <summary>
/// Computer-controlled shooters on "marrowfen", served by a host: 100 bots (the content's templates) among 20
/// targets they hunt and shoot at (nobody can be hurt before the battle starts, so all stay alive), timing the
/// host's whole frame; path queries between random walkable points about 500 m apart and under 100 m apart; and
/// a minute of 30 rushing bots, counting those stuck in place for more than 10 s while they try to reach a
/// target they cannot walk to in a straight line.
/// </summary>
public static class BotsBenchmark
{
    /// <summary>
    /// Simulated seconds per step. The frame counts below are multiples of it: 300 frames are 5 s,
    /// 1200 are 20 s and 3600 are 60 s.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const int Bots = 100;
    private const int Targets = 20;
    // Five seconds: the first ones also time the runtime compiling hot code again, optimised.
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1200;
    private const int IslandBots = 30;
    private const int IslandFrames = 60 * 60;
    private const float StuckSeconds = 10f;
    /// <summary>
    /// An odd number, so that index Rounds / 2 of the sorted round means is the true middle: the
    /// third of five.
    /// </summary>
    private const int Rounds = 5;
    private const int LongPerRound = 100;
    private const int ShortPerRound = 1000;

    public static IReadOnlyList<Figure> Run()
    {
        var clock = new ManualClock();
        var world = new World("bots", clock, seed: 9);
        var watch = Stopwatch.StartNew();
        using (world.Enter())
        {
            ContentLibrary.Install(world);
            world.Scenes.LoadScene("marrowfen");
        }

        // The stopwatch is read only after this step, so the printed build time covers installing
        // the content, loading the scene and the first frame.
        Step(world, clock);
        Console.WriteLine($"level built in {watch.Elapsed.TotalSeconds:0.0} s");
        watch.Restart();
        NavMeshData data;
        using (world.Enter())
        {
            // The game's settings: the defaults, and no walking on the sea floor.
            data = NavMeshBuilder.Bake(world, new NavMeshBuildSettings { minWalkableHeight = 0.3f });
        }

        Console.WriteLine($"graph baked in {watch.Elapsed.TotalSeconds:0.0} s: {data.regionCount} regions, {data.walkableArea:0} m²");

        // The fixed seed makes the sampled points, path pairs and spawn places repeat from run to
        // run, which keeps the figures comparable.
        var random = new DeterministicRandom(21);
        GameObject[] templates;
        List<Vector3> points;
        using (world.Enter())
        {
            templates = Managers(world);
            points = WalkablePoints(data, random, 3000);
        }

        (double longUs, double shortUs) = TimePaths(world, points, random);
        // Targets are placed before the bots because SpawnNear picks each bot's place around the
        // position of one of them.
        List<GameObject> targets = new();
        using (world.Enter())
        {
            for (int i = 0; i < Targets; i++)
            {
                targets.Add(Target(points[random.Range(0, points.Count)]));
            }
        }

        List<AICharacterShooterNav> bots = SpawnNear(world, templates, targets, Bots, random, rush: false);
        for (int i = 0; i < WarmupFrames; i++)
        {
            Step(world, clock);
        }

        var ticks = new List<double>(MeasuredFrames);
        int shooting = 0;
        // Start positions for the distance printed later. That distance is the straight line
        // between start and end, so a bot that walks a loop and comes back counts as hardly moved.
        var before = bots.ConvertAll(b => b.transform.position);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            Step(world, clock);
            ticks.Add(watch.Elapsed.TotalMilliseconds);
            // Runs after the stopwatch has been read, so counting is not part of the frame time.
            // The sum is over bots and frames: 24,000 divided by 1200 frames would print as 20
            // shooting per frame.
            foreach (AICharacterShooterNav bot in bots)
            {
                shooting += bot.isShooting ? 1 : 0;
            }
        }

        int engaged = bots.FindAll(b => b.ObjectTarget != null).Count;
        double moved = 0;
        for (int i = 0; i < bots.Count; i++)
        {
            moved += Vector3.Distance(before[i], bots[i].transform.position);
        }

        // Largest vertical gap between a bot's position and the ground. Each ray starts 2 m above
        // the bot and is 10 m long, so it finds ground from 2 m above to 8 m below the bot; a bot
        // whose ray hits nothing is left out of the maximum.
        float off = 0f;
        using (world.Enter())
        {
            foreach (AICharacterShooterNav bot in bots)
            {
                Vector3 p = bot.transform.position;
                if (EnginePhysics.Raycast(p + (Vector3.UnitY * 2f), -Vector3.UnitY, out RaycastHit ground, 10f, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                {
                    off = MathF.Max(off, MathF.Abs(ground.point.Y - p.Y));
                }
            }
        }

        Console.WriteLine($"feet at most {off:0.00} m off the ground");
        Console.WriteLine($"{engaged} of {Bots} bots had a target at the end; {shooting / (double)MeasuredFrames:0.0} shooting per frame on average; "
            + $"{moved / bots.Count:0.0} m from where each was {MeasuredFrames * Frame:0} s before, on average");
        // The bots go away through the server that spawned them, so that the island run has only
        // its own 30. The targets stay, since that run hunts them too.
        using (world.Enter())
        {
            foreach (AICharacterShooterNav bot in bots)
            {
                NetworkSystem.Of(world).server.Destroy(bot.gameObject);
            }
        }

        Step(world, clock);
        int stuck = StuckOnTheIsland(world, clock, templates, targets, random);
        world.Dispose();
        // Sorting in place turns positions into percentiles: of 1200 samples, index 600 is the
        // median and index 1188 the 99th percentile, with 11 slower frames above it.
        ticks.Sort();
        return new[]
        {
            new Figure("tick_ms_median", ticks[ticks.Count / 2], "ms"),
            new Figure("tick_ms_p99", ticks[(int)(ticks.Count * 0.99)], "ms"),
            new Figure("path_long_us", longUs, "us"),
            new Figure("path_short_us", shortUs, "us"),
            new Figure("stuck_bots_of_30", stuck, ""),
        };
    }

    /// <summary>
    /// The clock and the world must move by the same amount, the clock first, so that code reading
    /// either sees the same passage of time.
    /// </summary>
    private static void Step(World world, ManualClock clock)
    {
        clock.Advance(Frame);
        world.Step(Frame);
    }

    /// <summary>The play scene's managers and a started host; returns the bot templates, registered for spawning.</summary>
    private static GameObject[] Managers(World world)
    {
        // The object stays inactive while the managers are added and configured, then one
        // SetActive(true) brings them up together. Settings such as the item list, the transport
        // factory and the spawn templates are therefore in place before activation and before
        // StartHost.
        var managers = new GameObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<GameManager>().IsBattleStart = false;
        ItemData[] catalogue = ItemCatalogue.Build();
        CatalogueModels.Dress(catalogue);
        managers.AddComponent<ItemManager>().ItemsList = catalogue;
        managers.AddComponent<GameNetwork>();
        managers.AddComponent<PlayerManager>();
        managers.AddComponent<AIManager>();
        NetworkManager manager = managers.AddComponent<NetworkManager>();
        manager.autoCreatePlayer = false;
        manager.networkPort = 7777;
        var network = new MemoryNetwork(null, () => 0);
        manager.transportFactory = () => network.CreateTransport("10.0.0.1");
        GameObject[] templates = BotTemplates.Build(catalogue);
        manager.spawnPrefabs.AddRange(templates);
        managers.AddComponent<KorvoManager>();
        managers.SetActive(true);
        manager.StartHost();
        return templates;
    }

    /// <summary>Walkable points on the island, all reachable from the first one.</summary>
    private static List<Vector3> WalkablePoints(NavMeshData data, DeterministicRandom random, int count)
    {
        // Sampling drops a ray from 50 m above the top of the graph's bounds at a random place,
        // then snaps the hit to the graph if it lies within 0.5 m. This skips spots where the
        // first surface met from above is not walkable.
        var points = new List<Vector3>(count);
        var path = new NavMeshPath();
        Bounds b = data.bounds;
        // The cap of 50 tries per point ends the loop on a level with little walkable ground:
        // 150,000 tries for 3000 points. The list can then be shorter than asked for.
        for (int tries = 0; points.Count < count && tries < count * 50; tries++)
        {
            var above = new Vector3(random.Range(b.min.X, b.max.X), b.max.Y + 50f, random.Range(b.min.Z, b.max.Z));
            if (!EnginePhysics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 1000f, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || !NavMesh.SamplePosition(hit.point, out NavMeshHit onGraph, 0.5f))
            {
                continue;
            }

            // The first point is taken without a test and fixes the area; each later one needs a
            // complete path from it. An end point on separate ground would otherwise make the
            // timed queries measure failed searches.
            if (points.Count == 0 || (NavMesh.CalculatePath(points[0], onGraph.position, path) && path.status == NavMeshPathStatus.PathComplete))
            {
                points.Add(onGraph.position);
            }
        }

        return points;
    }

    /// <summary>Mean time of one whole path query (placement, search and smoothing), median over rounds.</summary>
    private static (double LongUs, double ShortUs) TimePaths(World world, List<Vector3> points, DeterministicRandom random)
    {
        // Pairs are chosen before timing starts, so the rejected draws cost nothing in the
        // results. Five rounds take 500 long and 5000 short pairs.
        var longPairs = Pairs(points, random, 450f, 550f, LongPerRound * Rounds);
        var shortPairs = Pairs(points, random, 5f, 100f, ShortPerRound * Rounds);
        var longMeans = new List<double>();
        var shortMeans = new List<double>();
        using (world.Enter())
        {
            // A discarded run over the first 20 long pairs, so that first-call costs stay out of
            // round 0.
            Mean(longPairs.GetRange(0, 20));
            for (int round = 0; round < Rounds; round++)
            {
                // Each round gets its own slice: round 2 times long pairs 200 to 299. A slow round
                // then affects one mean, which the median below can leave out.
                longMeans.Add(Mean(longPairs.GetRange(round * LongPerRound, LongPerRound)));
                shortMeans.Add(Mean(shortPairs.GetRange(round * ShortPerRound, ShortPerRound)));
            }
        }

        longMeans.Sort();
        shortMeans.Sort();
        return (longMeans[Rounds / 2], shortMeans[Rounds / 2]);
    }

    /// <summary>
    /// Microseconds per query over the whole list: 50 ms for 100 pairs gives 500. One path object
    /// is reused for all of them, and the list must not be empty, as its count is the divisor.
    /// </summary>
    private static double Mean(List<(Vector3 From, Vector3 To)> pairs)
    {
        var path = new NavMeshPath();
        var watch = Stopwatch.StartNew();
        foreach ((Vector3 from, Vector3 to) in pairs)
        {
            NavMesh.CalculatePath(from, to, path);
        }

        return watch.Elapsed.TotalMilliseconds * 1000.0 / pairs.Count;
    }

    /// <summary>
    /// Draws two points at random and keeps them if their straight 3D distance lies in [min, max],
    /// both ends included. The same point drawn twice is rejected, because the distance is 0 and
    /// both callers ask for at least 5 m.
    /// </summary>
    private static List<(Vector3, Vector3)> Pairs(List<Vector3> points, DeterministicRandom random, float min, float max, int count)
    {
        var pairs = new List<(Vector3, Vector3)>(count);
        for (int tries = 0; pairs.Count < count && tries < count * 1000; tries++)
        {
            Vector3 a = points[random.Range(0, points.Count)];
            Vector3 b = points[random.Range(0, points.Count)];
            float d = Vector3.Distance(a, b);
            if (d >= min && d <= max)
            {
                pairs.Add((a, b));
            }
        }

        // Fails here with the number found and the distance range, because TimePaths slices the
        // list by fixed counts and a short one would break GetRange without saying why.
        if (pairs.Count < count)
        {
            throw new InvalidOperationException($"only {pairs.Count} point pairs {min}–{max} m apart");
        }

        return pairs;
    }

    /// <summary>Someone to hunt: tagged "Player", with hit points and a hit zone shots and sight can meet.</summary>
    private static GameObject Target(Vector3 at)
    {
        var target = new GameObject("Target") { tag = "Player", layer = 2 };
        target.transform.position = at;
        target.AddComponent<DamageManager>();
        var zone = new GameObject("Zone");
        zone.transform.SetParent(target.transform, false);
        // Centred at 0.9 m with a height of 1.8 m, the box reaches from the target's position up
        // to 1.8 m. It is a trigger, so the ground rays in this class, which ignore triggers, pass
        // through it.
        zone.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1.8f, 0.4f);
        box.isTrigger = true;
        zone.AddComponent<HitMark>();
        return target;
    }

    /// <summary>Bots on walkable points 10–60 m from a random target each.</summary>
    private static List<AICharacterShooterNav> SpawnNear(World world, GameObject[] templates, List<GameObject> targets, int count,
        DeterministicRandom random, bool rush)
    {
        var bots = new List<AICharacterShooterNav>(count);
        using (world.Enter())
        {
            // At most 200 tries per bot, so the list can come back shorter than count; code that
            // walks the bots must use its Count.
            for (int tries = 0; bots.Count < count && tries < count * 200; tries++)
            {
                Vector3 near = targets[random.Range(0, targets.Count)].transform.position;
                // The offset is a point in a disc of 60 m radius, laid on X and Z at the target's
                // height. Offsets under 10 m are thrown away, and the rest must find the graph
                // within 3 m, so the final distance can differ a little from the offset.
                Vector2 offset = random.InsideUnitCircle() * 60f;
                if (offset.Length() < 10f
                    || !NavMesh.SamplePosition(near + new Vector3(offset.X, 0f, offset.Y), out NavMeshHit hit, 3f))
                {
                    continue;
                }

                // The number of bots so far serves as the index, so the templates take turns: with
                // four of them, bots 0, 4 and 8 share the first. Rejected tries do not advance it.
                GameObject bot = EngineObject.Instantiate(templates[bots.Count % templates.Length], hit.position, Quaternion.Identity);
                AICharacterShooterNav brain = bot.GetComponent<AICharacterShooterNav>()!;
                // Set on the copy before it is spawned, so the bot is in the right mode from its
                // first frame.
                brain.RushMode = rush;
                NetworkSystem.Of(world).server.Spawn(bot);
                bots.Add(brain);
            }
        }

        return bots;
    }

    /// <summary>
    /// A minute of rushing bots; a bot counts as stuck when for more than 10 s it has a target it cannot walk to
    /// in a straight line, is sent somewhere more than a metre away, and stays within half a metre.
    /// </summary>
    private static int StuckOnTheIsland(World world, ManualClock clock, GameObject[] templates, List<GameObject> targets, DeterministicRandom random)
    {
        List<AICharacterShooterNav> bots = SpawnNear(world, templates, targets, IslandBots, random, rush: true);
        // Where and when each bot last made progress while trying; null means that it is not
        // trying at the moment.
        var anchors = new (Vector3 At, float Since)?[bots.Count];
        var stuck = new bool[bots.Count];
        int withTarget = 0;
        long tryingFrames = 0;
        for (int frame = 0; frame < IslandFrames; frame++)
        {
            Step(world, clock);
            float now = world.Time.time;
            using (world.Enter())
            {
                for (int i = 0; i < bots.Count; i++)
                {
                    AICharacterShooterNav bot = bots[i];
                    Vector3 here = bot.transform.position;
                    // The reachability ray returns true when something on the graph blocks the
                    // straight walk. Bots in direct reach are left out, as they may stand still to
                    // fight, and so are those within a metre of their destination, as they have
                    // arrived.
                    bool trying = bot.ObjectTarget is { } target && target.IsAlive()
                        && NavMesh.Raycast(here, target.transform.position, out _)
                        && Vector3.Distance(Flat(here), Flat(bot.PositionMove)) > 1f;
                    withTarget += bot.ObjectTarget != null ? 1 : 0;
                    tryingFrames += trying ? 1 : 0;
                    if (!trying)
                    {
                        // Any frame without trying clears the anchor, so the 10 s must be one
                        // unbroken stretch.
                        anchors[i] = null;
                        continue;
                    }

                    // Starts the wait, or starts it again after more than half a metre of
                    // movement. A bot anchored at 5 s and still there just after 15 s is stuck; if
                    // it moves 0.6 m at 12 s, the wait runs from 12 s.
                    if (anchors[i] is not { } anchor || Vector3.Distance(anchor.At, here) > 0.5f)
                    {
                        anchors[i] = (here, now);
                    }
                    else if (now - anchor.Since > StuckSeconds && !stuck[i])
                    {
                        // The flag is not cleared again, so a bot is counted and printed once,
                        // even if it later gets free.
                        stuck[i] = true;
                        Console.WriteLine($"stuck: {bot.gameObject.name} at {here} going to {bot.PositionMove}, target at {bot.ObjectTarget!.transform.position}");
                    }
                }
            }
        }

        Console.WriteLine($"island run: {withTarget / (double)IslandFrames:0.0} of {IslandBots} bots had a target on average, "
            + $"{tryingFrames / (double)IslandFrames:0.0} of them walking to one out of straight reach");
        return Array.FindAll(stuck, s => s).Length;
    }

    /// <summary>
    /// Drops the height, so that a destination above or below the bot does not look far away when
    /// it is right there on the map.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
