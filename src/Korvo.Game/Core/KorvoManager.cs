using Korvo.Engine.Core;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

namespace Korvo.Game.Core;

/// <summary>Fills the registry with the managers of the loaded scenes when it is created; nothing else.</summary>
public sealed class KorvoManager : Behaviour
{
    protected override void Awake()
    {
        World world = CurrentWorld;
        KorvoRegistry registry = world.Services.GetOrCreate(static () => new KorvoRegistry());
        registry.gameNetwork = Find<GameNetwork>();
        registry.gameManager = Find<GameManager>();
        registry.characterManager = Find<CharacterManager>();
        registry.itemManager = Find<ItemManager>();
        registry.itemCraftManager = Find<ItemCrafterManager>();
        registry.playerManager = Find<PlayerManager>();
        registry.playerSave = Find<PlayerSave>();
        registry.levelManager = Find<LevelManager>();
        registry.aiManager = Find<AIManager>();
        registry.Hud = Find<PlayerHUDCanvas>();
        registry.GameKeyVersion = world.Application.version;
    }

    /// <summary>
    /// A manager of this scene first, then one kept across loads, then any: while a scene is built the one it
    /// replaces still stands, and its managers must not be taken for the new scene's.
    /// </summary>
    private T? Find<T>() where T : Component
    {
        Scene? own = gameObject.scene;
        T? kept = null;
        T? other = null;
        foreach (T found in CurrentWorld.FindObjectsOfType<T>(includeInactive: true))
        {
            if (!found.IsAlive())
            {
                continue;
            }

            Scene? scene = found.gameObject.scene;
            if (scene == own)
            {
                return found;
            }

            if (scene?.name == SceneManager.KeepSceneName)
            {
                kept ??= found;
            }
            else
            {
                other ??= found;
            }
        }

        return kept ?? other;
    }
}
