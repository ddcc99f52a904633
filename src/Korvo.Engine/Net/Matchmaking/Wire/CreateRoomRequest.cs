namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Body of <c>POST /rooms</c>. Every member is optional on the wire so the service can name what is missing.</summary>
internal sealed record CreateRoomRequest(
    string? Name = null,
    int? Size = null,
    bool? Advertise = null,
    string? Password = null,
    string? HostAddress = null,
    int? HostPort = null,
    int? Domain = null);
