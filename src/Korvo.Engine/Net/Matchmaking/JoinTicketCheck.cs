using System;
using System.Collections.Generic;
using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>
/// A room host's check of the join tickets its players bring (see the matchmaking client's join): only a ticket the
/// service signed for this room, not older than <see cref="Lifetime"/>, and not used before, lets a player in.
/// </summary>
public sealed class JoinTicketCheck
{
    private readonly ulong _roomId;
    private readonly string _key;
    private readonly Dictionary<string, DateTimeOffset> _used = new(StringComparer.Ordinal);

    public JoinTicketCheck(ulong roomId, string ticketKey)
    {
        _roomId = roomId;
        _key = ticketKey ?? string.Empty;
    }

    /// <summary>How long a ticket may take from the service to the host (clocks may differ by part of it).</summary>
    public static TimeSpan Lifetime { get; } = TimeSpan.FromMinutes(10);

    /// <summary>Null when <paramref name="ticket"/> lets its bearer in (it is then used up), else the reason it does not.</summary>
    public string? Check(string ticket, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(ticket))
        {
            return "This room needs a ticket from the matchmaking service: join it from the room list";
        }

        if (!JoinTicket.TryRead(_key, ticket, out ulong roomId, out DateTimeOffset issued, out string nonce) || roomId != _roomId)
        {
            return "The join ticket is not valid for this room";
        }

        if (now - issued > Lifetime || issued - now > Lifetime)
        {
            return "The join ticket has expired: join the room again";
        }

        Forget(now);
        if (!_used.TryAdd(nonce, issued))
        {
            return "The join ticket was already used: join the room again";
        }

        return null;
    }

    private void Forget(DateTimeOffset now)
    {
        if (_used.Count < 256)
        {
            return;
        }

        foreach (KeyValuePair<string, DateTimeOffset> pair in new List<KeyValuePair<string, DateTimeOffset>>(_used))
        {
            if (now - pair.Value > Lifetime + Lifetime)
            {
                _used.Remove(pair.Key);
            }
        }
    }
}
