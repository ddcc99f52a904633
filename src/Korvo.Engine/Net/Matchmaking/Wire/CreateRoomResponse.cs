namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Answer to <c>POST /rooms</c>: the room's id and the secret that proves the caller hosts it.</summary>
internal sealed record CreateRoomResponse(ulong RoomId, string HostToken, string HostAddress, int HostPort);
