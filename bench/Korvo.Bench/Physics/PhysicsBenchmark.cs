/*
 * Runs the physics benchmarks through BenchmarkDotNet and turns each median into a cost per ray or
 * per controller.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Reports;

namespace Korvo.Bench.Physics;

/// <summary>Ray casts through a level of 5,000 static colliders and terrain; one character-controller step.</summary>
public static class PhysicsBenchmark
{
    public static IReadOnlyList<Figure> Run()
    {
        Summary summary = BenchmarkRunnerHelper.Run<PhysicsBenchmarks>();
        double rays = BenchmarkRunnerHelper.MedianNanoseconds(summary, nameof(PhysicsBenchmarks.Rays));
        double step = BenchmarkRunnerHelper.MedianNanoseconds(summary, nameof(PhysicsBenchmarks.ControllersStep));
        // Medians are nanoseconds for a whole batch: 50,000,000 ns over 100,000 rays is 500 ns
        // each, reported as 0.5 us.
        return new[]
        {
            new Figure("ray_us", rays / PhysicsBenchmarks.RayCount / 1000.0, "us"),
            new Figure("controller_step_us", step / PhysicsBenchmarks.ControllerCount / 1000.0, "us"),
        };
    }
}
