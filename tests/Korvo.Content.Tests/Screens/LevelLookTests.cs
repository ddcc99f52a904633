/*
 * Loads one village level into a world with a manual clock and photographs it from named
 * viewpoints at chosen times of day. The local Shot function does the shared work: it places the
 * camera, sets the hour, steps and renders a few frames, then loads the saved picture back. The
 * four pictures are then judged by colour shares and mean brightness, with dusk measured against
 * noon from the same viewpoint.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Korvo.Content.Art;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// The largest village's main street at noon and at dusk, a furnished room and the shore, drawn at 1920×1080
/// in a real window: each picture saved to artifacts/ and checked for what it should show.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelLookTests
{
    [DisplayFact]
    public void Village_interior_and_shore_look_like_what_they_are()
    {
        using var window = RaylibWindow.Open(1920, 1080, "Korvo look", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World(MarrowfenPlan.SceneName, new ManualClock());
        var registry = RenderRegistry.Of(world);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        WorldScenes.RegisterAll(world);
        // The scene is loaded and stepped once inside the world's scope, before Shot looks for a
        // viewpoint in it.
        using (world.Enter())
        {
            world.Scenes.LoadScene(MarrowfenPlan.SceneName);
            world.Step(1f / 60f);
        }

        var layout = LevelGenerator.Get(MarrowfenPlan.Create()).layout;
        Texture2D Shot(string view, float time, string file)
        {
            Assert.True(LevelScene.ShowViewpoint(world, layout, view), $"no viewpoint {view}");
            // Every shot sets its own hour, since the world is shared and would otherwise keep the
            // previous shot's time.
            Assert.True(LevelScene.SetTimeOfDay(world, time, turnSun: true));
            var path = Path.Combine(Artifacts.Folder, file);
            // A picture left by an earlier run would satisfy the existence check, so it goes
            // first.
            File.Delete(path);
            var frame = new RenderFrame();
            // Twelve steps are drawn after the view and hour change, and only the last is
            // captured.
            for (var i = 0; i < 12; i++)
            {
                using (world.Enter())
                {
                    world.Step(1f / 60f);
                }

                registry.BuildFrame(frame);
                if (i == 11)
                {
                    renderer.RequestScreenshot(path);
                }

                renderer.Render(frame);
            }

            Assert.True(File.Exists(path), $"no screenshot {path}");
            var image = ImageFiles.Load(path);
            Assert.Equal((1920, 1080), (image.width, image.height));
            Assert.True(ImageCheck.DistinctColours(image) >= 80, $"{file}: too few colours");
            return image;
        }

        var noon = Shot("village", Korvo.Game.Extras.RoundDaylight.Hours[1], "village-street-noon-1080.png");
        var dusk = Shot("village", SkyGradients.Dusk, "village-street-dusk-1080.png");
        var inside = Shot("inside", Korvo.Game.Extras.RoundDaylight.Hours[1], "furnished-interior-1080.png");
        var shore = Shot("shore", Korvo.Game.Extras.RoundDaylight.Hours[1], "shore-1080.png");

        // Bounded on both sides: under 3% sky suggests a blocked view, over 70% a street that is
        // hardly in the picture.
        Assert.InRange(ImageCheck.Share(noon, ImageCheck.IsSky), 0.03, 0.7);
        var (nr, ng, nb) = ImageCheck.Mean(noon);
        var (dr, dg, db) = ImageCheck.Mean(dusk);
        // Compares summed channel means: if noon adds up to 1.5, dusk must stay below 1.275.
        Assert.True(dr + dg + db < (nr + ng + nb) * 0.85f, "dusk is not darker than noon");
        Assert.True(dr > db, "dusk is not warm");
        Assert.True(ImageCheck.Share(inside, ImageCheck.IsSky) < 0.1, "the room shows mostly sky");
        // The sea fills much of the lower half of the shore's picture.
        Assert.True(ImageCheck.Share(shore, IsWater, 0, 540, 1920, 1080) > 0.15, "no sea below the horizon");
    }

    /// <summary>
    /// Green may exceed blue by less than 0.05, so a greenish sea such as (0.2, 0.45, 0.42) passes.
    /// A blue sky like (0.5, 0.7, 0.9) passes too, which is why the caller counts only the
    /// picture's lower half.
    /// </summary>
    private static bool IsWater(Color c) => c.b > c.r + 0.1f && c.b > 0.35f && c.g < c.b + 0.05f;
}
