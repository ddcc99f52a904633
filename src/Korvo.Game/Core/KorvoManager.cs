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
        registry.gameNetwork = Find<GameNetwork>(world);
        registry.gameManager = Find<GameManager>(world);
        registry.characterManager = Find<CharacterManager>(world);
        registry.itemManager = Find<ItemManager>(world);
        registry.itemCraftManager = Find<ItemCrafterManager>(world);
        registry.playerManager = Find<PlayerManager>(world);
        registry.playerSave = Find<PlayerSave>(world);
        registry.levelManager = Find<LevelManager>(world);
        registry.aiManager = Find<AIManager>(world);
        registry.Hud = Find<PlayerHUDCanvas>(world);
        registry.GameKeyVersion = world.Application.version;
    }

    private static T? Find<T>(World world) where T : Component
    {
        T? found = world.FindObjectOfType<T>(includeInactive: true);
        return found.IsAlive() ? found : null;
    }
}
