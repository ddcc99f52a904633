using System;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;

namespace Korvo.Desktop.Tests;

/// <summary>The test range in a real window, played with the keyboard and mouse through X.</summary>
[Collection(WindowCollection.Name)]
public partial class PlaygroundWindowTests
{
    /// <summary>
    /// A line such as "Play: walked 2.4 m, fired 3, died 0, view ThirdView" yields 2.4, 3 and
    /// ThirdView; the deaths are matched but not captured. A change to the game's wording makes
    /// this match nothing.
    /// </summary>
    [GeneratedRegex(@"Play: walked (?<walked>[0-9.]+) m, fired (?<fired>\d+), died \d+, view (?<view>\w+)")]
    private static partial Regex Report();

    /// <summary>
    /// Null until the first report is logged, so a condition written as "is { } r" stays false and
    /// the input is held on.
    /// </summary>
    private static (float Walked, int Fired)? Latest(string log)
    {
        MatchCollection reports = Report().Matches(log);
        if (reports.Count == 0)
        {
            return null;
        }

        Match last = reports[^1];
        return (float.Parse(last.Groups["walked"].Value, CultureInfo.InvariantCulture), int.Parse(last.Groups["fired"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Needs a display, and leaves the screenshot on disk for the caller to load.
    /// </summary>
    private static (float Walked, int Fired, string View) Drive(string screenshot, bool thirdPerson)
    {
        string log = Path.Combine(Path.GetTempPath(), "korvo-driven-" + Guid.NewGuid().ToString("N") + ".log");
        File.Delete(screenshot);
        // The frame limit ends the run: nothing below asks the program to close, so the input has
        // to take effect within those 600 frames.
        using (var run = new DrivenRun(["--level", "playground", "--frames", "600", "--screenshot", screenshot], TestDisplay.Name!, log))
        {
            Assert.True(run.WaitForLog("Scene 'playground' loaded"), "the range did not load\n" + run.Log);
            Assert.True(run.WaitForLog("Play: playing as"), "no player was spawned\n" + run.Log);
            // Keys go to the focused window, so this comes before the first one.
            run.Focus();
            // A busy machine can drop a short press: press V again until the game reports the view.
            for (int attempt = 0; thirdPerson && attempt < 3 && !run.Log.Contains("view ThirdView", StringComparison.Ordinal); attempt++)
            {
                run.Tap("v");
                run.WaitFor(() => run.Log.Contains("view ThirdView", StringComparison.Ordinal), 5);
            }

            // The 1.5 m waited for is more than the 1 m the tests assert.
            run.HoldUntil("w", () => Latest(run.Log) is { } r && r.Walked > 1.5f);
            run.HoldUntil("mouse1", () => Latest(run.Log) is { } r && r.Fired >= 1);
            int exit = run.WaitForExit();
            Assert.True(exit == 0, $"exit {exit}\n{run.Log}");
            Assert.True(File.Exists(screenshot), "no screenshot written\n" + run.Log);
            // Read again after the exit, so the figures come from the final report; Latest does
            // not return the view.
            MatchCollection reports = Report().Matches(run.Log);
            Assert.True(reports.Count > 0, "no play report\n" + run.Log);
            Match last = reports[^1];
            // Reached only when the checks above pass, so a failed run keeps its log.
            File.Delete(log);
            return (float.Parse(last.Groups["walked"].Value, CultureInfo.InvariantCulture), int.Parse(last.Groups["fired"].Value, CultureInfo.InvariantCulture), last.Groups["view"].Value);
        }
    }

    /// <summary>Share of the pixels in a box (fractions of the frame) that are not the range's grass or sky.</summary>
    private static double NotGroundOrSky(Texture2D image, float x0, float y0, float x1, float y1)
    {
        int other = 0;
        int total = 0;
        // Steps of 2 both ways sample about a quarter of the box.
        for (int y = (int)(y0 * image.height); y < (int)(y1 * image.height); y += 2)
        {
            for (int x = (int)(x0 * image.width); x < (int)(x1 * image.width); x += 2)
            {
                int i = ((y * image.width) + x) * 4;
                int r = image.pixels[i];
                int g = image.pixels[i + 1];
                int b = image.pixels[i + 2];
                // The margins leave greys out: (90, 140, 60) is grass, (100, 150, 200) is sky, and
                // (120, 120, 120) counts as something else.
                bool grass = g > r + 15 && g > b + 25;
                bool sky = b > r + 30 && b > g;
                total++;
                if (!grass && !sky)
                {
                    other++;
                }
            }
        }

        return other / (double)total;
    }

    [DrivenWindowFact]
    public void In_first_person_the_player_walks_forward_and_fires_and_the_held_weapon_shows()
    {
        string path = Path.Combine(RepoPaths.Artifacts, "playground-first-person.png");
        (float walked, int fired, string view) = Drive(path, thirdPerson: false);
        Assert.True(walked > 1f, $"walked {walked} m");
        Assert.True(fired >= 1, $"fired {fired}");
        Assert.Equal("FirstVeiw", view);

        // The weapon fills the lower right of the frame.
        Texture2D image = ImageFiles.Load(path);
        Assert.True(NotGroundOrSky(image, 0.55f, 0.65f, 0.85f, 1f) > 0.4, "no weapon in the lower right");
        Assert.True(NotGroundOrSky(image, 0.6f, 0.9f, 0.66f, 1f) > 0.3, "no grip where the third-person test looks for one");
    }

    [DrivenWindowFact]
    public void In_third_person_the_character_stands_in_front_of_the_camera()
    {
        string path = Path.Combine(RepoPaths.Artifacts, "playground-third-person.png");
        (float walked, int fired, string view) = Drive(path, thirdPerson: true);
        Assert.True(walked > 1f, $"walked {walked} m");
        Assert.True(fired >= 1, $"fired {fired}");
        Assert.Equal("ThirdView", view);

        // The character's back and legs stand left of the centre (over the right shoulder view); no weapon at the lower right.
        Texture2D image = ImageFiles.Load(path);
        Assert.True(NotGroundOrSky(image, 0.36f, 0.6f, 0.44f, 0.95f) > 0.6, "no character in front of the camera");
        // Where the first-person gun's grip would sit (about half of this box in first person): left of the range's
        // crates, which reach further right and lower the further the player has walked on a busy machine.
        Assert.True(NotGroundOrSky(image, 0.6f, 0.9f, 0.66f, 1f) < 0.1, "a first-person weapon in third person");
    }

    [DrivenWindowFact]
    public void Tab_opens_the_inventory_over_the_range_and_Tab_closes_it()
    {
        Assert.True(DrivenRun.ImportInstalled, "ImageMagick's import is needed to take the window's picture (apt-get install imagemagick)");
        string log = Path.Combine(Path.GetTempPath(), "korvo-driven-" + Guid.NewGuid().ToString("N") + ".log");
        string before = Path.Combine(RepoPaths.Artifacts, "playground-inventory-before.png");
        string open = Path.Combine(RepoPaths.Artifacts, "playground-inventory-open.png");
        string closed = Path.Combine(RepoPaths.Artifacts, "playground-inventory-closed.png");
        using var run = new DrivenRun(["--level", "playground"], TestDisplay.Name!, log);
        Assert.True(run.WaitForLog("Play: playing as"), "no player was spawned\n" + run.Log);
        run.Focus();
        System.Threading.Thread.Sleep(1500);
        run.Capture(before);

        double opened = TapUntilChanged(run, before, open);
        Assert.True(opened >= 0.2, $"Tab changed {opened:P0} of the window\n{run.Log}");
        double shut = TapUntilChanged(run, open, closed);
        Assert.True(shut >= 0.2, $"Tab again changed {shut:P0} of the window\n{run.Log}");
        Assert.True(Changed(ImageFiles.Load(before), ImageFiles.Load(closed)) < 0.1, "closed, the window does not look as it did before");
        File.Delete(log);
    }

    /// <summary>
    /// Presses Tab and takes the window's picture into <paramref name="after"/>; a busy machine can drop a short press,
    /// so up to three times until a fifth of it differs from <paramref name="before"/>. The share that changed.
    /// </summary>
    private static double TapUntilChanged(DrivenRun run, string before, string after)
    {
        double changed = 0;
        for (int attempt = 0; attempt < 3 && changed < 0.2; attempt++)
        {
            run.Tap("Tab");
            System.Threading.Thread.Sleep(1000);
            run.Capture(after);
            changed = Changed(ImageFiles.Load(before), ImageFiles.Load(after));
        }

        return changed;
    }

    /// <summary>Share of the pixels that differ clearly between two pictures of the same size.</summary>
    private static double Changed(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int changed = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
        {
            int d = Math.Abs(a.pixels[i] - b.pixels[i]) + Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) + Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]);
            if (d > 40)
            {
                changed++;
            }
        }

        return changed / (a.pixels.Length / 4.0);
    }
}
