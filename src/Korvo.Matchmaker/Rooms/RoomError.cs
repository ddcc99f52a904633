namespace Korvo.Matchmaker.Rooms;

/// <summary>Why a room operation was refused.</summary>
internal enum RoomError
{
    None,
    NotFound,
    WrongPassword,
    NotHost,
    Full,
    BadPlayerCount,
    AddressLimit,
    ServiceFull,
    CreatingTooFast,
    TooManyGuesses,
}
