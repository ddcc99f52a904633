namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Body of <c>POST /rooms/{id}/heartbeat</c>; a missing player count leaves it unchanged.</summary>
internal sealed record HeartbeatRequest(int? CurrentSize = null);
