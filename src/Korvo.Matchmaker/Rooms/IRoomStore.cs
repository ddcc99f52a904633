namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// Where the live rooms are kept: in this process (<see cref="MemoryRoomStore"/>, the default) or in a store that
/// several service processes share. Each operation is atomic on its own; expiry is decided by the caller's clock
/// (a room last seen at or before <c>now - timeout</c> is gone), and every room an operation finds expired is
/// removed by it and reported once through <see cref="Expired"/>.
/// </summary>
internal interface IRoomStore
{
    /// <summary>A room was removed for silence (its id).</summary>
    event Action<ulong>? Expired;

    /// <summary>Live rooms in all.</summary>
    Task<int> CountAsync();

    /// <summary>Whether a room within <paramref name="quota"/> would be admitted now; evicts nothing.</summary>
    Task<RoomAdmission> CheckAsync(RoomQuota quota, DateTimeOffset now);

    /// <summary>
    /// Adds the room unless a limit of <paramref name="quota"/> refuses it (a full store first gives up the idlest
    /// room of the network holding most, see <see cref="RoomAdd.Evicted"/>). Sets the room's sequence.
    /// </summary>
    Task<RoomAdd> TryAddAsync(Room room, RoomQuota quota, DateTimeOffset now);

    /// <summary>The live room with this id, or null.</summary>
    Task<Room?> FindAsync(ulong id, DateTimeOffset now);

    /// <summary>All live advertised rooms, oldest first.</summary>
    Task<IReadOnlyList<ListedRoom>> ListAdvertisedAsync(DateTimeOffset now);

    /// <summary>Marks the room seen now, with a new player count when given; false when it is gone.</summary>
    Task<bool> TouchAsync(ulong id, int? currentSize, DateTimeOffset now);

    /// <summary>Removes the room; false when it was not there.</summary>
    Task<bool> RemoveAsync(ulong id);

    /// <summary>Removes every expired room; returns how many.</summary>
    Task<int> RemoveExpiredAsync(DateTimeOffset now);

    /// <summary>True when the store answers (for the health check).</summary>
    Task<bool> IsReachableAsync(CancellationToken cancellation);
}
