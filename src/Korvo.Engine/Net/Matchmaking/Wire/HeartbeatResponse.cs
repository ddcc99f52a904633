namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Answer to a heartbeat: how long the room now stays alive without another one.</summary>
internal sealed record HeartbeatResponse(int ExpiresInSeconds);
