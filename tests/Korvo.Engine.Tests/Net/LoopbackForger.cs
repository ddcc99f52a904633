using System;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvo.Engine.Tests.Net;

/// <summary>
/// Sends UDP datagrams with any loopback source address and port through a raw socket, the way an attacker
/// on the machine forges them (it never sees the answers). Sends only to 127.0.0.1. Needs root, which the
/// test machines and CI have.
/// </summary>
internal sealed class LoopbackForger : IDisposable
{
    private const int ConnectRequestProperty = 6;
    private const int LiteNetLibProtocol = 13;

    private readonly Socket _raw = new(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Raw);
    private readonly byte[] _packet = new byte[1500];
    private readonly IPEndPoint _loopback = new(IPAddress.Loopback, 0);
    private ushort _id;

    public long Sent { get; private set; }

    /// <summary>The n-th address of 127.0.0.0/8 past 127.1.0.0 (n below 16 million).</summary>
    public static IPAddress Address(int n) => new(new byte[] { 127, (byte)(1 + (n >> 16)), (byte)(n >> 8), (byte)n });

    /// <summary>
    /// A LiteNetLib connect request as a client of this game sends it: the key, a session secret and a ticket in its
    /// data (and the server's cookie, which a forger never has), and the secret after it. <paramref name="connectionTime"/> orders requests from one address.
    /// </summary>
    public static byte[] ConnectRequest(string key, ulong secret, long connectionTime, string ticket = "", ulong cookie = 0)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        byte[] ticketBytes = Encoding.UTF8.GetBytes(ticket);
        var packet = new byte[18 + 16 + 2 + keyBytes.Length + 8 + 2 + ticketBytes.Length + 8 + 8];
        packet[0] = ConnectRequestProperty;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), LiteNetLibProtocol);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), connectionTime);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(13), 0);
        packet[17] = 16;
        packet[18] = (byte)AddressFamily.InterNetwork;
        int at = 34;
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(at), (ushort)(keyBytes.Length + 1));
        keyBytes.CopyTo(packet, at + 2);
        at += 2 + keyBytes.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(packet.AsSpan(at), secret);
        at += 8;
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(at), (ushort)(ticketBytes.Length == 0 ? 0 : ticketBytes.Length + 1));
        ticketBytes.CopyTo(packet, at + 2);
        at += 2 + ticketBytes.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(packet.AsSpan(at), cookie);
        at += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(packet.AsSpan(at), secret);
        return packet;
    }

    /// <summary>Sends <paramref name="payload"/> to 127.0.0.1:<paramref name="port"/> as if from <paramref name="source"/>.</summary>
    public void Send(IPEndPoint source, int port, ReadOnlySpan<byte> payload)
    {
        int length = 28 + payload.Length;
        Span<byte> p = _packet.AsSpan(0, length);
        p.Clear();
        p[0] = 0x45;
        BinaryPrimitives.WriteUInt16BigEndian(p[2..], (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(p[4..], ++_id);
        p[8] = 64;
        p[9] = (byte)ProtocolType.Udp;
        source.Address.TryWriteBytes(p[12..], out _);
        IPAddress.Loopback.TryWriteBytes(p[16..], out _);
        BinaryPrimitives.WriteUInt16BigEndian(p[10..], Checksum(p[..20]));
        BinaryPrimitives.WriteUInt16BigEndian(p[20..], (ushort)source.Port);
        BinaryPrimitives.WriteUInt16BigEndian(p[22..], (ushort)port);
        BinaryPrimitives.WriteUInt16BigEndian(p[24..], (ushort)(8 + payload.Length));
        payload.CopyTo(p[28..]);
        _raw.SendTo(_packet, 0, length, SocketFlags.None, _loopback);
        Sent++;
    }

    /// <summary>Sends <paramref name="count"/> short datagrams of random bytes behind a LiteNetLib packet kind, as if from <paramref name="source"/>.</summary>
    public void SendMutated(IPEndPoint source, int port, int count, Random random)
    {
        Span<byte> packet = stackalloc byte[64];
        for (int i = 0; i < count; i++)
        {
            int size = random.Next(1, packet.Length);
            random.NextBytes(packet[..size]);
            packet[0] = (byte)random.Next(0, 19);
            Send(source, port, packet[..size]);
        }
    }

    public void Dispose() => _raw.Dispose();

    private static ushort Checksum(ReadOnlySpan<byte> header)
    {
        uint sum = 0;
        for (int i = 0; i < header.Length; i += 2)
        {
            sum += BinaryPrimitives.ReadUInt16BigEndian(header[i..]);
        }

        while (sum > 0xFFFF)
        {
            sum = (sum & 0xFFFF) + (sum >> 16);
        }

        return (ushort)~sum;
    }
}
