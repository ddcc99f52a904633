using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;

namespace Korvo.Bench.Server;

/// <summary>
/// Rounds on "marrowfen" served by a host without a player of its own (no character, no render frame), as a
/// dedicated server serves them. First 100 bots and nobody else: how fast the round plays and the process's peak
/// resident memory. Then 234 bots with 16 in-memory clients who play (250 characters) and 84 bots with 16 clients
/// (100): the host's frame and what each client receives.
/// </summary>
public static class ServerBenchmark
{
    private const float RoundSeconds = 240f;
    private const float CrowdSeconds = 60f;
    private const int Clients = 16;

    public static IReadOnlyList<Figure> Run()
    {
        // First, in a fresh process, so that the peak resident memory is this round's own.
        double speed;
        using (var alone = ServerRound.Start(bots: 100, clients: 0))
        {
            alone.PlayToIsland();
            var wall = Stopwatch.StartNew();
            double simulated = alone.Play(RoundSeconds, untilOver: true);
            speed = simulated / wall.Elapsed.TotalSeconds;
            Console.WriteLine($"100 bots alone: {simulated:0} simulated s in {wall.Elapsed.TotalSeconds:0.0} s, {alone.Alive} alive at the end");
        }

        double peakMb = ProcessMemory.PeakResidentMb();
        Console.WriteLine($"peak resident memory {peakMb:0} MB");
        if (Environment.GetCommandLineArgs().Contains("--alone"))
        {
            return new[] { new Figure("sim_speed_x_100", speed, "x"), new Figure("rss_mb_100", peakMb, "MB") };
        }

        (List<double> ticks250, double bytes250) = Crowd(234);
        (_, double bytes100) = Crowd(84);
        ticks250.Sort();
        return new[]
        {
            new Figure("sim_speed_x_100", speed, "x"),
            new Figure("rss_mb_100", peakMb, "MB"),
            new Figure("tick_ms_median_250", ticks250[ticks250.Count / 2], "ms"),
            new Figure("tick_ms_p99_250", ticks250[(int)(ticks250.Count * 0.99)], "ms"),
            new Figure("bytes_per_client_per_s_250", bytes250, "B/s"),
            new Figure("bytes_per_client_per_s_100", bytes100, "B/s"),
        };
    }

    private static (List<double> Ticks, double BytesPerClient) Crowd(int bots)
    {
        using var round = ServerRound.Start(bots, Clients);
        round.PlayToIsland();
        round.PlayUntilEjected();
        int characters = round.Alive;
        // A bot or two may land badly or be placed where it cannot stand; a round short of more is a broken one.
        if (characters < (bots + Clients) * 0.97)
        {
            throw new InvalidOperationException($"{characters} characters in the round, not {bots + Clients}\n" + round.Logs());
        }

        long[] start = round.ClientBytes();
        round.Traffic.Clear();
        var ticks = new List<double>();
        double simulated = round.Play(CrowdSeconds, untilOver: false, ticks);
        double perClient = round.ClientBytes().Zip(start, (end, begin) => end - begin).Average() / simulated;
        Console.WriteLine($"{bots} bots + {Clients} clients: {characters} characters, {round.Alive} alive after {simulated:0} simulated s, "
            + $"host frame median {ticks.OrderBy(t => t).ElementAt(ticks.Count / 2):0.00} ms, {perClient:0} B/s per client");
        if (round.Traffic.Count > 0)
        {
            Console.WriteLine(TrafficTally.Report(round.Traffic, Clients * simulated, round.NameOf));
        }

        round.RequireClientsConnected();
        return (ticks, perClient);
    }
}
