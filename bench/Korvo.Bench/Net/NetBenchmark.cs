/*
 * Measures what it costs a host to replicate moving characters to remote clients, all simulated in
 * one process. Run builds a host world and the client worlds on one manual clock and one memory
 * network, spawns the characters on the host, then advances everything in lockstep. Move changes
 * the synced properties, the host's step is timed, and the clients step outside the timing.
 * Traffic is the difference between two SentToClients readings, and the figures are returned only
 * if every client has connected and holds all the characters.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Bench.Net;

/// <summary>
/// A host streams 100 moving characters (position 5 times a second, hit points, body state) to 16 clients over the
/// in-memory transport, 50 server ticks a second. Bytes are the messages handed to the transport for each client
/// (transport and UDP headers not counted); the tick time is the host's whole frame, sending included.
/// </summary>
public static class NetBenchmark
{
    private const int Characters = 100;
    private const int Clients = 16;
    private const float Tick = 0.02f;
    private const int TicksPerSecond = 50;
    /// <summary>
    /// 50 / 5 = 10 ticks between position samples, matching the character's 0.2 s send interval.
    /// </summary>
    private const int PositionEveryTicks = TicksPerSecond / 5;
    /// <summary>
    /// 100 ticks are 2 simulated seconds that let connections and first spawns settle; the 1500
    /// measured ticks are another 30.
    /// </summary>
    private const int WarmupTicks = 100;
    private const int MeasuredTicks = 1500;

    public static IReadOnlyList<Figure> Run()
    {
        var clock = new ManualClock();
        // Latency and jitter read the manual clock, so delivery depends on simulated time, not on
        // how fast the machine runs.
        var network = new MemoryNetwork(new MemoryNetworkOptions { LatencySeconds = 0.03, JitterSeconds = 0.01 }, () => clock.Now);
        GameObject template = GameObject.CreateTemplate("BenchCharacter");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<BenchCharacter>();

        World host = MakeWorld("host", "10.0.0.1", network, clock, template);
        using (host.Enter())
        {
            NetworkManager.Of(host)!.StartHost();
        }

        var clients = new List<World>();
        for (int i = 0; i < Clients; i++)
        {
            World client = MakeWorld("client" + i, "10.0.1." + (i + 1), network, clock, template);
            using (client.Enter())
            {
                NetworkManager.Of(client)!.StartClient();
            }

            clients.Add(client);
        }

        var characters = new List<BenchCharacter>();
        using (host.Enter())
        {
            for (int i = 0; i < Characters; i++)
            {
                GameObject obj = EngineObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity);
                characters.Add(obj.GetComponent<BenchCharacter>()!);
                NetworkSystem.Of(host).server.Spawn(obj);
            }
        }

        var random = new DeterministicRandom(7);
        var tickTimes = new List<double>(MeasuredTicks);
        long bytesAtStart = 0;
        long messagesAtStart = 0;
        var watch = new Stopwatch();
        for (int tick = 0; tick < WarmupTicks + MeasuredTicks; tick++)
        {
            // Counters are read before the first measured tick does any work, so the difference
            // covers exactly MeasuredTicks host steps.
            if (tick == WarmupTicks)
            {
                (bytesAtStart, messagesAtStart) = SentToClients(host);
            }

            // The clock is shared by all worlds, so it moves once per tick, before any of them
            // steps.
            clock.Advance(Tick);
            using (host.Enter())
            {
                Move(characters, tick, random);
            }

            // Only the host's step is inside the stopwatch; Move and the client steps stay out of
            // server_tick_ms.
            watch.Restart();
            host.Step(Tick);
            watch.Stop();
            if (tick >= WarmupTicks)
            {
                tickTimes.Add(watch.Elapsed.TotalMilliseconds);
            }

            foreach (World client in clients)
            {
                client.Step(Tick);
            }
        }

        (long bytesAtEnd, long messagesAtEnd) = SentToClients(host);
        double seconds = MeasuredTicks * (double)Tick;
        // The figures divide by Clients, so a missing client would lower them unnoticed; failing
        // here prevents that. A client must also hold exactly 100 objects.
        int connected = NetworkSystem.Of(host).server.connections.Count(c => !c.IsLocal && c.isReady);
        int seen = clients.Count(c => NetworkSystem.Of(c).client.objects.Count == Characters);
        if (connected != Clients || seen != Clients)
        {
            throw new InvalidOperationException($"only {connected} clients connected and {seen} saw every character");
        }

        // Sorting lets the percentiles be read by index: of 1500 times, 750 is the median and 1425
        // the 95th percentile.
        tickTimes.Sort();
        var figures = new[]
        {
            new Figure("bytes_per_client_per_s", (bytesAtEnd - bytesAtStart) / (double)Clients / seconds, "B/s"),
            new Figure("messages_per_client_per_s", (messagesAtEnd - messagesAtStart) / (double)Clients / seconds, "1/s"),
            new Figure("server_tick_ms", tickTimes[tickTimes.Count / 2], "ms"),
            new Figure("server_tick_p95_ms", tickTimes[(int)(tickTimes.Count * 0.95)], "ms"),
        };
        foreach (World world in clients.Append(host))
        {
            world.Dispose();
        }

        return figures;
    }

    /// <summary>Each character walks a circle, sampled 5 times a second (staggered); now and then it is hit or changes stance.</summary>
    private static void Move(List<BenchCharacter> characters, int tick, DeterministicRandom random)
    {
        float time = tick * Tick;
        for (int i = 0; i < characters.Count; i++)
        {
            BenchCharacter character = characters[i];
            // The index shifts each character's turn, so 10 of the 100 move on any tick: character
            // 3 moves on ticks 7, 17, 27.
            if ((tick + i) % PositionEveryTicks == 0)
            {
                float angle = (time * 0.5f) + i;
                character.positionSync = new Vector3(i + MathF.Cos(angle) * 10f, 0f, MathF.Sin(angle) * 10f);
            }

            // 0.5 / 50 is a 1% chance per tick, about one hit per character every two seconds.
            if (random.NextFloat() < 0.5f / TicksPerSecond)
            {
                // HP falls 100, 90, down to 10, then returns to 100, so it never reaches zero and
                // the byte never wraps.
                character.HP = character.HP > 10 ? (byte)(character.HP - 10) : (byte)100;
            }

            if (random.NextFloat() < 0.25f / TicksPerSecond)
            {
                character.MovementIndex = (byte)((character.MovementIndex + 1) % 3);
            }
        }
    }

    private static (long Bytes, long Messages) SentToClients(World host)
    {
        long bytes = 0;
        long messages = 0;
        foreach (NetworkConnection conn in NetworkSystem.Of(host).server.connections)
        {
            // Connection id 0 is left out of both sums, because the totals are divided among the
            // remote clients only.
            if (conn.connectionId != 0)
            {
                bytes += conn.bytesSent;
                messages += conn.messagesSent;
            }
        }

        return (bytes, messages);
    }

    /// <summary>
    /// Builds a world with a configured manager that is not yet started. Run calls StartHost or
    /// StartClient afterwards, so the limits, spawn template and transport factory are already set
    /// by then.
    /// </summary>
    private static World MakeWorld(string name, string address, MemoryNetwork network, ManualClock clock, GameObject template)
    {
        var world = new World(name, clock);
        using (world.Enter())
        {
            NetworkManager manager = new GameObject("NetworkManager").AddComponent<NetworkManager>();
            manager.autoCreatePlayer = false;
            manager.maxConnections = Clients;
            manager.networkPort = 7777;
            manager.spawnPrefabs.Add(template);
            manager.limits.MaxConnectionsPerAddress = Clients;
            // Each world has its own address on the one shared network, which is how clients reach
            // the host.
            manager.transportFactory = () => network.CreateTransport(address);
        }

        world.Step(0f);
        return world;
    }
}
