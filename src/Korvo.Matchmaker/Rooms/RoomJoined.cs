using System.Net;

namespace Korvo.Matchmaker.Rooms;

/// <summary>Outcome of a join; the endpoint is set only when the join succeeded.</summary>
internal sealed record RoomJoined(RoomError Error, IPAddress? HostAddress = null, int HostPort = 0);
