using System.Diagnostics;

namespace Korvo.Engine.Core;

/// <summary>Wall-clock time for the real program.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double Now => _stopwatch.Elapsed.TotalSeconds;
}
