namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Answer to a successful join: where the host listens.</summary>
internal sealed record JoinRoomResponse(ulong RoomId, string HostAddress, int HostPort);
