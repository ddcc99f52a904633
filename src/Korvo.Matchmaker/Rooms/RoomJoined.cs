using System.Net;

namespace Korvo.Matchmaker.Rooms;

/// <summary>Outcome of a join; the endpoint and the ticket are set only when the join succeeded.</summary>
internal sealed record RoomJoined(RoomError Error, IPAddress? HostAddress = null, int HostPort = 0, string Ticket = "", TimeSpan RetryAfter = default);
