namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// Outcome of creating a room; <c>Token</c> is the only copy of the host secret, <c>TicketKey</c> the room's
/// join-ticket key, for the host.
/// </summary>
internal sealed record RoomCreated(RoomError Error, Room? Room = null, string? Token = null, string TicketKey = "", TimeSpan RetryAfter = default);
