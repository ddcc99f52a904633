/*
 * Checks the generated pictures for levels, items and character looks by measuring their pixels.
 * Each picture is written to the artifacts folder before its pixels are measured, so a failed run
 * leaves it there to look at. The measures are coarse, namely shares of covered pixels and counts
 * of distinct colours, so the art can change without breaking the tests as long as it is neither
 * blank, flat nor monochrome.
 */
using System;
using System.IO;
using System.Linq;
using Korvo.Content.Art.Icons;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Icons;

public class IconTests
{
    /// <summary>
    /// Creates the directory on first use; when it exists already, CreateDirectory does nothing.
    /// </summary>
    private static string Folder
    {
        get
        {
            var path = Path.Combine(Artifacts.Folder, "icons");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    [Fact]
    public void Level_presets_name_registered_scenes_and_carry_painted_maps()
    {
        var presets = LevelPresets.Create();
        // The comparison of the two icons at the end relies on this count.
        Assert.Equal(2, presets.Length);
        using var world = new World("presets", new ManualClock());
        WorldScenes.RegisterAll(world);
        foreach (var preset in presets)
        {
            Assert.False(string.IsNullOrWhiteSpace(preset.LevelName));
            Assert.True(preset.Detail.Length > 20);
            // A preset names its scene by text only, so the name must be one that RegisterAll has
            // registered.
            Assert.True(world.Scenes.IsRegistered(preset.SceneName), preset.SceneName);
            var icon = preset.Icon!;
            PngFile.Write(icon, Path.Combine(Folder, $"level-{preset.SceneName}.png"));
            Assert.True(ImageCheck.DistinctColours(icon) > 40, $"{preset.LevelName}: a flat picture");
            // The rounded corners are see-through, the middle is not.
            Assert.Equal(0f, icon.GetPixel(0, 0).a);
            Assert.Equal(1f, icon.GetPixel(icon.width / 2, icon.height / 2).a);
        }

        Assert.NotEqual(presets[0].Icon!.pixels, presets[1].Icon!.pixels);
    }

    [Fact]
    public void Every_item_and_look_gets_a_picture_of_itself_on_a_clear_ground()
    {
        foreach (var kind in Enum.GetValues<ItemKind>())
        {
            var icon = ModelIcons.Item(kind);
            PngFile.Write(icon, Path.Combine(Folder, $"item-{kind}.png"));
            var covered = ImageCheck.Share(icon, c => c.a > 0.5f);
            // At least 3% of the picture must be covered, so it is not blank, and at most 90%, so
            // some clear ground remains.
            Assert.InRange(covered, 0.03, 0.9);
            Assert.True(ImageCheck.DistinctColours(icon) >= 3, $"{kind}: a silhouette without shading");
        }

        foreach (var look in CharacterLooks.All)
        {
            var portrait = ModelIcons.Portrait(look);
            PngFile.Write(portrait, Path.Combine(Folder, $"look-{look.name}.png"));
            // The jacket colour shows in the lower part of the portrait.
            var jacket = ImageCheck.Share(portrait, c => Close(c, look.jacket, 0.25f));
            Assert.True(jacket > 0.02, $"{look.name}: jacket covers {jacket:P1}");
        }

        Assert.NotEqual(ModelIcons.Portrait(CharacterLooks.Scout).pixels, ModelIcons.Portrait(CharacterLooks.Medic).pixels);
    }

    /// <summary>
    /// Matches a colour whatever its shading. The red to green ratios must be close, and b's green
    /// is scaled to a's brightness before comparing. For b = (0.4, 0.2, 0.2) and a half as bright,
    /// (0.2, 0.1, 0.1), both ratios are 2 and the scaled green is 0.1, so they match. The floor of
    /// 0.01 prevents division by zero on black.
    /// </summary>
    private static bool Close(Color a, Color b, float within) =>
        a.a > 0.5f && MathF.Abs((a.r / MathF.Max(a.g, 0.01f)) - (b.r / MathF.Max(b.g, 0.01f))) < within * 2f
        && MathF.Abs(a.g - (b.g * (a.r + a.g + a.b) / MathF.Max(b.r + b.g + b.b, 0.01f))) < within;
}
