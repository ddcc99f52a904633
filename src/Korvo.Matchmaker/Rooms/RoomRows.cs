using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Matchmaker.Rooms;

/// <summary>How a room appears in a list.</summary>
internal static class RoomRows
{
    public static ListedRoom Listed(Room room) =>
        new(room.Sequence, new RoomSummary(room.Id, room.Name, room.Size, room.CurrentSize, room.IsPrivate, room.Domain));
}
