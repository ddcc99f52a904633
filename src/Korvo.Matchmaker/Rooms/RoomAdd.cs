namespace Korvo.Matchmaker.Rooms;

/// <summary>The outcome of adding a room, and the room given up to make a place for it, if any.</summary>
internal sealed record RoomAdd(RoomAdmission Admission, EvictedRoom? Evicted = null);
