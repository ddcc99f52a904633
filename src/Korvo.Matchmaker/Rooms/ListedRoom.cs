using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Matchmaker.Rooms;

/// <summary>A row of the room list, with the creation order the list is sorted by.</summary>
internal sealed record ListedRoom(long Sequence, RoomSummary Summary);
