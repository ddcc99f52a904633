/*
 * Keeps rooms in Redis hashes and sorted sets and turns the script answers into room objects. Most
 * calls go through EvalAsync, which runs a Lua script under RedisGuard; plain reads go through
 * RedisGuard directly, so an unreachable server surfaces as RoomStoreUnavailableException. Scripts
 * that sweep return the ids they expired, and Report raises Expired for them before the rest of
 * the answer is used. FindAsync rebuilds one room from its hash, while ListAdvertisedAsync serves
 * a cached list as long as the store's version is unchanged.
 */
using System.Globalization;
using System.Net;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Rooms;
using StackExchange.Redis;

namespace Korvo.Matchmaker.Store;

/// <summary>
/// The rooms in Redis, shared by every service process that names the same server and prefix, so any of them
/// answers for all rooms. Changes run as Lua scripts (<see cref="RedisRoomScripts"/>); times come from the
/// caller's clock, so the processes' clocks should agree (NTP) to well under the room timeout. Each process keeps
/// the last list it read and reads it again only when the store's list version has moved.
/// </summary>
internal sealed class RedisRoomStore(IConnectionMultiplexer redis, MatchmakerOptions options, ILogger<RedisRoomStore> logger) : IRoomStore
{
    private readonly string _prefix = options.RedisPrefix;
    /// <summary>
    /// The long factor makes the multiplication 64-bit, so a large timeout in seconds cannot
    /// overflow an int.
    /// </summary>
    private readonly long _timeoutMs = options.RoomTimeoutSeconds * 1000L;
    private readonly Lock _cacheLock = new();
    /// <summary>
    /// The version and the list below belong together: both are read and written under _cacheLock,
    /// so a version is never paired with another read's rows.
    /// </summary>
    private string _cachedVersion = "";
    private IReadOnlyList<ListedRoom> _cachedList = [];

    /// <summary>
    /// Raised in the process whose script removed the timed-out room, on the path of the call that
    /// ran it. Evicted rooms are returned in RoomAdd instead, and RemoveAsync raises nothing.
    /// </summary>
    public event Action<ulong>? Expired;

    /// <summary>
    /// Counts heartbeat entries without sweeping first, so rooms past their timeout are included
    /// until a script removes them.
    /// </summary>
    public async Task<int> CountAsync() => (int)await RedisGuard.RunAsync(() => Db.SortedSetLengthAsync(_prefix + "seen")).ConfigureAwait(false);

    private IDatabase Db => redis.GetDatabase();

    /// <summary>
    /// Sweeps expired rooms, then asks whether the quota has space. Nothing is reserved or evicted
    /// here, so a later TryAddAsync decides afresh and may still refuse.
    /// </summary>
    public async Task<RoomAdmission> CheckAsync(RoomQuota quota, DateTimeOffset now)
    {
        var result = await EvalAsync(RedisRoomScripts.Check, _prefix, Cutoff(now), quota.Creator, quota.Network, quota.PerAddress, quota.PerNetwork, quota.Total).ConfigureAwait(false);
        Report((RedisResult[])result[1]!);
        return AdmissionOf((string)result[0]!);
    }

    public async Task<RoomAdd> TryAddAsync(Room room, RoomQuota quota, DateTimeOffset now)
    {
        // The scripts read arguments by position, so this order must match ARGV[1] to ARGV[19] in
        // the Add script. The heartbeat stored is room.LastSeen, not now; now only sets the
        // cutoff.
        var result = await EvalAsync(
            RedisRoomScripts.Add,
            _prefix, Cutoff(now), quota.Creator, quota.Network, quota.PerAddress, quota.PerNetwork, quota.Total,
            Id(room.Id), room.LastSeen.ToUnixTimeMilliseconds(), room.Name, room.Size, room.Advertise ? "1" : "0", room.Domain,
            room.HostAddress.ToString(), room.HostPort, room.Password?.ToString() ?? "", room.Token.ToString(), room.TicketKey, room.CurrentSize).ConfigureAwait(false);
        // Reported before the admission is examined, because the sweep has already removed these
        // rooms even when the new one is refused.
        Report((RedisResult[])result[1]!);
        var admission = AdmissionOf((string)result[0]!);
        // A refusal carries only the status and the expired ids; elements 2 and 3 exist only after
        // "ok", so they must not be read before this check.
        if (admission != RoomAdmission.Admitted)
        {
            return new RoomAdd(admission);
        }

        // The store hands out the creation order, and the caller's room object is updated with it.
        room.Sequence = (long)result[2];
        // Empty when nothing was evicted, otherwise id, creator and room count. The count was
        // taken before the eviction: a network that held 5 rooms reports 5, though 4 remain.
        var evicted = (RedisResult[])result[3]!;
        return new RoomAdd(
            RoomAdmission.Admitted,
            evicted.Length == 3 ? new EvictedRoom(ParseId((string)evicted[0]!), (string)evicted[1]!, int.Parse((string)evicted[2]!, CultureInfo.InvariantCulture)) : null);
    }

    public async Task<Room?> FindAsync(ulong id, DateTimeOffset now)
    {
        var fields = await RedisGuard.RunAsync(() => Db.HashGetAllAsync(_prefix + "room:" + Id(id))).ConfigureAwait(false);
        if (fields.Length == 0)
        {
            return null;
        }

        var room = Read(id, fields.ToDictionary(f => (string)f.Name!, f => (string)f.Value!, StringComparer.Ordinal));
        if (room is null)
        {
            // Only this lookup treats the room as gone; its hash stays in Redis until it is
            // removed or its heartbeat expires.
            logger.LogWarning("Room {RoomId} in the store is unreadable and is treated as gone", id);
            return null;
        }

        if (now.ToUnixTimeMilliseconds() - room.LastSeen.ToUnixTimeMilliseconds() < _timeoutMs)
        {
            return room;
        }

        // The script compares the heartbeat again inside Redis, so one that arrived after the read
        // above keeps the room stored. Only the caller that really removed it raises Expired.
        if ((long)await EvalAsync(RedisRoomScripts.ExpireOne, _prefix, Id(id), Cutoff(now)).ConfigureAwait(false) == 1)
        {
            Expired?.Invoke(id);
        }

        return null;
    }

    public async Task<IReadOnlyList<ListedRoom>> ListAdvertisedAsync(DateTimeOffset now)
    {
        var result = await EvalAsync(RedisRoomScripts.Sweep, _prefix, Cutoff(now)).ConfigureAwait(false);
        Report((RedisResult[])result[0]!);
        // The version is fetched before the rows, so the rows may be newer than their label but
        // not older. A change in between costs one extra read next time; the opposite order could
        // cache stale rows under a current version.
        var version = (string)result[1]!;
        lock (_cacheLock)
        {
            if (version == _cachedVersion)
            {
                return _cachedList;
            }
        }

        // Read outside the lock; a newer reader may overwrite with a list at least as new.
        var rows = await RedisGuard.RunAsync(() => Db.HashGetAllAsync(_prefix + "list")).ConfigureAwait(false);
        // Rows that ParseRow cannot read come back null and are dropped by OfType; the rest are
        // put in creation order, since a Redis hash has none.
        var list = rows.Select(r => ParseRow(ParseId((string)r.Name!), (string)r.Value!)).OfType<ListedRoom>().OrderBy(r => r.Sequence).ToList();
        lock (_cacheLock)
        {
            _cachedVersion = version;
            _cachedList = list;
        }

        return list;
    }

    /// <summary>
    /// A null size is sent as empty text, which the script takes as "keep the player count". False
    /// means the room is gone; a heartbeat does not recreate it.
    /// </summary>
    public async Task<bool> TouchAsync(ulong id, int? currentSize, DateTimeOffset now) =>
        (long)await EvalAsync(RedisRoomScripts.Touch, _prefix, Id(id), now.ToUnixTimeMilliseconds(), currentSize?.ToString(CultureInfo.InvariantCulture) ?? "").ConfigureAwait(false) == 1;

    public async Task<bool> RemoveAsync(ulong id) => (long)await EvalAsync(RedisRoomScripts.Remove, _prefix, Id(id)).ConfigureAwait(false) == 1;

    public async Task<int> RemoveExpiredAsync(DateTimeOffset now)
    {
        var gone = (RedisResult[])(await EvalAsync(RedisRoomScripts.Sweep, _prefix, Cutoff(now)).ConfigureAwait(false))[0]!;
        Report(gone);
        return gone.Length;
    }

    /// <summary>
    /// Bypasses RedisGuard so that failure becomes false instead of an exception. A ping longer
    /// than two seconds also gives false, while cancellation by the caller is thrown onwards.
    /// </summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        try
        {
            await Db.PingAsync().WaitAsync(TimeSpan.FromSeconds(2), cancellation).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// The scripts build key names from the prefix, so keys is null and the prefix must be the
    /// first argument.
    /// </summary>
    private Task<RedisResult> EvalAsync(string script, params RedisValue[] args) =>
        RedisGuard.RunAsync(() => Db.ScriptEvaluateAsync(script, keys: null, values: args));

    /// <summary>
    /// A room is expired when its heartbeat is at or below this value. With a 30 s timeout and now
    /// at 100000 ms the cutoff is 70000: a heartbeat at 70000 is expired, one at 70001 is live,
    /// matching the comparison in FindAsync.
    /// </summary>
    private long Cutoff(DateTimeOffset now) => now.ToUnixTimeMilliseconds() - _timeoutMs;

    private void Report(RedisResult[] expired)
    {
        foreach (var id in expired)
        {
            Expired?.Invoke(ParseId((string)id!));
        }
    }

    /// <summary>
    /// "evict" counts as admitted because place can be made; Add itself evicts and then answers
    /// "ok".
    /// </summary>
    private static RoomAdmission AdmissionOf(string status) => status switch
    {
        "ok" or "evict" => RoomAdmission.Admitted,
        "address" => RoomAdmission.AddressLimit,
        "network" => RoomAdmission.NetworkLimit,
        "full" => RoomAdmission.Full,
        "taken" => RoomAdmission.IdTaken,
        _ => throw new InvalidOperationException($"the room store answered \"{status}\""),
    };

    /// <summary>
    /// Ids travel as decimal text, which keeps all 64 bits; a Lua number is a double and exact only
    /// up to 2^53.
    /// </summary>
    private static string Id(ulong id) => id.ToString(CultureInfo.InvariantCulture);

    private static ulong ParseId(string text) => ulong.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds a room or returns null if a checked field is bad. A missing field reads as empty
    /// text, which fails the number and address parses, while name, network and ticket key are
    /// taken as they are.
    /// </summary>
    private static Room? Read(ulong id, Dictionary<string, string> f)
    {
        string Field(string name) => f.GetValueOrDefault(name, "");
        var password = Field("pw");
        var passwordHash = password.Length == 0 ? null : PasswordHash.Parse(password);
        if (HostToken.Parse(Field("tok")) is not { } token
            || (password.Length > 0 && passwordHash is null)
            || !IPAddress.TryParse(Field("ha"), out var hostAddress)
            || !IPAddress.TryParse(Field("cr"), out var creator)
            || !TryInt(Field("size"), out var size) || !TryInt(Field("hp"), out var hostPort)
            || !TryInt(Field("dom"), out var domain) || !TryInt(Field("cur"), out var current)
            || !long.TryParse(Field("seen"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seen)
            || !long.TryParse(Field("seq"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sequence))
        {
            return null;
        }

        return new Room
        {
            Id = id,
            Sequence = sequence,
            Name = Field("name"),
            Size = size,
            Advertise = Field("adv") == "1",
            Domain = domain,
            HostAddress = hostAddress,
            HostPort = hostPort,
            Password = passwordHash,
            Token = token,
            TicketKey = Field("tk"),
            Creator = creator,
            Network = Field("net"),
            LastSeen = DateTimeOffset.FromUnixTimeMilliseconds(seen),
            CurrentSize = current,
        };
    }

    /// <summary>A list row "seq|domain|size|players|private|name" (the name last, so it may hold "|").</summary>
    private static ListedRoom? ParseRow(ulong id, string row)
    {
        // The limit of 6 leaves later bars in the name: "12|3|8|2|0|a|b" gives sequence 12, domain
        // 3, size 8, 2 players, not private, name "a|b".
        var parts = row.Split('|', 6);
        if (parts.Length != 6
            || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sequence)
            || !TryInt(parts[1], out var domain) || !TryInt(parts[2], out var size) || !TryInt(parts[3], out var current))
        {
            return null;
        }

        return new ListedRoom(sequence, new RoomSummary(id, parts[5], size, current, parts[4] == "1", domain));
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
