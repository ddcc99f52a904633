using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Bench.Engine;
using Korvo.Bench.Nav;
using Korvo.Bench.Net;

namespace Korvo.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Korvo.Bench -- NAME</c>.</summary>
internal static class Program
{
    // Add new benchmarks here; each prints lines "figure_name: value unit".
    private static readonly Dictionary<string, Func<IReadOnlyList<Figure>>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["bots"] = Bots.BotsBenchmark.Run,
        ["engine"] = EngineBenchmark.Run,
        ["flood"] = FloodBenchmark.Run,
        ["match"] = Match.MatchBenchmark.Run,
        ["nav"] = NavBenchmark.Run,
        ["net"] = NetBenchmark.Run,
        ["physics"] = Physics.PhysicsBenchmark.Run,
        ["render"] = Render.RenderBenchmark.Run,
        ["rooms"] = Rooms.RoomsBenchmark.Run,
        ["server"] = Server.ServerBenchmark.Run,
    };

    private static int Main(string[] args)
    {
        // Names match by exact case, so "Net" gets the usage text and exit code 2; further
        // arguments are ignored.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out Func<IReadOnlyList<Figure>>? run))
        {
            Console.Error.WriteLine($"usage: Korvo.Bench NAME   (names: {string.Join(", ", Benchmarks.Keys.OrderBy(k => k))})");
            return 2;
        }
        // An exception from a benchmark is not caught here, so no figures are printed and 0 is not
        // returned.
        IReadOnlyList<Figure> figures = run();
        Console.WriteLine();
        foreach (Figure figure in figures)
        {
            Console.WriteLine(figure);
        }
        return 0;
    }
}
