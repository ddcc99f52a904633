/*
 * Starts the built program on a profile whose preference file holds plain text instead of a
 * database, and expects exit code 0 all the same. Both tests get their folder from CorruptProfile
 * and pass it to ProgramRun.Start. One then reads stderr, the log and the file's bytes, the other
 * a screenshot.
 */
using System;
using System.IO;
using System.Linq;
using Korvo.Engine.Raylib;
using Korvo.Engine.Storage;

namespace Korvo.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class PreferenceStartupTests
{
    private static string CorruptProfile()
    {
        // Without a character FreshProfile opens no store, so the text written next is all the
        // preference file holds.
        var dir = ProgramRun.FreshProfile(withCharacter: false);
        File.WriteAllText(Path.Combine(dir, ProfileLocation.FileName), "this is not a database, it is a damaged file");
        return dir;
    }

    [Fact]
    public void A_damaged_preference_file_is_reported_and_left_as_it_was()
    {
        var dir = CorruptProfile();
        var file = Path.Combine(dir, ProfileLocation.FileName);
        var before = File.ReadAllBytes(file);
        var log = Path.Combine(dir, "run.log");
        var run = ProgramRun.Start(["--headless", "--frames", "3", "--profile", dir, "--log", log], display: null);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains(file, run.Stderr, StringComparison.Ordinal);
        Assert.Contains(file, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(file));
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void A_damaged_preference_file_is_shown_on_screen()
    {
        var shot = Path.Combine(RepoPaths.Artifacts, "prefs-error-notice.png");
        // A shot left by an earlier run would otherwise pass for this one's.
        File.Delete(shot);
        var dir = CorruptProfile();
        var run = ProgramRun.Start(["--screenshot", shot, "--frames", "5", "--profile", dir], TestDisplay.Name);
        Directory.Delete(dir, recursive: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var image = ImageFiles.Load(shot);
        // The notice has a danger-red border near the bottom of the screen.
        var redRows = Enumerable.Range(image.height / 2, image.height / 2).Count(y =>
        {
            var c = image.GetPixel(image.width / 2, y);
            return c.R8 > 190 && c.G8 < 110 && c.B8 < 110;
        });
        // One red row shows that the border crosses the middle column; more than 12 would be a red
        // area, not a thin line.
        Assert.InRange(redRows, 1, 12);
    }
}
