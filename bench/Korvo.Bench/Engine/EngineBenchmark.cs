/*
 * Turns the medians that BenchmarkDotNet measures for EngineBenchmarks into two figures, one per
 * behaviour and one per template copy.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Reports;

namespace Korvo.Bench.Engine;

/// <summary>Per-frame cost of behaviours and the cost of copying a template.</summary>
public static class EngineBenchmark
{
    public static IReadOnlyList<Figure> Run()
    {
        Summary summary = BenchmarkRunnerHelper.Run<EngineBenchmarks>();
        // Time of the whole frame, divided below by the 10,000 behaviours: 50,000 ns would be
        // reported as 5 ns each.
        double frame = BenchmarkRunnerHelper.MedianNanoseconds(summary, nameof(EngineBenchmarks.FrameWith10000Behaviours));
        double instantiate = BenchmarkRunnerHelper.MedianNanoseconds(summary, nameof(EngineBenchmarks.Instantiate50NodeTemplate));
        return new[]
        {
            new Figure("update_ns_per_behaviour", frame / EngineBenchmarks.BehaviourCount, "ns"),
            new Figure("instantiate_us", instantiate / 1000.0, "us"),
        };
    }
}
