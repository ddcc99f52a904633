namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>One room in a list answer. Never carries the host's endpoint.</summary>
internal sealed record RoomSummary(ulong RoomId, string Name, int Size, int CurrentSize, bool IsPrivate, int Domain);
