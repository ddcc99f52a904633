using System;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Threading;
using LiteNetLib.Layers;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// Ties every datagram a client sends to its session. The client picks a random 64-bit secret when it starts,
/// sends it inside its connect request and puts it after every datagram; the server binds the secret to the
/// client's address and port when it accepts, and from then on drops anything from that address and port that
/// does not carry it. A sender that cannot see the session's traffic (one forging the player's address) cannot
/// disconnect, confuse or take over the session, not even with a connect request of its own.
/// Runs on LiteNetLib's receive thread: the bindings are a concurrent table.
/// </summary>
internal sealed class SessionTagLayer : PacketLayerBase
{
    public const int TagBytes = 8;

    // LiteNetLib's packet kind is the low five bits of the first byte; 6 is a connect request.
    private const int PropertyMask = 0x1F;
    private const int ConnectRequestProperty = 6;

    private readonly ConcurrentDictionary<(IPAddress Address, int Port), ulong> _sessions = new();
    private readonly ulong _ownSecret;
    private readonly bool _server;
    private long _dropped;

    private SessionTagLayer(bool server, ulong ownSecret)
        : base(TagBytes)
    {
        _server = server;
        _ownSecret = ownSecret;
    }

    /// <summary>Datagrams dropped for a missing or wrong tag.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public static SessionTagLayer ForServer() => new(server: true, 0);

    public static SessionTagLayer ForClient(ulong secret) => new(server: false, secret);

    /// <summary>From now on only datagrams tagged with <paramref name="secret"/> are taken from <paramref name="endPoint"/>.</summary>
    public void Bind(IPEndPoint endPoint, ulong secret) => _sessions[Key(endPoint)] = secret;

    public void Unbind(IPEndPoint endPoint) => _sessions.TryRemove(Key(endPoint), out _);

    public void Clear() => _sessions.Clear();

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (!_server)
        {
            return;
        }

        if (length < 1 + TagBytes)
        {
            Drop(ref length);
            return;
        }

        ulong tag = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(length - TagBytes, TagBytes));
        if (_sessions.TryGetValue(Key(endPoint), out ulong secret))
        {
            if (tag != secret)
            {
                Drop(ref length);
                return;
            }
        }
        else if ((data[0] & PropertyMask) != ConnectRequestProperty)
        {
            // No session from there: only a connect request may open one.
            Drop(ref length);
            return;
        }

        length -= TagBytes;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (_server)
        {
            return;
        }

        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(offset + length, TagBytes), _ownSecret);
        length += TagBytes;
    }

    /// <summary>LiteNetLib hands peers (end points whose hash is not the end point's) as well as plain end points: key on the value.</summary>
    private static (IPAddress Address, int Port) Key(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    private void Drop(ref int length)
    {
        Interlocked.Increment(ref _dropped);
        length = 0;
    }
}
