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
    }
}
