using System;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>What the client keeps about a room it created; touched only on the game's thread.</summary>
internal sealed class HostedMatch(string token, DateTimeOffset nextHeartbeat)
{
    public string Token { get; } = token;

    public int CurrentSize { get; set; } = 1;

    public DateTimeOffset NextHeartbeat { get; set; } = nextHeartbeat;

    public bool HeartbeatInFlight { get; set; }
}
