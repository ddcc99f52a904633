using System;
using System.Collections.Generic;

namespace Korvo.Engine.Net;

/// <summary>
/// One link between the server and a client, seen from either end. On the server a connection stands for a
/// client (id 0 is the host's own client); on a client it is the link to the server.
/// </summary>
public abstract class NetworkConnection
{
    private readonly Dictionary<short, NetworkMessageDelegate> _handlers = new();

    private protected NetworkConnection(int connectionId, string address, NetworkPeer owner)
    {
        this.connectionId = connectionId;
        this.address = address;
        Owner = owner;
        isConnected = true;
    }

    public int connectionId { get; }

    public string address { get; }

    public bool isConnected { get; internal set; }

    /// <summary>On the server: the client has loaded the current scene and receives object state.</summary>
    public bool isReady { get; internal set; }

    public NetworkError lastError { get; internal set; }

    /// <summary>The players of this connection (on the server; on a client, its local players).</summary>
    public List<PlayerController> playerControllers { get; } = new();

    /// <summary>Objects whose commands this connection may send (its players and objects given to it).</summary>
    public HashSet<NetworkInstanceId> clientOwnedObjects { get; } = new();

    public long bytesSent { get; private set; }

    public long bytesReceived { get; internal set; }

    public long messagesSent { get; private set; }

    public long messagesReceived { get; internal set; }

    internal NetworkPeer Owner { get; }

    internal TrafficLimiter? Limiter { get; set; }

    /// <summary>True for the host's in-process link, which needs no socket.</summary>
    internal abstract bool IsLocal { get; }

    /// <summary>The host's own connection to itself (no socket): what runs over it is the host's own doing.</summary>
    public bool isLocal => IsLocal;

    /// <summary>Sends a message of <paramref name="msgType"/>; false when it could not be queued.</summary>
    public bool Send(short msgType, MessageBase msg, int channelId = Channels.DefaultReliable)
    {
        ArgumentNullException.ThrowIfNull(msg);
        NetworkWriter writer = Owner.RentWriter();
        try
        {
            writer.Write((ushort)msgType);
            msg.Serialize(writer);
            return SendBytes(writer.AsSpan(), channelId);
        }
        finally
        {
            Owner.ReturnWriter(writer);
        }
    }

    public bool SendByChannel(short msgType, MessageBase msg, int channelId) => Send(msgType, msg, channelId);

    /// <summary>Handlers registered here run before the peer's own for messages arriving on this connection.</summary>
    public void RegisterHandler(short msgType, NetworkMessageDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (msgType <= MsgType.InternalHighest)
        {
            Owner.Log?.Error($"RegisterHandler: message type {msgType} is reserved for the network layer");
            return;
        }

        _handlers[msgType] = handler;
    }

    public void UnregisterHandler(short msgType) => _handlers.Remove(msgType);

    public bool CheckHandler(short msgType) => _handlers.ContainsKey(msgType);

    /// <summary>Closes the connection; the disconnect callbacks follow.</summary>
    public abstract void Disconnect();

    public override string ToString() => $"connection {connectionId} ({address})";

    internal bool TryGetHandler(short msgType, out NetworkMessageDelegate handler) => _handlers.TryGetValue(msgType, out handler!);

    internal bool SendBytes(ReadOnlySpan<byte> data, int channelId)
    {
        if (!isConnected)
        {
            return false;
        }

        if (!Transmit(data, channelId))
        {
            // An unreliable datagram that cannot go (a link the other end has just closed) is as good as lost.
            if (channelId != Channels.DefaultUnreliable)
            {
                Owner.Log?.Error($"Could not send {data.Length} bytes on channel {channelId} to {this}");
            }

            return false;
        }

        bytesSent += data.Length;
        messagesSent++;
        return true;
    }

    internal PlayerController? GetPlayerController(short playerControllerId)
    {
        foreach (PlayerController controller in playerControllers)
        {
            if (controller.playerControllerId == playerControllerId)
            {
                return controller;
            }
        }

        return null;
    }

    private protected abstract bool Transmit(ReadOnlySpan<byte> data, int channelId);
}
