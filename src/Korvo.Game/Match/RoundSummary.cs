using System.Collections.Generic;

namespace Korvo.Game.Match;

/// <summary>What one round on the server came to, as <see cref="RoundRecord"/> saw it.</summary>
public sealed class RoundSummary
{
    public string Level = string.Empty;
    public float StartedAt;
    public float EndedAt = -1f;
    public int Bots;
    public int Players;
    public List<KillRecord> Kills = new();
    public int Pickups;
    public int ZoneDeaths;

    /// <summary>The last one standing; empty while the round runs or when nobody survived.</summary>
    public string Winner = string.Empty;

    /// <summary>Shooters that stood still (less than a metre in a spell) while hunting, each counted once.</summary>
    public HashSet<string> StuckBots = new();

    public bool Ended => EndedAt >= 0f;
}
