using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// The end-of-match screen: the player's name, kills and rank. The first time it is shown in a round it adds
/// the round to the lifetime counters "Win" and "Kills".
/// </summary>
public class EndMatchHUD : Behaviour
{
    public const string WinKey = "Win";
    public const string KillsKey = "Kills";

    public Text? PlayerName;
    public Text? KillCount;
    public Text? Rank;
    public Text? Rank2;

    /// <summary>The screen's buttons, wired when it is created (copies of a template start unwired).</summary>
    public Button? SpectateButton;

    public Button? QuitButton;

    protected override void Awake()
    {
        SpectateButton?.onClick.AddListener(() => EnableSpectre(true));
        QuitButton?.onClick.AddListener(QutGame);
    }

    protected override void OnEnable() => ShowResult();

    /// <summary>Fills the screen from the round; counts the round once however often the screen opens.</summary>
    public void ShowResult()
    {
        IPreferenceStore store = GamePreferences.Store;
        if (!store.HasKey(WinKey))
        {
            store.SetInt(WinKey, 0);
        }

        if (!store.HasKey(KillsKey))
        {
            store.SetInt(KillsKey, 0);
        }

        NetworkGameplayManager? round = Korvo.NetworkGameplay is { } r && r.IsAlive() ? r : null;
        int rank = round?.EndgameRanked ?? 0;
        int netId = Korvo.gameManager is { } game && game.IsAlive() ? game.PlayerNetID : -1;
        PlayerData record = round != null && round.playersManager.IsAlive() ? round.playersManager.GetPlayerData(netId) : default;
        if (round != null && !round.resultStored)
        {
            round.resultStored = true;
            if (rank == 1)
            {
                store.SetInt(WinKey, store.GetInt(WinKey) + 1);
            }

            Log log = CurrentWorld.Log;
            log.Debug("KILLS = " + store.GetInt(KillsKey));
            log.Debug("Score = " + record.Score);
            store.SetInt(KillsKey, store.GetInt(KillsKey) + record.Score);
            log.Debug("_____________________________________________");
            log.Debug("KILLS = " + store.GetInt(KillsKey));
            log.Debug("Score = " + record.Score);
        }

        SetText(PlayerName, record.Name ?? string.Empty);
        SetText(KillCount, record.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(Rank, "#" + rank);
        SetText(Rank2, "#" + rank + "/" + (round?.PlayersAliveMax ?? 0));
    }

    /// <summary>Spectate the rest of the round with the free camera.</summary>
    public void EnableSpectre(bool on)
    {
        if (Korvo.playerManager is { } players && players.IsAlive())
        {
            players.SpectreMode(on);
        }
    }

    /// <summary>Leaves the round: the screen closes and the game manager quits the game.</summary>
    public void QutGame()
    {
        gameObject.SetActive(false);
        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            game.QuitGame();
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.text = value;
        }
    }
}
