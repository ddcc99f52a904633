using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Characters;

namespace Korvo.Game.Match;

/// <summary>
/// The score board's list of everyone still standing, players and computer players alike, by name in columns
/// (players first, in the accent colour), refreshed a few times a second while the board is shown.
/// </summary>
public class GUIAliveList : Behaviour
{
    /// <summary>Seconds between two refreshes.</summary>
    public const float RefreshInterval = 0.5f;

    public Text? Title;
    public Text[] Columns = Array.Empty<Text>();
    public int LinesPerColumn = 20;

    [NonSerialized]
    private float _refreshedAt = float.NegativeInfinity;

    protected override void OnEnable()
    {
        _refreshedAt = float.NegativeInfinity;
        Refresh();
    }

    protected override void Update()
    {
        if (CurrentWorld.Time.unscaledTime >= _refreshedAt + RefreshInterval)
        {
            Refresh();
        }
    }

    /// <summary>The names of the living, players first, each group by name.</summary>
    public static List<(string Name, bool Player)> Living(World world)
    {
        var living = new List<(string Name, bool Player)>();
        foreach (GameObject tagged in world.FindGameObjectsWithTag(NetworkGameplayManager.PlayerTag))
        {
            if (tagged.IsAlive() && tagged.activeInHierarchy && tagged.GetComponent<CharacterSystem>() is { IsAlive: true } character)
            {
                living.Add((character.DisplayName, character.NetID != -1));
            }
        }

        living.Sort((a, b) => a.Player != b.Player ? (a.Player ? -1 : 1) : string.CompareOrdinal(a.Name, b.Name));
        return living;
    }

    public void Refresh()
    {
        _refreshedAt = CurrentWorld.Time.unscaledTime;
        List<(string Name, bool Player)> living = Living(CurrentWorld);
        if (Title.IsAlive())
        {
            Title.text = string.Format(CultureInfo.InvariantCulture, Localisation.GetString("ScoreAlive"), living.Count);
        }

        int room = Math.Max(1, Columns.Length * Math.Max(1, LinesPerColumn));
        int shown = living.Count > room ? room - 1 : living.Count;
        for (int c = 0; c < Columns.Length; c++)
        {
            if (!Columns[c].IsAlive())
            {
                continue;
            }

            var lines = new StringBuilder();
            for (int i = c * LinesPerColumn; i < Math.Min(shown, (c + 1) * LinesPerColumn); i++)
            {
                (string name, bool player) = living[i];
                // A name is shown as written, never read as markup.
                string plain = name.Replace("<", "‹", StringComparison.Ordinal);
                lines.Append(player ? "<color=#F2A93B>" + plain + "</color>" : plain).Append('\n');
            }

            if (c == Columns.Length - 1 && shown < living.Count)
            {
                lines.Append(string.Format(CultureInfo.InvariantCulture, Localisation.GetString("ScoreMore"), living.Count - shown));
            }

            Columns[c].text = lines.ToString();
        }
    }
}
