using System;
using System.Collections.Generic;
using System.IO;
using Korvo.Engine.Raylib;

namespace Korvo.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class MainMenuWindowTests
{
    /// <summary>The menu is laid out at 1280×720 and scaled to the window, so the checks scale with it.</summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_program_opens_on_the_main_menu_drawn_over_the_island(int width, int height)
    {
        var path = Path.Combine(RepoPaths.Artifacts, $"main-menu-{width}x{height}.png");
        File.Delete(path);
        var run = ProgramRun.Start(["--screenshot", path, "--frames", "60", "--window-size", $"{width}x{height}"], TestDisplay.Name);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var image = ImageFiles.Load(path);
        Assert.Equal((width, height), (image.width, image.height));

        // A scene with many colours behind the menu, not a cleared frame.
        var colours = new HashSet<int>();
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                var i = ((y * image.width) + x) * 4;
                colours.Add((image.pixels[i] << 16) | (image.pixels[i + 1] << 8) | image.pixels[i + 2]);
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the frame");

        // The home card: the amber main button sits in it, and the card around it is dark.
        var s = width / 1280f;
        var amber = Count(image, s, 470, 412, 800, 442, (r, g, b) => r > 215 && g is > 140 and < 200 && b < 100);
        Assert.True(amber > 0.7, $"{amber:P0} of the main button is amber");
        var dark = Count(image, s, 440, 250, 840, 290, (r, g, b) => r + g + b < 240);
        Assert.True(dark > 0.6, $"{dark:P0} of the card's top is dark");

        // Light caption text on the dark buttons below it.
        var light = Count(image, s, 470, 460, 810, 660, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.InRange(light, 0.01, 0.3);
    }

    [Theory]
    [InlineData(new[] { "--host", "--level", "atlantis" }, "Host Game", "Cannot host: there is no level \"atlantis\"")]
    [InlineData(new[] { "--join", "127.0.0.1:9" }, "Connect Game", "Connecting to IP : 127.0.0.1")]
    public void The_command_line_takes_the_menus_own_path_headless(string[] options, string first, string then)
    {
        var log = Path.Combine(RepoPaths.Artifacts, "launch-" + options[0].TrimStart('-') + ".log");
        File.Delete(log);
        var run = ProgramRun.Start(["--headless", "--frames", "20", "--log", log, .. options], display: null);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var text = File.ReadAllText(log);
        var at = text.IndexOf(first, StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        Assert.True(text.IndexOf(then, at, StringComparison.Ordinal) > at, text);
    }

    /// <summary>Share of the pixels in a box given at 1280×720 and scaled by <paramref name="scale"/> that pass <paramref name="test"/>.</summary>
    private static double Count(Korvo.Engine.Rendering.Texture2D image, float scale, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = (int)(y0 * scale); y < (int)(y1 * scale); y += 2)
        {
            for (var x = (int)(x0 * scale); x < (int)(x1 * scale); x += 2)
            {
                var i = ((y * image.width) + x) * 4;
                total++;
                if (test(image.pixels[i], image.pixels[i + 1], image.pixels[i + 2]))
                {
                    hits++;
                }
            }
        }

        return hits / (double)total;
    }
}
