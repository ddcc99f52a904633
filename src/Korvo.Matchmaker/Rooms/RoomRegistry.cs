using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Limits;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// All live rooms, in memory. Every read and write of the room table happens under one lock; password
/// hashing, the slow part, runs outside it. The abuse limits (creation rates, password guesses) are counted in an
/// <see cref="IAbuseLimiter"/>; the per-address and per-network room counts are kept with the rooms.
/// </summary>
internal sealed class RoomRegistry(MatchmakerOptions options, TimeProvider time, IAbuseLimiter limiter, ILogger<RoomRegistry> logger)
{
    // Ids stay below 2^53 so any JSON reader, not only ours, keeps them exact.
    private const ulong IdLimit = 1UL << 53;

    private readonly Lock _lock = new();
    private readonly Dictionary<ulong, Room> _rooms = [];
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly Dictionary<string, int> _perNetwork = new(StringComparer.Ordinal);
    private readonly BackoffRule _addressGuesses = new(
        options.FreeGuessesPerAddress, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(options.MaxGuessDelaySeconds), TimeSpan.FromMinutes(15));

    private readonly BackoffRule _roomGuesses = new(
        options.FreeGuessesPerRoom, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(options.MaxRoomGuessDelaySeconds), TimeSpan.FromMinutes(15));
    private readonly TimeSpan _timeout = TimeSpan.FromSeconds(options.RoomTimeoutSeconds);
    private long _sequence;

    public TimeSpan Timeout => _timeout;

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _rooms.Count;
            }
        }
    }

    public RoomCreated Create(NewRoom wanted, IPAddress creator)
    {
        var now = time.GetUtcNow();
        var network = NetworkOf(creator);
        if (!limiter.TryTake("create:address:" + creator, options.CreatesPerAddressPerMinute / 60.0, options.CreatesPerAddressPerMinute, now))
        {
            logger.LogWarning("Room refused for {Address}: creating rooms too fast", creator);
            return new RoomCreated(RoomError.CreatingTooFast, RetryAfter: TimeSpan.FromSeconds(Math.Ceiling(60.0 / options.CreatesPerAddressPerMinute)));
        }

        // Check the limits before hashing so refused requests cost no PBKDF2 time, and again after it,
        // since other requests may have taken the last places meanwhile.
        lock (_lock)
        {
            if (RefusalLocked(creator, network) is { } refusal)
            {
                return refusal;
            }
        }

        var password = wanted.Password.Length == 0 ? null : PasswordHash.Create(wanted.Password, options.PasswordIterations);
        var token = HostToken.Create(out var secret);
        Room room;
        lock (_lock)
        {
            if (RefusalLocked(creator, network) is { } refusal)
            {
                return refusal;
            }

            room = new Room
            {
                Id = NewIdLocked(),
                Sequence = ++_sequence,
                Name = wanted.Name,
                Size = wanted.Size,
                Advertise = wanted.Advertise,
                Domain = wanted.Domain,
                HostAddress = wanted.HostAddress,
                HostPort = wanted.HostPort,
                Password = password,
                Token = token,
                TicketKey = JoinTicket.NewKey(),
                Creator = creator,
                Network = network,
                LastSeen = time.GetUtcNow(),
                CurrentSize = 1,
            };
            AddLocked(room);
        }

        logger.LogInformation(
            "Room {RoomId} created by {Address}: \"{Name}\", size {Size}, private {IsPrivate}, advertised {Advertise}",
            room.Id, creator, room.Name, room.Size, room.IsPrivate, room.Advertise);
        return new RoomCreated(RoomError.None, room, secret);
    }

    public RoomPage List(RoomQuery query)
    {
        lock (_lock)
        {
            RemoveExpiredLocked(time.GetUtcNow());
            var matching = _rooms.Values
                .Where(r => r.Advertise && r.Domain == query.Domain && (query.IncludePrivate || !r.IsPrivate))
                .Where(r => r.Name.Contains(query.NameFilter, StringComparison.OrdinalIgnoreCase))
                .OrderBy(r => r.Sequence)
                .ToList();
            var page = matching
                .Skip((int)Math.Min((long)query.Page * query.PageSize, int.MaxValue))
                .Take(query.PageSize)
                .Select(r => new RoomSummary(r.Id, r.Name, r.Size, r.CurrentSize, r.IsPrivate, r.Domain))
                .ToList();
            return new RoomPage(page, matching.Count);
        }
    }

    public RoomJoined Join(ulong id, string password, IPAddress from)
    {
        Room? room;
        int currentSize;
        lock (_lock)
        {
            room = FindLocked(id);
            currentSize = room?.CurrentSize ?? 0;
        }

        if (room is null)
        {
            return new RoomJoined(RoomError.NotFound);
        }

        if (room.Password is not null)
        {
            // Each check counts as a wrong guess until it proves right, so guesses sent in parallel are counted too.
            var now = time.GetUtcNow();
            var roomKey = "guess:" + id;
            var addressKey = roomKey + ":" + from;
            var wait = limiter.BeginAttempt(roomKey, _roomGuesses, now);
            if (wait == TimeSpan.Zero)
            {
                wait = limiter.BeginAttempt(addressKey, _addressGuesses, now);
            }

            if (wait > TimeSpan.Zero)
            {
                logger.LogInformation("Room {RoomId} join refused for {Address}: too many wrong passwords, {Seconds} s to wait", id, from, Math.Ceiling(wait.TotalSeconds));
                return new RoomJoined(RoomError.TooManyGuesses, RetryAfter: wait);
            }

            // Hash and salt never change after creation, so the slow check needs no lock.
            if (!room.Password.Matches(password))
            {
                logger.LogInformation("Room {RoomId} join refused for {Address}: wrong password", id, from);
                return new RoomJoined(RoomError.WrongPassword);
            }

            limiter.Succeeded(addressKey);
            limiter.Succeeded(roomKey);
        }

        if (currentSize >= room.Size)
        {
            logger.LogInformation("Room {RoomId} join refused for {Address}: room is full", id, from);
            return new RoomJoined(RoomError.Full);
        }

        logger.LogInformation("Room {RoomId} joined by {Address}", id, from);
        return new RoomJoined(RoomError.None, room.HostAddress, room.HostPort, JoinTicket.Issue(room.TicketKey, id, time.GetUtcNow()));
    }

    public RoomError Destroy(ulong id, string? token)
    {
        lock (_lock)
        {
            var room = FindLocked(id);
            if (room is null)
            {
                return RoomError.NotFound;
            }

            if (!room.Token.Matches(token))
            {
                logger.LogWarning("Room {RoomId} destroy refused: not the host", id);
                return RoomError.NotHost;
            }

            RemoveLocked(room);
        }

        logger.LogInformation("Room {RoomId} destroyed by its host", id);
        return RoomError.None;
    }

    public RoomError Heartbeat(ulong id, string? token, int? currentSize)
    {
        lock (_lock)
        {
            var room = FindLocked(id);
            if (room is null)
            {
                return RoomError.NotFound;
            }

            if (!room.Token.Matches(token))
            {
                logger.LogWarning("Room {RoomId} heartbeat refused: not the host", id);
                return RoomError.NotHost;
            }

            if (currentSize is { } players)
            {
                if (players < 0 || players > room.Size)
                {
                    return RoomError.BadPlayerCount;
                }

                room.CurrentSize = players;
            }

            room.LastSeen = time.GetUtcNow();
            return RoomError.None;
        }
    }

    public int RemoveExpired()
    {
        lock (_lock)
        {
            return RemoveExpiredLocked(time.GetUtcNow());
        }
    }

    private RoomCreated? RefusalLocked(IPAddress creator, string network)
    {
        RemoveExpiredLocked(time.GetUtcNow());
        if (_perAddress.GetValueOrDefault(creator) >= options.MaxRoomsPerAddress)
        {
            logger.LogWarning("Room refused for {Address}: too many rooms from this address", creator);
            return new RoomCreated(RoomError.AddressLimit);
        }

        if (_perNetwork.GetValueOrDefault(network) >= options.MaxRoomsPerNetwork)
        {
            logger.LogWarning("Room refused for {Address}: too many rooms from its network", creator);
            return new RoomCreated(RoomError.AddressLimit);
        }

        if (_rooms.Count >= options.MaxRooms && !EvictForLocked(network))
        {
            logger.LogWarning("Room refused for {Address}: the service holds {Count} rooms", creator, _rooms.Count);
            return new RoomCreated(RoomError.ServiceFull);
        }

        return null;
    }

    /// <summary>
    /// The service is full: the network holding the most rooms (a flood) gives up its room that has been idle
    /// longest, unless the newcomer's own network is that one. True when a place was made.
    /// </summary>
    private bool EvictForLocked(string network)
    {
        var (largest, count) = _perNetwork.MaxBy(p => p.Value) is var top ? (top.Key, top.Value) : (null, 0);
        if (largest is null || count <= _perNetwork.GetValueOrDefault(network) || largest == network)
        {
            return false;
        }

        var idlest = _rooms.Values.Where(r => r.Network == largest).MinBy(r => r.LastSeen);
        if (idlest is null)
        {
            return false;
        }

        RemoveLocked(idlest);
        logger.LogWarning("Room {RoomId} of {Address} removed to make room: its network holds {Count} rooms", idlest.Id, idlest.Creator, count);
        return true;
    }

    private void AddLocked(Room room)
    {
        _rooms.Add(room.Id, room);
        _perAddress[room.Creator] = _perAddress.GetValueOrDefault(room.Creator) + 1;
        _perNetwork[room.Network] = _perNetwork.GetValueOrDefault(room.Network) + 1;
    }

    private void RemoveLocked(Room room)
    {
        if (!_rooms.Remove(room.Id))
        {
            return;
        }

        Decrement(_perAddress, room.Creator);
        Decrement(_perNetwork, room.Network);
    }

    private static void Decrement<TKey>(Dictionary<TKey, int> counts, TKey key)
        where TKey : notnull
    {
        if (counts.TryGetValue(key, out var count) && count > 1)
        {
            counts[key] = count - 1;
        }
        else
        {
            counts.Remove(key);
        }
    }

    /// <summary>The network an address belongs to for the per-network limit: its IPv4 /24 or IPv6 /64.</summary>
    internal static string NetworkOf(IPAddress address)
    {
        var bytes = address.GetAddressBytes();
        return address.AddressFamily == AddressFamily.InterNetwork
            ? $"{bytes[0]}.{bytes[1]}.{bytes[2]}"
            : Convert.ToHexString(bytes, 0, 8);
    }

    private Room? FindLocked(ulong id)
    {
        if (!_rooms.TryGetValue(id, out var room))
        {
            return null;
        }

        if (IsExpired(room, time.GetUtcNow()))
        {
            RemoveLocked(room);
            LogExpired(room);
            return null;
        }

        return room;
    }

    private int RemoveExpiredLocked(DateTimeOffset now)
    {
        var expired = _rooms.Values.Where(r => IsExpired(r, now)).ToList();
        foreach (var room in expired)
        {
            RemoveLocked(room);
            LogExpired(room);
        }

        return expired.Count;
    }

    private bool IsExpired(Room room, DateTimeOffset now) => now - room.LastSeen >= _timeout;

    private void LogExpired(Room room) =>
        logger.LogInformation("Room {RoomId} expired after {Seconds} s without a heartbeat", room.Id, _timeout.TotalSeconds);

    private ulong NewIdLocked()
    {
        while (true)
        {
            var id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong))) & (IdLimit - 1);
            if (id != 0 && !_rooms.ContainsKey(id))
            {
                return id;
            }
        }
    }
}
