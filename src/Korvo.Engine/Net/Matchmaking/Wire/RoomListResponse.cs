using System.Collections.Generic;

namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Answer to <c>GET /rooms</c>. <c>PageSize</c> is the size actually used after capping.</summary>
internal sealed record RoomListResponse(IReadOnlyList<RoomSummary> Rooms, int Page, int PageSize, int Total);
