/*
 * Numbers network outcomes explicitly; NetworkConnection.lastError holds one.
 */
namespace Korvo.Engine.Net;

/// <summary>Error codes reported by transports and peers.</summary>
public enum NetworkError
{
    /// <summary>
    /// Must stay zero: lastError has no initializer, so a new connection starts at Ok.
    /// </summary>
    Ok = 0,
    WrongHost = 1,
    WrongConnection = 2,
    WrongChannel = 3,
    NoResources = 4,
    BadMessage = 5,
    Timeout = 6,
    MessageToLong = 7,
    WrongOperation = 8,
    VersionMismatch = 9,
    DNSFailure = 11,
    Rejected = 12,
    AddressInUse = 13,
}
