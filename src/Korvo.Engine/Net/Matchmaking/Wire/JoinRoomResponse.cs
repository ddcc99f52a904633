namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Answer to a successful join: where the host listens, and the ticket to show it.</summary>
internal sealed record JoinRoomResponse(ulong RoomId, string HostAddress, int HostPort, string Ticket = "");
