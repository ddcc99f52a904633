using System.Net;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>The outcome of one HTTP call: an answer, or a message saying why there is none.</summary>
internal readonly record struct MatchmakerReply<T>(bool Success, string Info, T? Value, HttpStatusCode? Status)
{
    public static MatchmakerReply<T> Ok(T value) => new(true, "", value, HttpStatusCode.OK);

    public static MatchmakerReply<T> Failed(string info, HttpStatusCode? status = null) => new(false, info, default, status);

    /// <summary>True when the service says the room no longer exists or is not ours.</summary>
    public bool RoomGone => Status is HttpStatusCode.NotFound or HttpStatusCode.Forbidden;
}
