using System;
using System.Collections.Generic;
using Korvo.Content.Levels;
using Korvo.Engine.Core;
using Korvo.Game.Network;

namespace Korvo.Content.Scenes;

/// <summary>Registers the playable levels (and the model gallery) with a world's scene manager by their scene names.</summary>
public static class WorldScenes
{
    /// <summary>Stonecross played for survival: the player's character and the placed objects are saved.</summary>
    public const string StonecrossSurvival = StonecrossPlan.SceneName + "-survival";

    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var marrowfen = MarrowfenPlan.Create();
        world.Scenes.Register(marrowfen.name, w => Build(w, marrowfen, SkyLook.Day));
        var stonecross = StonecrossPlan.Create();
        GalleryScene.Register(world);
        SkyLook valley = SkyLook.Day with { fogStart = 120f, fogEnd = 700f, farClip = 900f };
        world.Scenes.Register(stonecross.name, w => Build(w, stonecross, valley));
        world.Scenes.Register(StonecrossSurvival, w => Build(w, stonecross, valley, survival: true));
    }

    /// <summary>The level, and when a game is on, the play in it (the level's own build is most of the wait).</summary>
    private static IEnumerable<float> Build(World world, LevelPlan plan, SkyLook look, bool survival = false)
    {
        GameNetwork? game = LevelPlay.GameOf(world);
        float share = game is null ? 1f : 0.8f;
        foreach (float p in LevelScene.Build(world, plan, look))
        {
            yield return p * share;
        }

        if (game is null)
        {
            yield break;
        }

        foreach (float p in LevelPlay.Install(world, plan, game, survival))
        {
            yield return share + ((1f - share) * p);
        }
    }
}
