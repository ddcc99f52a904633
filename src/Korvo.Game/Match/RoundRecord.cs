using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Match;

/// <summary>
/// A world service that keeps count of the server's rounds — the field at the start, each death, loot taken,
/// the winner and shooters that got stuck — for a run's report. Nothing is counted unless one is installed.
/// </summary>
public sealed class RoundRecord
{
    /// <summary>Name of the killer of a death in the play area's damage.</summary>
    public const string ZoneKiller = "zone";

    private readonly List<RoundSummary> _rounds = new();

    public IReadOnlyList<RoundSummary> Rounds => _rounds;

    /// <summary>The round being played, or null before the first starts.</summary>
    public RoundSummary? Current => _rounds.Count > 0 ? _rounds[^1] : null;

    /// <summary>The world's record, or null when nobody asked for one.</summary>
    public static RoundRecord? Of(World? world) => world?.Services.Get<RoundRecord>();

    public void Started(string level, int bots, int players, float time) =>
        _rounds.Add(new RoundSummary { Level = level, Bots = bots, Players = players, StartedAt = time });

    public void Killed(string killer, string victim, string item)
    {
        if (Current is not { Ended: false } round)
        {
            return;
        }

        round.Kills.Add(new KillRecord(killer, victim, item));
        if (killer == ZoneKiller)
        {
            round.ZoneDeaths++;
        }
    }

    public void PickedUp()
    {
        if (Current is { Ended: false } round)
        {
            round.Pickups++;
        }
    }

    public void Stuck(string bot)
    {
        if (Current is { Ended: false } round)
        {
            round.StuckBots.Add(bot);
        }
    }

    public void Ended(string winner, float time)
    {
        if (Current is { Ended: false } round)
        {
            round.Winner = winner;
            round.EndedAt = time;
        }
    }
}
