/*
 * Copies the stored win and kill totals into two text labels once, in Start, so a total that
 * changes afterwards is not shown by this instance; a label that is missing is skipped.
 */
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.Match;

/// <summary>Shows the lifetime wins and kills in the main menu.</summary>
public class updateKills : Behaviour
{
    public Text? Wins;
    public Text? kills;

    protected override void Start()
    {
        if (Wins.IsAlive())
        {
            Wins.text = GamePreferences.Store.GetInt(EndMatchHUD.WinKey).ToString(CultureInfo.InvariantCulture);
        }

        if (kills.IsAlive())
        {
            kills.text = GamePreferences.Store.GetInt(EndMatchHUD.KillsKey).ToString(CultureInfo.InvariantCulture);
        }
    }
}
