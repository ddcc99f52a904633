namespace Korvo.Matchmaker.Rooms;

/// <summary>Outcome of creating a room; <c>Token</c> is the only copy of the host secret.</summary>
internal sealed record RoomCreated(RoomError Error, Room? Room = null, string? Token = null, TimeSpan RetryAfter = default);
