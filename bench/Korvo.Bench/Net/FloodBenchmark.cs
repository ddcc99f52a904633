using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Net;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Tests.Net;

namespace Korvo.Bench.Net;

/// <summary>
/// A UDP host on 127.0.0.1 with one player, attacked from the same machine through a raw socket (needs root):
/// 48,000 connect requests from as many 127.x addresses at 6,000 a second (half with the right key), then 100,000
/// datagrams forged from the player's own address and port, then three waves of 100 half-open connects with a
/// second real player joining after them. Frame times are the host's whole frame; memory is the process's
/// resident set after a full collection.
/// </summary>
public static class FloodBenchmark
{
    private const float Frame = 1f / 60f;
    private const int FloodRequests = 48_000;
    private const int RequestsPerFrame = 100;

    public static IReadOnlyList<Figure> Run()
    {
        var clock = new ManualClock();
        World host = MakeWorld("host", clock, 0);
        using (host.Enter())
        {
            NetworkManager.Of(host)!.StartHost();
        }

        int port = NetworkSystem.Of(host).server.listenPort;
        World player = MakeWorld("player", clock, port);
        using (player.Enter())
        {
            NetworkManager.Of(player)!.StartClient();
        }

        var worlds = new List<World> { host, player };
        StepUntil(worlds, clock, () => NetworkSystem.Of(player).client.isConnected && NetworkSystem.Of(host).server.connections.Count == 2);
        var transport = (UdpTransport)NetworkSystem.Of(host).server.Transport!;
        using var forger = new LoopbackForger();
        var random = new Random(15);
        var figures = new List<Figure>();

        // The connect flood, twice: the second shows whether memory keeps growing.
        long rssBefore = Resident();
        var frames = new List<double>();
        double floodSeconds = Flood(host, player, clock, forger, random, port, frames, 0);
        StepFor(worlds, clock, 60);
        long rssAfter = Resident();
        Flood(host, player, clock, forger, random, port, new List<double>(), FloodRequests);
        StepFor(worlds, clock, 60);
        long rssAfterSecond = Resident();
        frames.Sort();
        figures.Add(new Figure("flood_requests", FloodRequests, ""));
        figures.Add(new Figure("flood_requests_per_s", FloodRequests / floodSeconds, "1/s"));
        figures.Add(new Figure("flood_frame_ms_median", frames[frames.Count / 2], "ms"));
        figures.Add(new Figure("flood_frame_ms_p99", frames[(int)(frames.Count * 0.99)], "ms"));
        figures.Add(new Figure("flood_frame_ms_max", frames[^1], "ms"));
        figures.Add(new Figure("flood_rss_before_mb", rssBefore / 1048576.0, "MB"));
        figures.Add(new Figure("flood_rss_after_mb", rssAfter / 1048576.0, "MB"));
        figures.Add(new Figure("flood_rss_after_second_flood_mb", rssAfterSecond / 1048576.0, "MB"));
        figures.Add(new Figure("flood_challenged", transport.Challenged, ""));
        figures.Add(new Figure("flood_refused", transport.Refused, ""));
        figures.Add(new Figure("flood_accepted", NetworkSystem.Of(host).server.connections.Count - 2 + transport.PendingCount, ""));
        figures.Add(new Figure("flood_player_connected", NetworkSystem.Of(player).client.isConnected ? 1 : 0, ""));

        // Datagrams forged from the player's address and port: a connect request, then mutated packets of every kind.
        var victim = new IPEndPoint(IPAddress.Loopback, NetworkSystem.Of(player).client.Transport!.LocalPort);
        forger.Send(victim, port, LoopbackForger.ConnectRequest(UdpTransport.ConnectKey, 42, long.MaxValue));
        long droppedBefore = transport.ForgedDropped;
        for (int n = 0; n < 100_000; n += 2000)
        {
            forger.SendMutated(victim, port, 2000, random);
            StepFor(worlds, clock, 1);
        }

        StepFor(worlds, clock, 30);
        figures.Add(new Figure("forged_datagrams", 100_001, ""));
        figures.Add(new Figure("forged_dropped", transport.ForgedDropped - droppedBefore, ""));
        figures.Add(new Figure("forged_player_connected", NetworkSystem.Of(player).client.isConnected ? 1 : 0, ""));

        // Half-open connects: three waves of 100 right-key requests from 100 addresses that never answer.
        for (int wave = 0; wave < 3; wave++)
        {
            for (int i = 0; i < 100; i++)
            {
                forger.Send(new IPEndPoint(LoopbackForger.Address(200_000 + i), 41000), port, LoopbackForger.ConnectRequest(UdpTransport.ConnectKey, (ulong)(i + 1), wave + 1));
            }

            StepFor(worlds, clock, 30);
        }

        World second = MakeWorld("second", clock, port);
        worlds.Add(second);
        using (second.Enter())
        {
            NetworkManager.Of(second)!.StartClient();
        }

        bool joined = StepUntil(worlds, clock, () => NetworkSystem.Of(second).client.isConnected && NetworkSystem.Of(host).server.connections.Count == 3);
        figures.Add(new Figure("halfopen_requests", 300, ""));
        figures.Add(new Figure("halfopen_real_join_ok", joined ? 1 : 0, ""));
        figures.Add(new Figure("halfopen_players_connected", NetworkSystem.Of(host).server.connections.Count - 1, ""));
        figures.Add(new Figure("halfopen_first_player_connected", NetworkSystem.Of(player).client.isConnected ? 1 : 0, ""));
        foreach (World world in worlds)
        {
            world.Dispose();
        }

        return figures;
    }

    /// <summary>Sends the connect flood at 6,000 a second, one host frame per 100 requests; the host's frame times go to <paramref name="frames"/>.</summary>
    private static double Flood(World host, World player, ManualClock clock, LoopbackForger forger, Random random, int port, List<double> frames, int firstAddress)
    {
        var watch = new Stopwatch();
        var pace = Stopwatch.StartNew();
        for (int sent = 0; sent < FloodRequests; sent += RequestsPerFrame)
        {
            for (int i = sent; i < sent + RequestsPerFrame; i++)
            {
                string key = i % 2 == 0 ? "wrong-key" : UdpTransport.ConnectKey;
                forger.Send(new IPEndPoint(LoopbackForger.Address(firstAddress + i), 40000), port, LoopbackForger.ConnectRequest(key, (ulong)random.NextInt64(), 1));
            }

            clock.Advance(Frame);
            watch.Restart();
            host.Step(Frame);
            frames.Add(watch.Elapsed.TotalMilliseconds);
            player.Step(Frame);
            SleepUntil(pace, ((sent / RequestsPerFrame) + 1) * Frame);
        }

        return pace.Elapsed.TotalSeconds;
    }

    private static World MakeWorld(string name, ManualClock clock, int port)
    {
        var world = new World(name, clock);
        using (world.Enter())
        {
            NetworkManager manager = new GameObject("NetworkManager").AddComponent<NetworkManager>();
            manager.autoCreatePlayer = false;
            manager.serverBindAddress = "127.0.0.1";
            manager.networkAddress = "127.0.0.1";
            manager.networkPort = port;
            manager.transportFactory = () => new UdpTransport("127.0.0.1");
        }

        world.Step(0f);
        return world;
    }

    private static void StepFor(List<World> worlds, ManualClock clock, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(Frame);
            foreach (World world in worlds)
            {
                world.Step(Frame);
            }

            System.Threading.Thread.Sleep(2);
        }
    }

    private static bool StepUntil(List<World> worlds, ManualClock clock, Func<bool> done)
    {
        for (int i = 0; i < 1500 && !done(); i++)
        {
            StepFor(worlds, clock, 1);
        }

        return done();
    }

    private static void SleepUntil(Stopwatch pace, double seconds)
    {
        double wait = seconds - pace.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            System.Threading.Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
