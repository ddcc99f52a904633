using System;
using Korvo.Content.Levels;
using Korvo.Engine.Core;

namespace Korvo.Content.Scenes;

/// <summary>Registers the playable levels (and the model gallery) with a world's scene manager by their scene names.</summary>
public static class WorldScenes
{
    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var marrowfen = MarrowfenPlan.Create();
        world.Scenes.Register(marrowfen.name, w => LevelScene.Build(w, marrowfen, SkyLook.Day));
        var stonecross = StonecrossPlan.Create();
        GalleryScene.Register(world);
        world.Scenes.Register(stonecross.name, w => LevelScene.Build(w, stonecross, SkyLook.Day with { fogStart = 120f, fogEnd = 700f, farClip = 900f }));
    }
}
