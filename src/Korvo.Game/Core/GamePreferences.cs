using Korvo.Engine.Core;
using Korvo.Engine.Storage;

namespace Korvo.Game.Core;

/// <summary>
/// The current world's preference store. The program installs the profile's store; a world without one (a
/// headless test) gets an in-memory store so saving never fails for lack of a file.
/// </summary>
public static class GamePreferences
{
    public static IPreferenceStore Store
    {
        get
        {
            World world = World.Current ?? throw new System.InvalidOperationException("Preferences are read inside a world step or world.Enter().");
            return world.Services.GetOrCreate<IPreferenceStore>(static () => new MemoryPreferenceStore());
        }
    }
}
