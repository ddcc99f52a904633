/*
 * Keeps rooms in a dictionary, with two running totals beside it, per creator address and per
 * network, and guards all three with one lock. The async methods do their work synchronously and
 * hand back completed tasks. Checking, adding, listing and sweeping first drop expired rooms
 * inside the lock, then raise Expired once the lock is released. Private methods ending in Locked
 * expect the caller to hold the lock. Adding and removing go through AddLocked and RemoveLocked so
 * that the totals stay in step with the rooms.
 */
namespace Korvo.Matchmaker.Rooms;

/// <summary>The rooms in this process, under one lock; a restart forgets them.</summary>
internal sealed class MemoryRoomStore : IRoomStore
{
    private readonly Lock _lock = new();
    private readonly Dictionary<ulong, Room> _rooms = [];
    /// <summary>
    /// Keyed by the text of the creator's IPAddress, so quota.Creator must be written the same way.
    /// A key disappears when its count would reach zero.
    /// </summary>
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _perNetwork = new(StringComparer.Ordinal);
    private readonly TimeSpan _timeout;
    /// <summary>
    /// Last number handed out. It only grows, so a removed room's number is not given to a later
    /// one.
    /// </summary>
    private long _sequence;

    public MemoryRoomStore(MatchmakerOptions options) => _timeout = TimeSpan.FromSeconds(options.RoomTimeoutSeconds);

    public event Action<ulong>? Expired;

    public Task<int> CountAsync()
    {
        lock (_lock)
        {
            return Task.FromResult(_rooms.Count);
        }
    }

    public Task<RoomAdmission> CheckAsync(RoomQuota quota, DateTimeOffset now) => Task.FromResult(Check(quota, now));

    public Task<RoomAdd> TryAddAsync(Room room, RoomQuota quota, DateTimeOffset now) => Task.FromResult(TryAdd(room, quota, now));

    public Task<Room?> FindAsync(ulong id, DateTimeOffset now) => Task.FromResult(Find(id, now));

    public Task<IReadOnlyList<ListedRoom>> ListAdvertisedAsync(DateTimeOffset now) => Task.FromResult(ListAdvertised(now));

    public Task<bool> TouchAsync(ulong id, int? currentSize, DateTimeOffset now) => Task.FromResult(Touch(id, currentSize, now));

    public Task<bool> RemoveAsync(ulong id) => Task.FromResult(Remove(id));

    public Task<int> RemoveExpiredAsync(DateTimeOffset now) => Task.FromResult(RemoveExpired(now));

    private RoomAdmission Check(RoomQuota quota, DateTimeOffset now)
    {
        List<ulong> expired;
        RoomAdmission admission;
        lock (_lock)
        {
            expired = RemoveExpiredLocked(now);
            // The network to evict from is dropped: Admitted here may mean that adding would push
            // out another network's room.
            admission = AdmissionLocked(quota, out _);
        }

        Report(expired);
        return admission;
    }

    private RoomAdd TryAdd(Room room, RoomQuota quota, DateTimeOffset now)
    {
        List<ulong> expired;
        RoomAdd result;
        lock (_lock)
        {
            expired = RemoveExpiredLocked(now);
            // Runs under the same lock as the expiry pass, so places freed by silent rooms count
            // for this room and no other request can take them in between.
            result = AddLocked(room, quota);
        }

        Report(expired);
        return result;
    }

    private Room? Find(ulong id, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (!_rooms.TryGetValue(id, out var room))
            {
                return null;
            }

            if (!IsExpired(room, now))
            {
                // Hands out the stored instance, not a copy, so LastSeen and CurrentSize may
                // change while the caller holds it.
                return room;
            }

            RemoveLocked(room);
        }

        Report([id]);
        return null;
    }

    private IReadOnlyList<ListedRoom> ListAdvertised(DateTimeOffset now)
    {
        List<ulong> expired;
        List<ListedRoom> listed;
        lock (_lock)
        {
            expired = RemoveExpiredLocked(now);
            // The list is built inside the lock because a lazy query would read the dictionary
            // after release. Sorting is needed since a dictionary promises no order.
            listed = [.. _rooms.Values.Where(r => r.Advertise).OrderBy(r => r.Sequence).Select(RoomRows.Listed)];
        }

        Report(expired);
        return listed;
    }

    private bool Touch(ulong id, int? currentSize, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (!_rooms.TryGetValue(id, out var room))
            {
                return false;
            }

            room.LastSeen = now;
            // A null count means the heartbeat carried none, and the previous one stays.
            room.CurrentSize = currentSize ?? room.CurrentSize;
            return true;
        }
    }

    private bool Remove(ulong id)
    {
        lock (_lock)
        {
            return _rooms.TryGetValue(id, out var room) && RemoveLocked(room);
        }
    }

    private int RemoveExpired(DateTimeOffset now)
    {
        List<ulong> expired;
        lock (_lock)
        {
            expired = RemoveExpiredLocked(now);
        }

        Report(expired);
        return expired.Count;
    }

    public Task<bool> IsReachableAsync(CancellationToken cancellation) => Task.FromResult(true);

    /// <summary>
    /// Tests limits in the order address, network, total, so a creator over its own limit hears
    /// that even when the store is full. evictFrom is set only when admission depends on removing a
    /// room first.
    /// </summary>
    private RoomAdmission AdmissionLocked(RoomQuota quota, out string? evictFrom)
    {
        evictFrom = null;
        if (_perAddress.GetValueOrDefault(quota.Creator) >= quota.PerAddress)
        {
            return RoomAdmission.AddressLimit;
        }

        var own = _perNetwork.GetValueOrDefault(quota.Network);
        if (own >= quota.PerNetwork)
        {
            return RoomAdmission.NetworkLimit;
        }

        if (_rooms.Count < quota.Total)
        {
            return RoomAdmission.Admitted;
        }

        // Full: the network holding the most rooms (a flood) may give one up, unless it is the newcomer's own.
        var (largest, count) = _perNetwork.MaxBy(p => p.Value) is var top ? (top.Key, top.Value) : (null, 0);
        // With Total 100, a newcomer whose network holds 3 gets in if another holds 60, which then
        // loses one. If the largest holds just 3 as well, the answer is Full, so networks of equal
        // size cannot displace each other.
        if (largest is null || count <= own || largest == quota.Network)
        {
            return RoomAdmission.Full;
        }

        evictFrom = largest;
        return RoomAdmission.Admitted;
    }

    private RoomAdd AddLocked(Room room, RoomQuota quota)
    {
        var admission = AdmissionLocked(quota, out var evictFrom);
        if (admission != RoomAdmission.Admitted)
        {
            return new RoomAdd(admission);
        }

        // Tested before evicting, so an id clash, which makes the caller try again, costs no other
        // network a room.
        if (_rooms.ContainsKey(room.Id))
        {
            return new RoomAdd(RoomAdmission.IdTaken);
        }

        EvictedRoom? evicted = null;
        if (evictFrom is not null)
        {
            // Read before the removal, so the reported count includes the evicted room.
            var count = _perNetwork[evictFrom];
            var idlest = _rooms.Values.Where(r => r.Network == evictFrom).MinBy(r => r.LastSeen);
            if (idlest is null)
            {
                return new RoomAdd(RoomAdmission.Full);
            }

            RemoveLocked(idlest);
            evicted = new EvictedRoom(idlest.Id, idlest.Creator.ToString(), count);
        }

        room.Sequence = ++_sequence;
        _rooms.Add(room.Id, room);
        var creator = room.Creator.ToString();
        _perAddress[creator] = _perAddress.GetValueOrDefault(creator) + 1;
        _perNetwork[room.Network] = _perNetwork.GetValueOrDefault(room.Network) + 1;
        return new RoomAdd(RoomAdmission.Admitted, evicted);
    }

    private bool RemoveLocked(Room room)
    {
        if (!_rooms.Remove(room.Id))
        {
            return false;
        }

        Decrement(_perAddress, room.Creator.ToString());
        Decrement(_perNetwork, room.Network);
        return true;
    }

    private static void Decrement(Dictionary<string, int> counts, string key)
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

    private List<ulong> RemoveExpiredLocked(DateTimeOffset now)
    {
        // ToList fixes the result: the list is used again for the ids after the removals, when a
        // lazy query would find nothing.
        var expired = _rooms.Values.Where(r => IsExpired(r, now)).ToList();
        foreach (var room in expired)
        {
            RemoveLocked(room);
        }

        return [.. expired.Select(r => r.Id)];
    }

    /// <summary>
    /// The boundary counts as expired: with a 30 s timeout, a room silent for exactly 30 s is gone.
    /// </summary>
    private bool IsExpired(Room room, DateTimeOffset now) => now - room.LastSeen >= _timeout;

    // Outside the lock: a listener may log.
    private void Report(List<ulong> expired)
    {
        // Removal happens under the lock, so only one caller gets a given id and it is reported
        // once.
        foreach (var id in expired)
        {
            Expired?.Invoke(id);
        }
    }
}
