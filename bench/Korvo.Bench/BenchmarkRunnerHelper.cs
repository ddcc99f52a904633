using System;
using System.Linq;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Korvo.Bench;

/// <summary>Runs a BenchmarkDotNet class in process and reads the median of each method.</summary>
public static class BenchmarkRunnerHelper
{
    public static Summary Run<T>()
    {
        Job job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3)
            .WithIterationCount(12);
        IConfig config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddLogger(ConsoleLogger.Default)
            .AddColumnProvider(DefaultConfig.Instance.GetColumnProviders().ToArray())
            .WithOptions(ConfigOptions.DisableLogFile);
        return BenchmarkRunner.Run<T>(config);
    }

    /// <summary>Median time of one call of the named benchmark method, in nanoseconds.</summary>
    public static double MedianNanoseconds(Summary summary, string methodName)
    {
        BenchmarkReport report = summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == methodName);
        return report.ResultStatistics?.Median ?? throw new InvalidOperationException($"{methodName} produced no result.");
    }
}
