namespace Korvo.Matchmaker.Rooms;

/// <summary>What a store said to a new room.</summary>
internal enum RoomAdmission
{
    Admitted,
    AddressLimit,
    NetworkLimit,
    Full,

    /// <summary>The id is in use; the caller draws another.</summary>
    IdTaken,
}
