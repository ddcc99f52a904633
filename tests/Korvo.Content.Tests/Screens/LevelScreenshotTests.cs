/*
 * Renders each level in a window and judges the saved pictures by their colours, not by comparing
 * them with reference images. The Shots table drives the test: each scene gets one world, and each
 * of its shots sets a viewpoint and a time of day, renders 20 frames and saves the last. The check
 * in the table then returns null or a description of the problem. Frame times go to a text file
 * and are reported, not asserted.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Korvo.Content.Art;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// Draws each level from its viewpoints in a real window, saves the pictures to artifacts/ and checks each
/// shows a scene: many colours, and sky, grass or walls where the view should have them.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelScreenshotTests
{
    /// <summary>
    /// The green and sky pairs are the lowest and highest allowed shares of the picture, from 0 to
    /// 1. A null time of day means the normal day.
    /// </summary>
    private static readonly (string scene, string view, string file, Func<Texture2D, string?> check, float? timeOfDay)[] Shots =
    [
        (MarrowfenPlan.SceneName, "air", "marrowfen-air.png", img => Expect(img, green: (0.15, 0.9), sky: (0.05, 0.85)), null),
        (MarrowfenPlan.SceneName, "street", "marrowfen-street.png", img => Expect(img, green: (0.02, 0.8), sky: (0.05, 0.7)), null),
        (MarrowfenPlan.SceneName, "inside", "marrowfen-inside.png", img => Expect(img, green: (0, 0.3), sky: (0, 0.15)), null),
        (MarrowfenPlan.SceneName, "air", "marrowfen-dusk.png", Dusk, SkyGradients.Dusk),
        (StonecrossPlan.SceneName, "air", "stonecross-air.png", img => Expect(img, green: (0.2, 0.95), sky: (0.02, 0.7)), null),
        (StonecrossPlan.SceneName, "street", "stonecross-street.png", img => Expect(img, green: (0.02, 0.8), sky: (0.05, 0.7)), null),
    ];

    [DisplayFact]
    public void Each_level_viewpoint_draws_a_real_scene()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo content", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        var timing = new StringBuilder();
        var failures = new List<string>();
        // Distinct gives one world per scene, so a level loads once for all its shots.
        foreach (var scene in Shots.Select(s => s.scene).Distinct())
        {
            using var world = new World(scene, new ManualClock());
            var registry = RenderRegistry.Of(world);
            WorldScenes.RegisterAll(world);
            var frame = new RenderFrame();
            using (world.Enter())
            {
                world.Scenes.LoadScene(scene);
                world.Step(1f / 60f);
            }

            var layout = LevelGenerator.Get(WorldScenesPlans.Plan(scene)).layout;
            foreach (var shot in Shots.Where(s => s.scene == scene))
            {
                Assert.True(LevelScene.ShowViewpoint(world, layout, shot.view), $"{scene} has no viewpoint {shot.view}");
                // The shots of a scene share a world, so the time is set for each one; otherwise a
                // shot after dusk would inherit its sky.
                Assert.True(LevelScene.SetTimeOfDay(world, shot.timeOfDay ?? SkyLook.Day.timeOfDay, turnSun: shot.timeOfDay is not null));
                var path = Path.Combine(Artifacts.Folder, shot.file);
                // With the old picture gone, the File.Exists check below proves that this run
                // wrote one.
                File.Delete(path);
                var times = new List<double>();
                for (var i = 0; i < 20; i++)
                {
                    using (world.Enter())
                    {
                        world.Step(1f / 60f);
                    }

                    registry.BuildFrame(frame);
                    // The screenshot is requested before the last of the 20 frames is rendered, so
                    // that frame is the one saved.
                    if (i == 19)
                    {
                        renderer.RequestScreenshot(path);
                    }

                    // Only Render is timed; stepping the world and building the frame stay outside
                    // the measurement.
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    renderer.Render(frame);
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }

                times.Sort();
                // With 20 sorted times the index is 10, the upper of the two middle values. The
                // draw calls and triangles are those of the last frame.
                timing.AppendLine(CultureInfo.InvariantCulture, $"{shot.file}: {times[times.Count / 2]:F1} ms median, {frame.drawCalls} draw calls, {frame.triangles} triangles");
                Assert.True(File.Exists(path), $"no screenshot {path}");
                var image = ImageFiles.Load(path);
                if (shot.check(image) is { } problem)
                {
                    // Problems are collected rather than asserted here, so one bad picture does
                    // not stop the remaining shots or the timing file.
                    failures.Add($"{shot.file}: {problem}");
                }
            }
        }

        File.WriteAllText(Path.Combine(Artifacts.Folder, "level-frame-times.txt"), timing.ToString());
        Assert.Empty(failures);
    }

    /// <summary>Dusk: many colours, warm (red over blue on average) and darker than the day.</summary>
    private static string? Dusk(Texture2D image)
    {
        if (ImageCheck.DistinctColours(image) < 60)
        {
            return "too few colours";
        }

        var (r, g, b) = ImageCheck.Mean(image);
        if (r <= b)
        {
            return $"not warm: mean red {r:F2}, blue {b:F2}";
        }

        // The limit applies to the average of the three channel means: 0.5, 0.45 and 0.4 give 0.45
        // and pass, while 0.7, 0.65 and 0.6 give 0.65 and are too bright.
        return (r + g + b) / 3f > 0.62f ? $"too bright for dusk: {(r + g + b) / 3f:F2}" : null;
    }

    /// <summary>
    /// Returns the first problem found, in the order colours, green, sky, or null when all three
    /// pass. The limits themselves are allowed: with green from 0.02 to 0.8, a share of 0.02 passes
    /// and 0.01 fails.
    /// </summary>
    private static string? Expect(Texture2D image, (double min, double max) green, (double min, double max) sky)
    {
        var colours = ImageCheck.DistinctColours(image);
        if (colours < 60)
        {
            return $"only {colours} colours";
        }

        var g = ImageCheck.Share(image, ImageCheck.IsGreen);
        if (g < green.min || g > green.max)
        {
            return $"green share {g:P0} outside {green.min:P0}..{green.max:P0}";
        }

        var s = ImageCheck.Share(image, ImageCheck.IsSky);
        return s < sky.min || s > sky.max ? $"sky share {s:P0} outside {sky.min:P0}..{sky.max:P0}" : null;
    }
}
