using System;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// Moves whole messages between one server and its clients on two channels:
/// <see cref="Channels.DefaultReliable"/> (reliable, ordered) and <see cref="Channels.DefaultUnreliable"/>
/// (unreliable, sequenced: late packets are dropped). A transport is either listening or connecting.
/// Events are raised only from <see cref="Poll"/>, on the caller's thread.
/// </summary>
public interface ITransport : IDisposable
{
    /// <summary>True after a successful start and before <see cref="Stop"/>.</summary>
    bool IsActive { get; }

    /// <summary>True when listening for clients.</summary>
    bool IsServer { get; }

    /// <summary>The port listened on (a server) or the local port used (a client); 0 when stopped.</summary>
    int LocalPort { get; }

    /// <summary>Where the transport writes what it has to say (set by the peer that starts it); nothing when null.</summary>
    Log? Log { get; set; }

    /// <summary>On a server: asked for every connect request that passed the connection limits; null admits all.</summary>
    ConnectionAdmission? Admission { get; set; }

    /// <summary>On a client whose connection was refused: the reason the server gave ("" when none).</summary>
    string RefusalReason { get; }

    /// <summary>Starts listening; port 0 picks a free one. <see cref="NetworkError.Ok"/> on success.</summary>
    NetworkError StartServer(int port, NetworkLimits limits);

    /// <summary>
    /// Starts connecting; the outcome arrives as <see cref="ITransportHandler.OnConnected"/> or
    /// <see cref="ITransportHandler.OnDisconnected"/>. Returns an error when the attempt cannot even start.
    /// </summary>
    NetworkError StartClient(string address, int port, NetworkLimits limits);

    /// <summary>As <see cref="StartClient(string, int, NetworkLimits)"/>, presenting <paramref name="ticket"/> to the server's admission.</summary>
    NetworkError StartClient(string address, int port, NetworkLimits limits, string ticket);

    /// <summary>Queues one message; false when the connection is unknown, the channel is wrong or it is too big.</summary>
    bool Send(int connectionId, ReadOnlySpan<byte> data, int channel);

    /// <summary>Closes one connection; its disconnect event follows from a later poll.</summary>
    void Disconnect(int connectionId);

    /// <summary>The remote address of a connection ("" when unknown).</summary>
    string GetAddress(int connectionId);

    /// <summary>Delivers everything that arrived since the last poll to <paramref name="handler"/>.</summary>
    void Poll(ITransportHandler handler);

    /// <summary>Closes every connection and stops listening or connecting.</summary>
    void Stop();
}
