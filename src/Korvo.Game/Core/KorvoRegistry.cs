/*
 * Holds one world's shared references, created on first use by KorvoManager, whose Awake fills the
 * entries except NetworkGameplay. A manager not found in the loaded scenes leaves its entry null,
 * so readers test an entry before using it.
 */
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

namespace Korvo.Game.Core;

/// <summary>One world's entries of the <see cref="Korvo"/> registry; every entry may be empty.</summary>
public sealed class KorvoRegistry
{
    public AIManager? aiManager;
    public GameNetwork? gameNetwork;
    public GameManager? gameManager;
    public CharacterManager? characterManager;
    public ItemManager? itemManager;
    public ItemCrafterManager? itemCraftManager;
    public PlayerManager? playerManager;
    public PlayerSave? playerSave;
    public LevelManager? levelManager;
    public PlayerHUDCanvas? Hud;
    public string GameKeyVersion = string.Empty;
    public NetworkGameplayManager? NetworkGameplay;
}
