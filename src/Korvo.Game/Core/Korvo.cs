using Korvo.Engine.Core;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

// The registry sits in the root game namespace so every game folder names it plainly as `Korvo`.
namespace Korvo.Game;

/// <summary>
/// The scene's single managers, reached by every part of the game. Entries belong to the world that is current
/// (one device), so a host and its clients stepped in one process each see their own managers. Any entry may
/// be empty: test it before use.
/// </summary>
public static class Korvo
{
    /// <summary>The current world's registry; a world gets an empty one the first time it is asked.</summary>
    public static KorvoRegistry Registry
    {
        get
        {
            World world = World.Current ?? throw new System.InvalidOperationException("The Korvo registry is read inside a world step or world.Enter().");
            return world.Services.GetOrCreate(static () => new KorvoRegistry());
        }
    }

    public static AIManager? aiManager { get => Registry.aiManager; set => Registry.aiManager = value; }

    public static GameNetwork? gameNetwork { get => Registry.gameNetwork; set => Registry.gameNetwork = value; }

    public static GameManager? gameManager { get => Registry.gameManager; set => Registry.gameManager = value; }

    public static CharacterManager? characterManager { get => Registry.characterManager; set => Registry.characterManager = value; }

    public static ItemManager? itemManager { get => Registry.itemManager; set => Registry.itemManager = value; }

    public static ItemCrafterManager? itemCraftManager { get => Registry.itemCraftManager; set => Registry.itemCraftManager = value; }

    public static PlayerManager? playerManager { get => Registry.playerManager; set => Registry.playerManager = value; }

    public static PlayerSave? playerSave { get => Registry.playerSave; set => Registry.playerSave = value; }

    public static LevelManager? levelManager { get => Registry.levelManager; set => Registry.levelManager = value; }

    public static PlayerHUDCanvas? Hud { get => Registry.Hud; set => Registry.Hud = value; }

    public static string GameKeyVersion { get => Registry.GameKeyVersion; set => Registry.GameKeyVersion = value ?? string.Empty; }

    public static NetworkGameplayManager? NetworkGameplay { get => Registry.NetworkGameplay; set => Registry.NetworkGameplay = value; }
}
