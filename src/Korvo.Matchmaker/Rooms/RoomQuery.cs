namespace Korvo.Matchmaker.Rooms;

/// <summary>A validated list request; <c>PageSize</c> is already capped.</summary>
internal sealed record RoomQuery(int Page, int PageSize, string NameFilter, bool IncludePrivate, int Domain);
