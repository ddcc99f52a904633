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
    public int BotNumber = 1;
    public int BotMax = 20;

    [System.NonSerialized]
    public SceneLoadOperation? loadingScene;

    public bool IsPlaying;
    public bool IsBattleStart;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => UserName = GamePreferences.Store.GetString(UserNameKey, string.Empty);

    public void UpdateProfile() => GamePreferences.Store.SetString(UserNameKey, UserName);

    public void StartLoadLevel(string level) => loadingScene = CurrentWorld.Scenes.LoadSceneAsync(level, LoadSceneMode.Single);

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
