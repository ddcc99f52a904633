using System;
using System.Collections.Generic;
using System.Diagnostics;
using Korvo.Content.Art;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;

namespace Korvo.Bench.Render;

/// <summary>
/// Whole frames of "marrowfen" drawn in a real window (no antialiasing) from fixed viewpoints: air, street and
/// inside at 1280×720, then the same and a street in the heart of the largest village at 1920×1080; the median
/// of 300 frames each, with the draw calls and triangles of the last. It needs a display (an X server or Xvfb).
/// </summary>
public static class RenderBenchmark
{
    private const int FramesPerView = 300;

    public static IReadOnlyList<Figure> Run()
    {
        var figures = new List<Figure>();
        figures.AddRange(RunAt(1280, 720, string.Empty, ["air", "street", "inside"]));
        figures.AddRange(RunAt(1920, 1080, "_1080", ["air", "street", "inside", "village"]));
        return figures;
    }

    private static List<Figure> RunAt(int width, int height, string suffix, string[] views)
    {
        // A window opened right after another closed is now and then refused on a loaded machine: try again.
        RaylibWindow? opened = null;
        string? error = null;
        for (int attempt = 0; attempt < 3 && opened is null; attempt++)
        {
            if (attempt > 0)
            {
                System.Threading.Thread.Sleep(1000);
            }
            opened = RaylibWindow.Open(width, height, "Korvo render benchmark", hidden: false, antialias: false, out error);
        }
        using var window = opened;
        if (window is null)
        {
            throw new InvalidOperationException($"render benchmark needs a display: {error}");
        }
        using var renderer = new RaylibRenderer();
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        var registry = RenderRegistry.Of(world);
        // The frame is laid out for the window's size (the registry's default is 1280×720).
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        WorldScenes.RegisterAll(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(MarrowfenPlan.SceneName);
            world.Step(1f / 60f);
        }
        LevelLayout layout = LevelGenerator.Get(MarrowfenPlan.Create()).layout;
        var frame = new RenderFrame();
        var figures = new List<Figure>();
        foreach (string view in views)
        {
            if (!LevelScene.ShowViewpoint(world, layout, view))
            {
                throw new InvalidOperationException($"marrowfen has no viewpoint '{view}'");
            }
            LevelScene.SetTimeOfDay(world, SkyLook.Day.timeOfDay, turnSun: false);
            var times = new List<double>(FramesPerView);
            var watch = new Stopwatch();
            for (int i = 0; i < FramesPerView + 30; i++)
            {
                watch.Restart();
                using (world.Enter())
                {
                    world.Step(1f / 60f);
                }
                registry.BuildFrame(frame);
                renderer.Render(frame);
                // The first frames of a view upload meshes; they are not part of the steady frame time.
                if (i >= 30)
                {
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            times.Sort();
            figures.Add(new Figure($"frame_ms_{view}{suffix}", times[times.Count / 2], "ms"));
            Console.WriteLine($"{view}{suffix} ({width}x{height}): {frame.drawCalls} draw calls, {frame.triangles} triangles");
        }
        return figures;
    }
}
