namespace Korvo.Engine.Net;

/// <summary>Why a connection ended.</summary>
public enum DisconnectReason
{
    /// <summary>This side closed it.</summary>
    Closed = 0,

    /// <summary>The other side closed it.</summary>
    RemoteClosed = 1,

    /// <summary>Nothing arrived for too long.</summary>
    Timeout = 2,

    /// <summary>A connection attempt found no server.</summary>
    ConnectionFailed = 3,

    /// <summary>The server refused the connection (full, too many from one address, wrong key).</summary>
    Rejected = 4,

    /// <summary>The network itself failed.</summary>
    NetworkFailure = 5,
}
