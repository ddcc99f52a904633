using System;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Core;

namespace Korvo.Content.Scenes;

/// <summary>
/// The main menu, which is also the lobby: the title scene's island slowly orbiting behind the menu's panels,
/// the managers that live for the whole run (made the first time), and the registry filled last.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "mainmenu";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        BuildBackdrop(world);
        PersistentManagers.Ensure(world);
        MainMenuLayout.Build(world);
        new GameObject("Registry").AddComponent<KorvoManager>();
    }

    /// <summary>The island of the title scene without its title, seen from a little higher and closer.</summary>
    private static void BuildBackdrop(World world)
    {
        TitleScene.Build(world);

        // The menu draws its own title. (While this scene is built again, the old copy's objects still exist.)
        foreach (TitleScreen title in world.FindObjectsOfType<TitleScreen>())
        {
            EngineObject.DestroyImmediate(title.gameObject);
        }
        foreach (TitleCameraOrbit orbit in world.FindObjectsOfType<TitleCameraOrbit>())
        {
            orbit.distance = 84f;
            orbit.height = 30f;
            orbit.speed = 2f;
            orbit.Place();
        }
        RenderSettings settings = RenderRegistry.Of(world).settings;
        settings.fogStartDistance = 70f;
    }
}
