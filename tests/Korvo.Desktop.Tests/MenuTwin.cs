using Korvo.Content;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The main menu built headless beside a window test, at the program's window size (the registry's default
/// 1280×720), so the test clicks where the layout puts things rather than at fixed pixels.
/// </summary>
internal static class MenuTwin
{
    private const float Frame = 1f / 60f;

    /// <summary>From a profile holding one character (the menu opens at home), or from a first start.</summary>
    public static World Build(bool withCharacter = true)
    {
        var world = new World("twin", new ManualClock());
        var store = new MemoryPreferenceStore();
        if (withCharacter)
        {
            store.SetString(Korvo.Game.Save.PlayerSave.CharactersKey, ",AB-1-2");
            store.SetString(Korvo.Game.Save.PlayerSave.CharacterPrefix + "AB-1-2", ProgramRun.CharacterName);
        }

        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        Settle(world);
        return world;
    }

    /// <summary>Half a second of frames: panels finish opening.</summary>
    public static void Settle(World world)
    {
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
    }
}
