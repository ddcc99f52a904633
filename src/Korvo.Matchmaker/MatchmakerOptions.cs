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

    /// <summary>Rooms the whole service holds at once, so memory stays bounded.</summary>
    public int MaxRooms { get; set; } = 10_000;

    public int DefaultPageSize { get; set; } = 20;

    /// <summary>Larger page sizes are cut down to this.</summary>
    public int MaxPageSize { get; set; } = 100;

    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>PBKDF2-SHA256 rounds for room passwords.</summary>
    public int PasswordIterations { get; set; } = 100_000;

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

        return null;
    }
}
