namespace Korvo.Engine.Net;

/// <summary>
/// Bounds on what a peer may send. Every size is checked before anything is allocated for it.
/// </summary>
public sealed class NetworkLimits
{
    public const int DefaultMaxStringBytes = 16 * 1024;

    /// <summary>Largest single message, after the transport has joined its fragments.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>Largest string argument or field, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; set; } = DefaultMaxStringBytes;

    /// <summary>Messages a second one connection may send to the server (short bursts up to one second's worth).</summary>
    public int MaxMessagesPerSecond { get; set; } = 600;

    /// <summary>Bytes a second one connection may send to the server.</summary>
    public int MaxBytesPerSecond { get; set; } = 256 * 1024;

    /// <summary>Connections the server accepts in all.</summary>
    public int MaxConnections { get; set; } = 64;

    /// <summary>Connections the server accepts from one address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 8;

    /// <summary>
    /// New connections the server accepts from one address in a minute. A closed connection still costs the transport
    /// memory for a while, so a peer that reconnects in a loop is refused instead.
    /// </summary>
    public int MaxConnectsPerAddressPerMinute { get; set; } = 30;

    /// <summary>
    /// Connections that the server has answered but that have not yet proved they receive its packets (a connect
    /// request can come from a forged address). The oldest is dropped when a new one would exceed this.
    /// </summary>
    public int MaxPendingConnections { get; set; } = 32;

    /// <summary>Seconds a pending connection has to answer the server's challenge before it is dropped.</summary>
    public float PendingTimeoutSeconds { get; set; } = 3f;

    /// <summary>Seconds without any packet before a connection counts as lost.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    public NetworkLimits Clone() => (NetworkLimits)MemberwiseClone();
}
