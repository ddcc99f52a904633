/*
 * Creates, lists, joins, keeps alive and destroys rooms by combining a room store, an abuse
 * limiter and a clock. Creation passes a rate limit, a cheap quota check, hashing, and then an
 * atomic add that repeats the quota check. Joining finds the room, throttles and verifies the
 * password if there is one, checks for space and issues a ticket. Destroy and heartbeat both go
 * through FindHostedAsync, which demands the host's token. Expected refusals come back as
 * RoomError values, and time is read from the injected TimeProvider.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Limits;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// The rules of the room table: limits, secrets, expiry and the log. The rooms themselves live in an
/// <see cref="IRoomStore"/> (this process, or a store several service processes share); password hashing, the slow
/// part, runs outside any store operation. The abuse limits (creation rates, password guesses) are counted in an
/// <see cref="IAbuseLimiter"/>; the per-address and per-network room counts are kept by the store with the rooms.
/// </summary>
internal sealed class RoomRegistry
{
    // Ids stay below 2^53 so any JSON reader, not only ours, keeps them exact.
    private const ulong IdLimit = 1UL << 53;

    private readonly MatchmakerOptions _options;
    private readonly TimeProvider _time;
    private readonly IAbuseLimiter _limiter;
    private readonly IRoomStore _store;
    private readonly ILogger<RoomRegistry> _logger;
    /// <summary>
    /// Applied to one address guessing at one room, while _roomGuesses covers guesses at that room
    /// from all addresses together.
    /// </summary>
    private readonly BackoffRule _addressGuesses;
    private readonly BackoffRule _roomGuesses;

    public RoomRegistry(MatchmakerOptions options, TimeProvider time, IAbuseLimiter limiter, IRoomStore store, ILogger<RoomRegistry> logger)
    {
        _options = options;
        _time = time;
        _limiter = limiter;
        _store = store;
        _logger = logger;
        Timeout = TimeSpan.FromSeconds(options.RoomTimeoutSeconds);
        _addressGuesses = new(options.FreeGuessesPerAddress, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(options.MaxGuessDelaySeconds), TimeSpan.FromMinutes(15));
        _roomGuesses = new(options.FreeGuessesPerRoom, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(options.MaxRoomGuessDelaySeconds), TimeSpan.FromMinutes(15));
        // The store raises this for rooms dropped during any operation, not only by the sweep, so
        // expiry is logged in one place. The handler is never detached, so the store keeps this
        // registry alive.
        store.Expired += id => _logger.LogInformation("Room {RoomId} expired after {Seconds} s without a heartbeat", id, Timeout.TotalSeconds);
    }

    /// <summary>
    /// Used here for the log text; the store decides expiry itself. MemoryRoomStore reads the same
    /// option, so the two agree.
    /// </summary>
    public TimeSpan Timeout { get; }

    public Task<int> CountAsync() => _store.CountAsync();

    public async Task<RoomCreated> CreateAsync(NewRoom wanted, IPAddress creator)
    {
        var now = _time.GetUtcNow();
        // The creator is given as text here and as an IPAddress in the room. Both must yield the
        // same string, or the store would check one counter and raise another.
        var quota = new RoomQuota(creator.ToString(), NetworkOf(creator), _options.MaxRoomsPerAddress, _options.MaxRoomsPerNetwork, _options.MaxRooms);
        // The limit is set per minute but passed as a rate per second, hence the division by 60.0,
        // which also avoids integer division. The attempt is taken before the quota check, so a
        // creation refused later has still used it.
        if (!await _limiter.TryTakeAsync("create:address:" + creator, _options.CreatesPerAddressPerMinute / 60.0, _options.CreatesPerAddressPerMinute, now).ConfigureAwait(false))
        {
            _logger.LogWarning("Room refused for {Address}: creating rooms too fast", creator);
            // The average gap between permitted creations, rounded up to whole seconds: 7 per
            // minute gives 60 / 7 = 8.57, so 9 s.
            return new RoomCreated(RoomError.CreatingTooFast, RetryAfter: TimeSpan.FromSeconds(Math.Ceiling(60.0 / _options.CreatesPerAddressPerMinute)));
        }

        // Check the limits before hashing so refused requests cost no PBKDF2 time, and again when adding,
        // since other requests may have taken the last places meanwhile.
        if (Refusal(await _store.CheckAsync(quota, now).ConfigureAwait(false), creator) is { } early)
        {
            return early;
        }

        // This random key serves a public room. With a password, PasswordHash.Create overwrites it
        // with the key derived from that password.
        string ticketKey = JoinTicket.NewKey();
        var password = wanted.Password.Length == 0 ? null : PasswordHash.Create(wanted.Password, _options.PasswordIterations, out ticketKey);
        var token = HostToken.Create(out var secret);
        // Repeats only when the drawn id is in use. The password hash and host token are made
        // once, outside the loop, so a retry costs no second PBKDF2 run.
        while (true)
        {
            // LastSeen is read afresh because hashing takes time, and the same instant is then
            // passed to the store as now. TicketKey stays empty for a private room; its host still
            // receives the key in the result below.
            var room = new Room
            {
                Id = NewId(),
                Name = wanted.Name,
                Size = wanted.Size,
                Advertise = wanted.Advertise,
                Domain = wanted.Domain,
                HostAddress = wanted.HostAddress,
                HostPort = wanted.HostPort,
                Password = password,
                Token = token,
                TicketKey = password is null ? ticketKey : "",
                Creator = creator,
                Network = quota.Network,
                LastSeen = _time.GetUtcNow(),
                CurrentSize = 1,
            };
            var added = await _store.TryAddAsync(room, quota, room.LastSeen).ConfigureAwait(false);
            // Must come before Refusal, which returns null for IdTaken just as for Admitted, so a
            // clash would be logged and returned as a created room.
            if (added.Admission == RoomAdmission.IdTaken)
            {
                continue;
            }

            if (Refusal(added.Admission, creator) is { } refusal)
            {
                return refusal;
            }

            if (added.Evicted is { } evicted)
            {
                _logger.LogWarning("Room {RoomId} of {Address} removed to make room: its network holds {Count} rooms", evicted.Id, evicted.Creator, evicted.NetworkRooms);
            }

            _logger.LogInformation(
                "Room {RoomId} created by {Address}: \"{Name}\", size {Size}, private {IsPrivate}, advertised {Advertise}",
                room.Id, creator, room.Name, room.Size, room.IsPrivate, room.Advertise);
            // The secret leaves only here; the room itself holds just its hash.
            return new RoomCreated(RoomError.None, room, secret, ticketKey);
        }
    }

    public async Task<RoomPage> ListAsync(RoomQuery query)
    {
        var matching = (await _store.ListAdvertisedAsync(_time.GetUtcNow()).ConfigureAwait(false))
            .Select(r => r.Summary)
            .Where(r => r.Domain == query.Domain && (query.IncludePrivate || !r.IsPrivate))
            .Where(r => r.Name.Contains(query.NameFilter, StringComparison.OrdinalIgnoreCase))
            .ToList();
        // Pages count from zero: page 2 of size 20 skips 40. The product is taken as long and
        // capped, so page 200,000,000 of size 20 skips int.MaxValue rather than wrapping to a
        // negative number and returning the first rows.
        var page = matching
            .Skip((int)Math.Min((long)query.Page * query.PageSize, int.MaxValue))
            .Take(query.PageSize)
            .ToList();
        // The total counts matches before paging, so a page past the end is empty but still
        // carries the full count.
        return new RoomPage(page, matching.Count);
    }

    public async Task<RoomJoined> JoinAsync(ulong id, string password, IPAddress from)
    {
        var room = await _store.FindAsync(id, _time.GetUtcNow()).ConfigureAwait(false);
        if (room is null)
        {
            return new RoomJoined(RoomError.NotFound);
        }

        // For a private room this is empty until Matches replaces it with the key derived from the
        // right password.
        var ticketKey = room.TicketKey;
        if (room.Password is not null)
        {
            // Each check counts as a wrong guess until it proves right, so guesses sent in parallel are counted too.
            var now = _time.GetUtcNow();
            var roomKey = "guess:" + id;
            // Contains the room id as well, so one address has a separate guess count for each
            // room.
            var addressKey = roomKey + ":" + from;
            // The room's counter is asked first; if it already demands a wait, the address's
            // counter is left untouched.
            var wait = await _limiter.BeginAttemptAsync(roomKey, _roomGuesses, now).ConfigureAwait(false);
            if (wait == TimeSpan.Zero)
            {
                wait = await _limiter.BeginAttemptAsync(addressKey, _addressGuesses, now).ConfigureAwait(false);
            }

            // Returns before Matches, so a throttled guess costs no PBKDF2 run and learns nothing
            // about the password.
            if (wait > TimeSpan.Zero)
            {
                _logger.LogInformation("Room {RoomId} join refused for {Address}: too many wrong passwords, {Seconds} s to wait", id, from, Math.Ceiling(wait.TotalSeconds));
                return new RoomJoined(RoomError.TooManyGuesses, RetryAfter: wait);
            }

            if (!room.Password.Matches(password, out ticketKey))
            {
                _logger.LogInformation("Room {RoomId} join refused for {Address}: wrong password", id, from);
                return new RoomJoined(RoomError.WrongPassword);
            }

            // An attempt was begun under both keys, so success is reported for both.
            await _limiter.SucceededAsync(addressKey).ConfigureAwait(false);
            await _limiter.SucceededAsync(roomKey).ConfigureAwait(false);
        }

        // Comes after the password check, so someone without the password is not told that a
        // private room is full. CurrentSize starts at 1 and then follows the host's heartbeats; a
        // join does not raise it.
        if (room.CurrentSize >= room.Size)
        {
            _logger.LogInformation("Room {RoomId} join refused for {Address}: room is full", id, from);
            return new RoomJoined(RoomError.Full);
        }

        _logger.LogInformation("Room {RoomId} joined by {Address}", id, from);
        return new RoomJoined(RoomError.None, room.HostAddress, room.HostPort, JoinTicket.Issue(ticketKey, id, _time.GetUtcNow()));
    }

    public async Task<RoomError> DestroyAsync(ulong id, string? token)
    {
        var (_, error) = await FindHostedAsync(id, token, "destroy").ConfigureAwait(false);
        if (error != RoomError.None)
        {
            return error;
        }

        // The room may expire or be removed between the lookup and this call. Then the answer is
        // NotFound, and only the call that really removed it logs the destruction.
        if (!await _store.RemoveAsync(id).ConfigureAwait(false))
        {
            return RoomError.NotFound;
        }

        _logger.LogInformation("Room {RoomId} destroyed by its host", id);
        return RoomError.None;
    }

    public async Task<RoomError> HeartbeatAsync(ulong id, string? token, int? currentSize)
    {
        var (room, error) = await FindHostedAsync(id, token, "heartbeat").ConfigureAwait(false);
        if (room is null)
        {
            return error;
        }

        // Both 0 and the room's full size are accepted. A heartbeat without a count skips this
        // test and leaves the stored count as it is.
        if (currentSize is { } players && (players < 0 || players > room.Size))
        {
            return RoomError.BadPlayerCount;
        }

        return await _store.TouchAsync(id, currentSize, _time.GetUtcNow()).ConfigureAwait(false) ? RoomError.None : RoomError.NotFound;
    }

    public Task<int> RemoveExpiredAsync() => _store.RemoveExpiredAsync(_time.GetUtcNow());

    /// <summary>The network an address belongs to for the per-network limit: its IPv4 /24 or IPv6 /64.</summary>
    internal static string NetworkOf(IPAddress address)
    {
        var bytes = address.GetAddressBytes();
        // Bytes 10, 1, 2, 3 give "10.1.2"; an IPv6 address gives its first 8 bytes as 16 hex
        // digits. The forms cannot collide, since only the IPv4 one contains dots.
        return address.AddressFamily == AddressFamily.InterNetwork
            ? $"{bytes[0]}.{bytes[1]}.{bytes[2]}"
            : Convert.ToHexString(bytes, 0, 8);
    }

    /// <summary>The live room, when <paramref name="token"/> is its host's; otherwise why not (a refusal is logged).</summary>
    private async Task<(Room? Room, RoomError Error)> FindHostedAsync(ulong id, string? token, string action)
    {
        var room = await _store.FindAsync(id, _time.GetUtcNow()).ConfigureAwait(false);
        if (room is null)
        {
            return (null, RoomError.NotFound);
        }

        // A missing token fails here too, because Matches returns false for null.
        if (!room.Token.Matches(token))
        {
            _logger.LogWarning("Room {RoomId} {Action} refused: not the host", id, action);
            return (null, RoomError.NotHost);
        }

        return (room, RoomError.None);
    }

    /// <summary>
    /// Turns a store's refusal into a logged result, or null when creation may go on. Address and
    /// network limits give the caller the same error; only the log tells them apart.
    /// </summary>
    private RoomCreated? Refusal(RoomAdmission admission, IPAddress creator)
    {
        switch (admission)
        {
            case RoomAdmission.AddressLimit:
                _logger.LogWarning("Room refused for {Address}: too many rooms from this address", creator);
                return new RoomCreated(RoomError.AddressLimit);
            case RoomAdmission.NetworkLimit:
                _logger.LogWarning("Room refused for {Address}: too many rooms from its network", creator);
                return new RoomCreated(RoomError.AddressLimit);
            case RoomAdmission.Full:
                _logger.LogWarning("Room refused for {Address}: the service holds {Count} rooms", creator, _options.MaxRooms);
                return new RoomCreated(RoomError.ServiceFull);
            default:
                return null;
        }
    }

    private static ulong NewId()
    {
        while (true)
        {
            // Masking with 2^53 - 1 keeps the low 53 random bits, each value equally likely. Zero
            // is drawn again, so ids run from 1 to 2^53 - 1. Uniqueness is left to the store,
            // which answers IdTaken.
            var id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong))) & (IdLimit - 1);
            if (id != 0)
            {
                return id;
            }
        }
    }
}
