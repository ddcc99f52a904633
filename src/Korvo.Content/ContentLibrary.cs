using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Game.UI.Options;

namespace Korvo.Content;

/// <summary>Everything the content gives a world before its first scene: scenes and text resources.</summary>
public static class ContentLibrary
{
    public static void Install(World world)
    {
        ContentScenes.RegisterAll(world);
        WorldScenes.RegisterAll(world);
        ContentResources.RegisterAll(world);

        // The player's settings (language, volumes, keys) are in place before the first screen is built.
        GameOptions.Of(world);
    }
}
