namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>
/// Answer to <c>POST /rooms</c>: the room's id, the secret that proves the caller hosts it, where joiners will be
/// sent, and the key the host checks its joiners' tickets with.
/// </summary>
internal sealed record CreateRoomResponse(ulong RoomId, string HostToken, string HostAddress, int HostPort, string TicketKey = "");
