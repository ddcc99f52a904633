namespace Korvo.Matchmaker;

/// <summary>Limits and timings of the service, bound from the "Matchmaker" configuration section.</summary>
public sealed class MatchmakerOptions
{
    public const string SectionName = "Matchmaker";

    /// <summary>A room that sends no heartbeat for this long is removed.</summary>
    public int RoomTimeoutSeconds { get; set; } = 60;

    /// <summary>How often rooms are swept for expiry when nobody asks for a list.</summary>
    public int SweepIntervalSeconds { get; set; } = 5;

    public int MaxNameLength { get; set; } = 64;

    public int MaxPasswordLength { get; set; } = 64;

    public int MinSize { get; set; } = 2;

    public int MaxSize { get; set; } = 64;

    /// <summary>Rooms one remote address may hold at once.</summary>
    public int MaxRoomsPerAddress { get; set; } = 4;

    /// <summary>
    /// Rooms the whole service holds at once, so memory stays bounded. When it is full, the network holding the most
    /// rooms loses its longest-idle one to a newcomer from a network holding fewer.
    /// </summary>
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Rooms the addresses of one network (an IPv4 /24, an IPv6 /64) may hold at once.</summary>
    public int MaxRoomsPerNetwork { get; set; } = 64;

    /// <summary>Rooms one remote address may create in a minute (short bursts up to that many).</summary>
    public int CreatesPerAddressPerMinute { get; set; } = 12;

    /// <summary>Wrong passwords one address may try on one room before it must wait, twice as long after each further one.</summary>
    public int FreeGuessesPerAddress { get; set; } = 5;

    /// <summary>Wrong passwords from all addresses together on one room before everyone must wait before the next try.</summary>
    public int FreeGuessesPerRoom { get; set; } = 20;

    /// <summary>The longest wait for one address (seconds); the wait per room is capped lower so a guesser cannot lock a room for long.</summary>
    public int MaxGuessDelaySeconds { get; set; } = 300;

    public int MaxRoomGuessDelaySeconds { get; set; } = 30;

    public int DefaultPageSize { get; set; } = 20;

    /// <summary>Larger page sizes are cut down to this.</summary>
    public int MaxPageSize { get; set; } = 100;

    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>PBKDF2-SHA256 rounds for room passwords.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>
    /// Where rooms, host tokens' hashes, expiry and the abuse counters live: "" keeps them in this process; a Redis
    /// configuration ("host:port", or "host:port,password=...,ssl=true") puts them in Redis, shared by every
    /// service process that names it. The command line's <c>--redis HOST:PORT</c> sets it too.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>The start of every Redis key of this service, so one Redis can serve several separate room lists.</summary>
    public string RedisPrefix { get; set; } = "korvo:rooms:";

    /// <summary>
    /// Balancers or reverse proxies (addresses or networks such as "10.0.0.0/8", separated by commas) whose
    /// X-Forwarded-For is believed: a request from one of them counts as coming from the address the proxy saw,
    /// for the room's host endpoint and every limit. "" (the default) believes no header.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>The networks of <see cref="TrustedProxies"/>; null when an entry is not an address or a network.</summary>
    public IReadOnlyList<System.Net.IPNetwork>? TrustedProxyNetworks()
    {
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in TrustedProxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (System.Net.IPNetwork.TryParse(entry, out var network))
            {
                networks.Add(network);
            }
            else if (System.Net.IPAddress.TryParse(entry, out var address))
            {
                networks.Add(new System.Net.IPNetwork(address, address.GetAddressBytes().Length * 8));
            }
            else
            {
                return null;
            }
        }

        return networks;
    }

    /// <summary>Returns a message naming the first setting out of range, or null when all are usable.</summary>
    public string? Validate()
    {
        if (RoomTimeoutSeconds < 1)
        {
            return "Matchmaker:RoomTimeoutSeconds must be at least 1";
        }

        if (SweepIntervalSeconds < 1)
        {
            return "Matchmaker:SweepIntervalSeconds must be at least 1";
        }

        if (MaxNameLength < 1 || MaxPasswordLength < 1)
        {
            return "Matchmaker:MaxNameLength and Matchmaker:MaxPasswordLength must be at least 1";
        }

        if (MinSize < 1 || MaxSize < MinSize)
        {
            return "Matchmaker:MinSize must be at least 1 and Matchmaker:MaxSize at least MinSize";
        }

        if (MaxRoomsPerAddress < 1 || MaxRooms < 1)
        {
            return "Matchmaker:MaxRoomsPerAddress and Matchmaker:MaxRooms must be at least 1";
        }

        if (MaxRoomsPerNetwork < 1 || CreatesPerAddressPerMinute < 1)
        {
            return "Matchmaker:MaxRoomsPerNetwork and Matchmaker:CreatesPerAddressPerMinute must be at least 1";
        }

        if (FreeGuessesPerAddress < 1 || FreeGuessesPerRoom < 1 || MaxGuessDelaySeconds < 1 || MaxRoomGuessDelaySeconds < 1)
        {
            return "Matchmaker:FreeGuessesPerAddress, FreeGuessesPerRoom, MaxGuessDelaySeconds and MaxRoomGuessDelaySeconds must be at least 1";
        }

        if (DefaultPageSize < 1 || MaxPageSize < DefaultPageSize)
        {
            return "Matchmaker:DefaultPageSize must be at least 1 and Matchmaker:MaxPageSize at least DefaultPageSize";
        }

        if (MaxBodyBytes < 256)
        {
            return "Matchmaker:MaxBodyBytes must be at least 256";
        }

        if (PasswordIterations < 1)
        {
            return "Matchmaker:PasswordIterations must be at least 1";
        }

        if (TrustedProxyNetworks() is null)
        {
            return "Matchmaker:TrustedProxies must be addresses or networks (a.b.c.d/n) separated by commas";
        }

        if (Redis.Length > 0 && RedisPrefix.Length == 0)
        {
            return "Matchmaker:RedisPrefix must not be empty";
        }

        return null;
    }
}
