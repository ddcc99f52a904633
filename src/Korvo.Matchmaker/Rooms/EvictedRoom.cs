namespace Korvo.Matchmaker.Rooms;

/// <summary>A room removed from a full store: its id, its creator and how many rooms its network held.</summary>
internal sealed record EvictedRoom(ulong Id, string Creator, int NetworkRooms);
