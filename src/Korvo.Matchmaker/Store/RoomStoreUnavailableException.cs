namespace Korvo.Matchmaker.Store;

/// <summary>The shared store did not answer; the request is refused with 503 and may be tried again.</summary>
public sealed class RoomStoreUnavailableException(Exception inner)
    : Exception("The room store cannot be reached: " + inner.Message, inner);
