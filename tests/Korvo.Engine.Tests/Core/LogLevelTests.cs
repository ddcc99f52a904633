/*
 * Writes one line at each of three levels and checks which ones a log lets through, first with a
 * chosen minimum and then with the level a new world starts with.
 */
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class LogLevelTests
{
    [Theory]
    [InlineData(LogLevel.Info, new[] { "info", "warning" })]
    [InlineData(LogLevel.Debug, new[] { "debug", "info", "warning" })]
    [InlineData(LogLevel.Warning, new[] { "warning" })]
    public void LinesBelowTheLogsLevelAreNeitherKeptNorRaised(LogLevel minimum, string[] kept)
    {
        var log = new Log { MinimumLevel = minimum };
        var raised = new System.Collections.Generic.List<string>();
        // Collects what listeners hear, so that the event and the stored lines are compared with
        // the same list; filtering only one of them would fail.
        log.LineWritten += line => raised.Add(line.Text);
        log.Debug("debug");
        log.Info("info");
        log.Warning("warning");
        Assert.Equal(kept, raised);
        Assert.Equal(kept, System.Linq.Enumerable.Select(log.Lines, l => l.Text));
    }

    [Fact]
    public void AWorldsLogLeavesOutDebugLinesUnlessAskedFor()
    {
        using var world = new World("quiet", new ManualClock());
        world.Log.Debug("frame detail");
        Assert.False(world.Log.Contains("frame detail"));
    }
}
