using System;
using Korvo.Engine.Core;

namespace Korvo.Content.Scenes;

/// <summary>Registers every scene the content provides with a world's scene manager.</summary>
public static class ContentScenes
{
    /// <summary>The scene the program shows first.</summary>
    public const string StartScene = MainMenuScene.Name;

    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        TitleScene.Register(world);
        MainMenuScene.Register(world);
        PlaygroundScene.Register(world);
    }

    /// <summary>
    /// The scene to show first: a scene that can be played at once (the test range) when <paramref name="level"/>
    /// names one, else the start scene (other levels are started from the menu).
    /// </summary>
    public static string FirstScene(string? level) =>
        string.Equals(level, PlaygroundScene.Name, StringComparison.OrdinalIgnoreCase) ? PlaygroundScene.Name : StartScene;
}
