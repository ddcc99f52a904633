using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Matchmaker.Rooms;

/// <summary>One page of advertised rooms and how many rooms matched in all.</summary>
internal sealed record RoomPage(IReadOnlyList<RoomSummary> Rooms, int Total);
