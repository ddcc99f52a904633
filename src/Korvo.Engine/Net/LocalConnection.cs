using System;
using System.Collections.Generic;

namespace Korvo.Engine.Net;

/// <summary>
/// The host's link between its server and its own client: messages are queued in memory and handled in the
/// next network pass, with no socket. Connection id 0 on both ends.
/// </summary>
internal sealed class LocalConnection : NetworkConnection
{
    private readonly Queue<(byte[] Data, int Channel)> _outbox;

    public LocalConnection(NetworkPeer owner, Queue<(byte[] Data, int Channel)> outbox, Action disconnect)
        : base(0, "localhost", owner)
    {
        _outbox = outbox;
        DisconnectAction = disconnect;
    }

    internal override bool IsLocal => true;

    private Action DisconnectAction { get; }

    public override void Disconnect() => DisconnectAction();

    private protected override bool Transmit(ReadOnlySpan<byte> data, int channelId)
    {
        _outbox.Enqueue((data.ToArray(), channelId));
        return true;
    }
}
