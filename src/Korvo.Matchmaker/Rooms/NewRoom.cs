using System.Net;

namespace Korvo.Matchmaker.Rooms;

/// <summary>A validated request for a new room.</summary>
internal sealed record NewRoom(
    string Name,
    int Size,
    bool Advertise,
    string Password,
    IPAddress HostAddress,
    int HostPort,
    int Domain);
