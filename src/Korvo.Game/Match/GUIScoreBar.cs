using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>A player's row on the score board: name, kills and deaths, kept up to date while it is shown.</summary>
public class GUIScoreBar : Behaviour
{
    public Text? Name;
    public Text? Kills;
    public Text? Deads;
    public PlayerData Player;

    protected override void Awake() => Show(false);

    protected override void Update()
    {
        // The registry is rebuilt whenever it changes; read this player's current counts from it.
        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.playersManager.IsAlive())
        {
            PlayerData current = round.playersManager.GetPlayerData(Player.ID);
            if (current.ID == Player.ID && current.Name != null)
            {
                Player = current;
            }
        }

        Set(Name, Player.Name ?? string.Empty);
        Set(Kills, Player.Score.ToString(CultureInfo.InvariantCulture));
        Set(Deads, Player.Dead.ToString(CultureInfo.InvariantCulture));
        Show(true);
    }

    private void Show(bool shown)
    {
        foreach (Text? text in new[] { Name, Kills, Deads })
        {
            if (text.IsAlive())
            {
                text.enabled = shown;
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.text = value;
        }
    }
}
