using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>The battle-royale round, as far as a player's death needs it (the match work gives it).</summary>
public interface IRoundDeaths
{
    /// <summary>Server: a player's character died; its owner is told its rank.</summary>
    void PlayerKilled(NetworkConnection target);
}
