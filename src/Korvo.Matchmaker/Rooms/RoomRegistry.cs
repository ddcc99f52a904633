/*
 * Holds the rooms that hosts have opened and answers create, list, join, heartbeat and destroy
 * requests against them. The public methods take the lock and call helpers whose names end in
 * Locked, which expect it to be held already. A room stays alive while its LastSeen is younger
 * than the timeout: creation sets it and each accepted heartbeat renews it. Expired rooms are
 * dropped when a request comes across them or when RoomSweeper calls RemoveExpired, so the answers
 * to requests do not depend on when the sweep runs.
 */
using System.Net;
using System.Security.Cryptography;
using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// All live rooms, in memory. Every read and write of the room table happens under one lock; password
/// hashing, the slow part, runs outside it.
/// </summary>
internal sealed class RoomRegistry(MatchmakerOptions options, TimeProvider time, ILogger<RoomRegistry> logger)
{
    // Ids stay below 2^53 so any JSON reader, not only ours, keeps them exact.
    private const ulong IdLimit = 1UL << 53;

    private readonly Lock _lock = new();
    private readonly Dictionary<ulong, Room> _rooms = [];
    private readonly TimeSpan _timeout = TimeSpan.FromSeconds(options.RoomTimeoutSeconds);
    private long _sequence;

    public TimeSpan Timeout => _timeout;

    /// <summary>
    /// Can include rooms that have timed out but that no request or sweep has removed yet.
    /// </summary>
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
        // Check the limits before hashing so refused requests cost no PBKDF2 time, and again after it,
        // since other requests may have taken the last places meanwhile.
        lock (_lock)
        {
            if (RefusalLocked(creator) is { } refusal)
            {
                return refusal;
            }
        }

        // An empty password makes a public room and costs no hashing.
        var password = wanted.Password.Length == 0 ? null : PasswordHash.Create(wanted.Password, options.PasswordIterations);
        var token = HostToken.Create(out var secret);
        Room room;
        // The second check and the Add share one hold of the lock, so two creators racing for the
        // last place cannot both get it.
        lock (_lock)
        {
            if (RefusalLocked(creator) is { } refusal)
            {
                return refusal;
            }

            // CurrentSize starts at 1, so a room of size 1 refuses joins as full until a heartbeat
            // reports 0. LastSeen starts now, which gives the host one whole timeout to send its
            // first heartbeat.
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
                Creator = creator,
                LastSeen = time.GetUtcNow(),
                CurrentSize = 1,
            };
            _rooms.Add(room.Id, room);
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
            // ToList runs the query while the lock is still held. Sequence grows with each room
            // created, so pages list the oldest room first and keep that order between calls.
            var matching = _rooms.Values
                .Where(r => r.Advertise && r.Domain == query.Domain && (query.IncludePrivate || !r.IsPrivate))
                .Where(r => r.Name.Contains(query.NameFilter, StringComparison.OrdinalIgnoreCase))
                .OrderBy(r => r.Sequence)
                .ToList();
            // Pages count from 0: page 2 of 20 skips 40 rooms. The product is taken as a long and
            // capped, so page 2,000,000,000 of 50 skips int.MaxValue rooms and comes out empty
            // instead of overflowing.
            var page = matching
                .Skip((int)Math.Min((long)query.Page * query.PageSize, int.MaxValue))
                .Take(query.PageSize)
                .Select(r => new RoomSummary(r.Id, r.Name, r.Size, r.CurrentSize, r.IsPrivate, r.Domain))
                .ToList();
            return new RoomPage(page, matching.Count);
        }
    }

    /// <summary>
    /// Hands out the host's endpoint but reserves no place, since after creation CurrentSize
    /// changes only through Heartbeat. The password is checked before the size, so a caller with a
    /// wrong one is not told whether the room is full.
    /// </summary>
    public RoomJoined Join(ulong id, string password, IPAddress from)
    {
        Room? room;
        int currentSize;
        lock (_lock)
        {
            room = FindLocked(id);
            // Copied under the lock because a heartbeat may change it; the other room members used
            // below are fixed at creation.
            currentSize = room?.CurrentSize ?? 0;
        }

        if (room is null)
        {
            return new RoomJoined(RoomError.NotFound);
        }

        // Hash and salt never change after creation, so the slow check needs no lock.
        if (room.Password is not null && !room.Password.Matches(password))
        {
            logger.LogInformation("Room {RoomId} join refused for {Address}: wrong password", id, from);
            return new RoomJoined(RoomError.WrongPassword);
        }

        if (currentSize >= room.Size)
        {
            logger.LogInformation("Room {RoomId} join refused for {Address}: room is full", id, from);
            return new RoomJoined(RoomError.Full);
        }

        logger.LogInformation("Room {RoomId} joined by {Address}", id, from);
        return new RoomJoined(RoomError.None, room.HostAddress, room.HostPort);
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

            // A null token is refused like a wrong one.
            if (!room.Token.Matches(token))
            {
                logger.LogWarning("Room {RoomId} destroy refused: not the host", id);
                return RoomError.NotHost;
            }

            _rooms.Remove(id);
        }

        logger.LogInformation("Room {RoomId} destroyed by its host", id);
        return RoomError.None;
    }

    /// <summary>
    /// A null currentSize just renews the room; a count from 0 to Size is stored as well. A count
    /// outside that range returns before LastSeen is set, so a refused heartbeat does not prolong
    /// the room's life.
    /// </summary>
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

    /// <summary>
    /// Returns null when the creator may open a room. Expired rooms are removed first so that they
    /// use up neither limit. With MaxRoomsPerAddress at 3, an address with three live rooms is
    /// refused a fourth.
    /// </summary>
    private RoomCreated? RefusalLocked(IPAddress creator)
    {
        RemoveExpiredLocked(time.GetUtcNow());
        if (_rooms.Count >= options.MaxRooms)
        {
            logger.LogWarning("Room refused for {Address}: the service holds {Count} rooms", creator, _rooms.Count);
            return new RoomCreated(RoomError.ServiceFull);
        }

        if (_rooms.Values.Count(r => r.Creator.Equals(creator)) >= options.MaxRoomsPerAddress)
        {
            logger.LogWarning("Room refused for {Address}: too many rooms from this address", creator);
            return new RoomCreated(RoomError.AddressLimit);
        }

        return null;
    }

    /// <summary>
    /// Treats an expired room as missing and removes it on the way, so callers see null for both.
    /// </summary>
    private Room? FindLocked(ulong id)
    {
        if (!_rooms.TryGetValue(id, out var room))
        {
            return null;
        }

        if (IsExpired(room, time.GetUtcNow()))
        {
            _rooms.Remove(id);
            LogExpired(room);
            return null;
        }

        return room;
    }

    private int RemoveExpiredLocked(DateTimeOffset now)
    {
        // Gathered into a list first, so the lazy query is not still walking the dictionary while
        // rooms are taken out of it.
        var expired = _rooms.Values.Where(r => IsExpired(r, now)).ToList();
        foreach (var room in expired)
        {
            _rooms.Remove(room.Id);
            LogExpired(room);
        }

        return expired.Count;
    }

    /// <summary>
    /// The limit itself counts as expired: with a timeout of 30 s, a room last seen exactly 30 s
    /// ago is gone.
    /// </summary>
    private bool IsExpired(Room room, DateTimeOffset now) => now - room.LastSeen >= _timeout;

    private void LogExpired(Room room) =>
        logger.LogInformation("Room {RoomId} expired after {Seconds} s without a heartbeat", room.Id, _timeout.TotalSeconds);

    private ulong NewIdLocked()
    {
        while (true)
        {
            // The mask keeps the low 53 bits. Zero and ids already in use are drawn again, so ids
            // run from 1 to 2^53 - 1.
            var id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong))) & (IdLimit - 1);
            if (id != 0 && !_rooms.ContainsKey(id))
            {
                return id;
            }
        }
    }
}
