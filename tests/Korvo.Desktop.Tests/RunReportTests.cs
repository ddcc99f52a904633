/*
 * Runs the program through ProgramRun.Start and judges it by exit code, stderr and the JSON
 * report. One test plays a level for 1500 frames and reads the report back; the theories pass
 * unusable options and expect exit code 2 with a message. No run names a profile, so Start makes
 * one for each and deletes it afterwards.
 */
using System.IO;
using System.Text.Json;

namespace Korvo.Desktop.Tests;

// Beside the window tests, not at the same time: a whole round running next to them slows their frames.
/// <summary>The headless program's --report: a level alone plays solo, and the run's round is written at exit.</summary>
[Collection(WindowCollection.Name)]
public class RunReportTests
{
    [Fact]
    public void A_headless_solo_round_writes_its_report_and_says_when_the_bots_asked_for_are_too_many()
    {
        var report = Path.Combine(RepoPaths.Artifacts, "report-stonecross.json");
        // The artifacts folder outlives the run, so an old report could satisfy the checks below.
        File.Delete(report);
        // 60 bots is twice what the level holds, which forces the cut to 30. The time limit is
        // double the default, as Start kills a run that exceeds it.
        var run = ProgramRun.Start(["--headless", "--level", "stonecross", "--bots", "60", "--frames", "1500", "--report", report], display: null, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("--bots 60: the level holds at most 30 computer players; playing with 30", run.Stderr);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = json.RootElement;
        Assert.Equal("stonecross", root.GetProperty("level").GetString());
        // 1500 frames in 25 simulated seconds is 60 a second, so the tolerance of 0.1 s is six
        // frames.
        Assert.InRange(root.GetProperty("simulated_s").GetDouble(), 24.9, 25.1);
        Assert.Equal(30, root.GetProperty("bots_at_start").GetInt32());
        Assert.Equal(1, root.GetProperty("players_at_start").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("kills").ValueKind);
        Assert.Equal(0, root.GetProperty("stuck_bots").GetInt32());

        // The one warning is the one about the bots.
        Assert.Equal(1, root.GetProperty("warnings").GetInt32());
        Assert.Equal(1, root.GetProperty("rounds").GetArrayLength());
    }

    [Theory]
    [InlineData(new[] { "--report", "r.json" }, "--report is for --headless.")]
    [InlineData(new[] { "--headless", "--report", " " }, "--report needs a file name.")]
    public void A_report_needs_a_headless_run_and_a_file(string[] options, string error)
    {
        var run = ProgramRun.Start(options, display: null);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(error, run.Stderr);
    }

    [Theory]
    [InlineData("loud")]
    [InlineData("7")]
    public void An_unknown_log_level_is_refused_with_the_levels_there_are(string level)
    {
        // "7" matters because .NET enum parsing accepts numbers, even ones no member has.
        var run = ProgramRun.Start(["--headless", "--frames", "1", "--log-level", level], display: null);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"--log-level: \"{level}\" is not one of debug, info, warning, error.", run.Stderr);
    }
}
