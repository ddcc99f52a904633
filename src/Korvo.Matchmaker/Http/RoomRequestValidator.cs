/*
 * Checks room-creation requests, list queries and room ids given as text. ToNewRoom and ToQuery
 * test one field after another and stop at the first bad one, so exactly one half of the returned
 * pair is non-null and the message names a single problem. Limits come from MatchmakerOptions, and
 * absent optional fields get defaults. No call changes any state here.
 */
using System.Globalization;
using System.Net;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Rooms;

namespace Korvo.Matchmaker.Http;

/// <summary>Turns raw requests into validated new rooms and queries, or a message saying what is wrong.</summary>
internal sealed class RoomRequestValidator(MatchmakerOptions options)
{
    public (NewRoom? Wanted, string? Error) ToNewRoom(CreateRoomRequest request, IPAddress? observed)
    {
        // Trimmed before the length check, so a name of only spaces counts as empty and padding
        // does not use up MaxNameLength.
        var name = request.Name?.Trim() ?? "";
        if (name.Length == 0 || name.Length > options.MaxNameLength)
        {
            return (null, $"Room name must be 1 to {options.MaxNameLength} characters");
        }

        // Names end up in lists and log lines; control characters could forge either.
        if (name.Any(char.IsControl))
        {
            return (null, "Room name must not contain control characters");
        }

        // The pattern fails on null too, so a missing size gets the same message as one out of
        // range.
        if (request.Size is not { } size || size < options.MinSize || size > options.MaxSize)
        {
            return (null, $"Room size must be between {options.MinSize} and {options.MaxSize}");
        }

        var password = request.Password ?? "";
        if (password.Length > options.MaxPasswordLength)
        {
            return (null, $"Password must be at most {options.MaxPasswordLength} characters");
        }

        if (request.HostPort is not { } port || port < IPEndPoint.MinPort + 1 || port > IPEndPoint.MaxPort)
        {
            return (null, $"Host port must be between 1 and {IPEndPoint.MaxPort}");
        }

        // Joiners are sent where the room was created from, never to an address the request names: a room could
        // otherwise point joiners at any third party. A host behind a proxy or NAT gives only its public port.
        var address = observed;
        if (address is null)
        {
            return (null, "The request's own address is unknown");
        }

        return (new NewRoom(name, size, request.Advertise ?? true, password, address, port, request.Domain ?? 0), null);
    }

    public (RoomQuery? Query, string? Error) ToQuery(IQueryCollection query)
    {
        if (!TryInt(query, "page", 0, out var page) || page < 0)
        {
            return (null, "page must be a whole number of 0 or more");
        }

        if (!TryInt(query, "pageSize", options.DefaultPageSize, out var pageSize) || pageSize < 1)
        {
            return (null, "pageSize must be a whole number of 1 or more");
        }

        if (!TryInt(query, "domain", 0, out var domain))
        {
            return (null, "domain must be a whole number");
        }

        // Stays true when the parameter is absent or empty: the length test then skips TryParse,
        // which would overwrite it with false.
        var includePrivate = true;
        var includeText = query["includePrivate"].ToString();
        if (includeText.Length > 0 && !bool.TryParse(includeText, out includePrivate))
        {
            return (null, "includePrivate must be true or false");
        }

        var filter = query["filter"].ToString().Trim();
        if (filter.Length > options.MaxNameLength)
        {
            return (null, $"filter must be at most {options.MaxNameLength} characters");
        }

        // A large page size is cut down, not refused: 500 with a maximum of 100 becomes 100.
        return (new RoomQuery(page, Math.Min(pageSize, options.MaxPageSize), filter, includePrivate, domain), null);
    }

    /// <summary>
    /// Digits only: "-1", "+1" and " 42" fail and leave id at 0.
    /// </summary>
    public static bool TryParseId(string text, out ulong id) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    /// <summary>
    /// An absent or empty parameter succeeds with the fallback. A sign is accepted so "-1" reaches
    /// the caller's own range check; a repeated key reads as "1,2" and fails.
    /// </summary>
    private static bool TryInt(IQueryCollection query, string key, int fallback, out int value)
    {
        var text = query[key].ToString();
        if (text.Length == 0)
        {
            value = fallback;
            return true;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
