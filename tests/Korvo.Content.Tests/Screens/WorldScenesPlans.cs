/*
 * Maps a level's scene name to the plan its Create method returns, and throws ArgumentException
 * for any other name.
 */
using System;
using Korvo.Content.Levels;

namespace Korvo.Content.Tests.Screens;

internal static class WorldScenesPlans
{
    public static LevelPlan Plan(string scene) => scene switch
    {
        MarrowfenPlan.SceneName => MarrowfenPlan.Create(),
        StonecrossPlan.SceneName => StonecrossPlan.Create(),
        _ => throw new ArgumentException($"no level {scene}", nameof(scene)),
    };
}
