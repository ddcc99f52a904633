using System;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>A room this side created or joined: its id and where its host listens.</summary>
/// <param name="NetworkId">The room's id on the matchmaking service.</param>
/// <param name="Address">The host's IP address as joiners should dial it.</param>
/// <param name="Port">The host's game port.</param>
/// <param name="IsHost">True when this client created the room.</param>
public sealed record MatchInfo(ulong NetworkId, string Address, int Port, bool IsHost)
{
    /// <summary>A joiner's ticket for the room's host ("" when the service gave none).</summary>
    public string Ticket { get; init; } = string.Empty;

    /// <summary>On the room's creator: the key its join tickets are checked with ("" when the service gave none).</summary>
    public string TicketKey { get; init; } = string.Empty;

    /// <summary>The endpoint in "address:port" form, IPv6 addresses bracketed.</summary>
    public string Endpoint => Address.Contains(':', StringComparison.Ordinal) ? $"[{Address}]:{Port}" : $"{Address}:{Port}";

    public override string ToString() => $"Room {NetworkId} at {Endpoint}";
}
