/*
 * Forwards a connection's sends and disconnects to its transport, which finds the peer by the
 * connection id.
 */
using System;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Net;

/// <summary>A connection carried by a transport (a socket, or the in-memory network in tests).</summary>
internal sealed class TransportConnection : NetworkConnection
{
    private readonly ITransport _transport;

    public TransportConnection(int connectionId, string address, NetworkPeer owner, ITransport transport)
        : base(connectionId, address, owner)
    {
        _transport = transport;
    }

    internal override bool IsLocal => false;

    /// <summary>
    /// Reaches the transport only while connected, and does not itself change the connected state
    /// or report whether the request had any effect.
    /// </summary>
    public override void Disconnect()
    {
        if (isConnected)
        {
            _transport.Disconnect(connectionId);
        }
    }

    private protected override bool Transmit(ReadOnlySpan<byte> data, int channelId) => _transport.Send(connectionId, data, channelId);
}
