/*
 * Starts the program through ProgramRun and judges it by what it leaves behind: exit code,
 * standard error, a log or a screenshot. The first test needs a display and reads the image back
 * pixel by pixel; the others pass a null display and can run without one. Output files that a test
 * checks are deleted before the run, so a stale one from an earlier run cannot make it pass.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Engine.Raylib;

namespace Korvo.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class TitleSceneWindowTests
{
    [WindowFact]
    public void Screenshot_of_the_title_scene_shows_a_scene_and_the_title()
    {
        var path = Path.Combine(RepoPaths.Artifacts, "title-scene.png");
        File.Delete(path);
        var run = ProgramRun.Start(["--screenshot", path, "--frames", "30"], TestDisplay.Name);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(path), "no screenshot written");

        var image = ImageFiles.Load(path);
        Assert.Equal((1280, 720), (image.width, image.height));

        // Not one colour (nor a handful, as a cleared or failed frame would be).
        var colours = new HashSet<int>();
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                // Pixels lie row by row, four bytes each, so (x, y) starts at (y * width + x) * 4;
                // the fourth byte is not read.
                var i = ((y * image.width) + x) * 4;
                colours.Add((image.pixels[i] << 16) | (image.pixels[i + 1] << 8) | image.pixels[i + 2]);
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the frame");

        // The title is near-white over a sky that is not: its region must hold a fair share of such pixels.
        var cx = (int)(TitleScreen.TitleCenter.X * image.width);
        var cy = (int)(TitleScreen.TitleCenter.Y * image.height);
        var halfW = (int)(image.width * 0.2f);
        // TitleSize counts in pixels of a 720-line frame, so it is scaled by the real height; 0.45
        // of it each way covers 90 % of the title's height.
        var halfH = (int)(TitleScreen.TitleSize * 0.45f * image.height / 720f);
        int white = 0, total = 0;
        for (var y = cy - halfH; y < cy + halfH; y++)
        {
            for (var x = cx - halfW; x < cx + halfW; x++)
            {
                var i = ((y * image.width) + x) * 4;
                total++;
                if (image.pixels[i] > 235 && image.pixels[i + 1] > 235 && image.pixels[i + 2] > 225)
                {
                    white++;
                }
            }
        }

        // The lower bound proves text is there; the upper one rejects a region that is simply
        // white. Without the cast, integer division would give 0 for any share below 1.
        Assert.InRange(white / (double)total, 0.08, 0.8);

        // The same test outside the title (a band near the bottom) finds no such text.
        var below = Enumerable.Range(0, image.width).Count(x =>
        {
            var i = (((image.height - 60) * image.width) + x) * 4;
            return image.pixels[i] > 235 && image.pixels[i + 1] > 235 && image.pixels[i + 2] > 225;
        });
        // At 1280 pixels wide, the row 60 above the bottom edge may hold at most 127 near-white
        // pixels.
        Assert.True(below < image.width / 10, $"{below} near-white pixels in a row of sea");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        var run = ProgramRun.Start(["--frames", "1"], display: null);
        Assert.Equal(1, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one non-empty line is accepted, so a stack trace on standard error fails the
        // test too.
        var line = Assert.Single(lines);
        Assert.Contains("No display found", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_world_for_the_frames_asked_without_a_display()
    {
        var log = Path.Combine(RepoPaths.Artifacts, "headless-run.log");
        File.Delete(log);
        var run = ProgramRun.Start(["--headless", "--frames", "20", "--log", log], display: null);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var text = File.ReadAllText(log);
        Assert.Contains("starting (headless)", text, StringComparison.Ordinal);
        Assert.Contains("Korvo stopped", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--join", "10.0.0.1:99999")]
    [InlineData("--host", "--join", "10.0.0.1")]
    [InlineData("--bots", "-1")]
    [InlineData("--matchmaker", "ftp://rooms")]
    [InlineData("--host", "--password", "secret")]
    [InlineData("--host", "--matchmaker", "http://127.0.0.1:9", "--password", "a", "--password", "b")]
    [InlineData("--room", "Duo", "--join", "127.0.0.1")]
    [InlineData("--password", "secret")]
    [InlineData("--host", "--port", "0")]
    [InlineData("--ready")]
    [InlineData("--window-size", "1920")]
    [InlineData("--window-size", "100x100")]
    public void Bad_arguments_give_a_message_and_exit_code_2(params string[] args)
    {
        var run = ProgramRun.Start(args, display: null);
        // Code 2 sets a refused command line apart from the 1 expected for a missing display. No
        // display is given here either, so the arguments must be refused before one is looked for.
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("Korvo: ", run.Stderr, StringComparison.Ordinal);
    }
}
