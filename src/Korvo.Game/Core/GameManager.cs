using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.AI;
using Korvo.Game.Characters;

namespace Korvo.Game.Core;

/// <summary>
/// The local user's identity and play flags for the whole run (it survives scene loads), plus level loading,
/// leaving and restarting a game.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string UserNameKey = "user_name";

    public string UserName = string.Empty;
    public string Team = string.Empty;
    public string UserID = string.Empty;
    public string CharacterKey = string.Empty;
    public int PlayerNetID = -1;
    /// <summary>Computer players of the next round; setting it counts as the player's choice (see <see cref="SoloField"/>).</summary>
    public int BotNumber
    {
        get => _botNumber;
        set
        {
            _botNumber = value;
            BotNumberChosen = true;
        }
    }

    private int _botNumber = 1;

    /// <summary>The most computer players the chosen level holds.</summary>
    public int BotMax = 20;

    /// <summary>Set once the player picks a number: until then a solo round has the level's full field.</summary>
    public bool BotNumberChosen;

    [System.NonSerialized]
    public SceneLoadOperation? loadingScene;

    /// <summary>
    /// PlayerInputController reads this to allow the menu and scoreboard; no method of this class
    /// sets it.
    /// </summary>
    public bool IsPlaying;
    public bool IsBattleStart;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => UserName = GamePreferences.Store.GetString(UserNameKey, string.Empty);

    /// <summary>
    /// The player's choice of computer players, kept between 0 and the level's cap; returns what was kept.
    /// </summary>
    public int ChooseBots(int wanted)
    {
        BotNumber = System.Math.Clamp(wanted, 0, BotMax);
        return BotNumber;
    }

    /// <summary>A level was chosen: its cap applies.</summary>
    public void LevelChosen(int botMax)
    {
        BotMax = System.Math.Max(0, botMax);
        _botNumber = System.Math.Min(_botNumber, BotMax);
    }

    /// <summary>The number a solo round plays with: the player's choice, or else the level's full field.</summary>
    public int SoloField() => BotNumberChosen ? _botNumber : BotMax;

    /// <summary>A solo round starts: without a choice of the player's it has the full field (and is no choice).</summary>
    public void UseSoloField() => _botNumber = SoloField();

    /// <summary>
    /// A changed UserName is lost after the run unless this is called, because assigning the field
    /// stores nothing.
    /// </summary>
    public void UpdateProfile() => GamePreferences.Store.SetString(UserNameKey, UserName);

    /// <summary>
    /// Keeps only the latest load operation; a second call replaces the reference to the first.
    /// </summary>
    public void StartLoadLevel(string level) => loadingScene = CurrentWorld.Scenes.LoadSceneAsync(level, LoadSceneMode.Single);

    /// <summary>
    /// Resets only the player manager: unlike QuitGame, it makes no disconnect call and leaves the
    /// AI targets alone.
    /// </summary>
    public void RestartGame() => Korvo.playerManager?.Reset();

    /// <summary>Leaves the current game: chat, player manager, network, then the AI targets.</summary>
    public void QuitGame()
    {
        Match.NetworkGameplayManager? gameplay = Korvo.NetworkGameplay;
        if (gameplay.IsAlive())
        {
            if (gameplay.chatLog.IsAlive())
            {
                gameplay.chatLog.Clear();
            }
        }
        PlayerManager? playerManager = Korvo.playerManager;
        if (playerManager.IsAlive())
        {
            playerManager.SaveNow();
            playerManager.Reset();
        }
        Network.GameNetwork? network = Korvo.gameNetwork;
        if (network.IsAlive())
        {
            network.Disconnect();
        }
        AIManager? aiManager = Korvo.aiManager;
        if (aiManager.IsAlive())
        {
            foreach (TargetCollector? collector in aiManager.TargetList.Values)
            {
                collector?.Clear();
            }
            aiManager.TargetList.Clear();
            aiManager.TargetList = new Dictionary<string, TargetCollector?>();
        }
    }
}
