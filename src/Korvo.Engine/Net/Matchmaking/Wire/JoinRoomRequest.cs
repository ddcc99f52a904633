namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Body of <c>POST /rooms/{id}/join</c>; a missing password means none.</summary>
internal sealed record JoinRoomRequest(string? Password = null);
