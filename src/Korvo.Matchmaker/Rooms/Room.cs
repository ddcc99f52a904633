using System.Net;

namespace Korvo.Matchmaker.Rooms;

/// <summary>One hosted room, as its store holds it. Mutable members are changed only by the store.</summary>
internal sealed class Room
{
    public required ulong Id { get; init; }

    /// <summary>Creation order, given by the store; lists are oldest first.</summary>
    public long Sequence { get; set; }

    public required string Name { get; init; }

    public required int Size { get; init; }

    public required bool Advertise { get; init; }

    public required int Domain { get; init; }

    public required IPAddress HostAddress { get; init; }

    public required int HostPort { get; init; }

    /// <summary>Null for a public room.</summary>
    public required PasswordHash? Password { get; init; }

    public required HostToken Token { get; init; }

    /// <summary>
    /// The key of a public room's join tickets ("" for a private room, whose key is derived from its password at
    /// each join and never stored). The host has it too, so it can check them.
    /// </summary>
    public required string TicketKey { get; init; }

    /// <summary>The remote address that created the room, counted against the per-address limit.</summary>
    public required IPAddress Creator { get; init; }

    /// <summary>The creator's network (IPv4 /24, IPv6 /64), counted against the per-network limit.</summary>
    public required string Network { get; init; }

    public DateTimeOffset LastSeen { get; set; }

    public int CurrentSize { get; set; }

    public bool IsPrivate => Password is not null;
}
