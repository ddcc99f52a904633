using System;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>
/// Growable little-endian byte buffer for messages. Integers of synchronised fields go packed
/// (7 bits a byte); remote-operation arguments keep their fixed width.
/// </summary>
public sealed class NetworkWriter
{
    private static readonly UTF8Encoding Utf8 = new(false, false);
    private byte[] _buffer;
    private int _position;

    public NetworkWriter(int capacity = 256)
    {
        _buffer = new byte[Math.Max(16, capacity)];
    }

    /// <summary>Number of bytes written so far.</summary>
    public int Position => _position;

    public ReadOnlySpan<byte> AsSpan() => new(_buffer, 0, _position);

    public ArraySegment<byte> AsSegment() => new(_buffer, 0, _position);

    public byte[] ToArray() => AsSpan().ToArray();

    public void Reset() => _position = 0;

    /// <summary>Moves the write position back (never forward past what was written).</summary>
    public void Rewind(int position)
    {
        if (position < 0 || position > _position)
        {
            throw new ArgumentOutOfRangeException(nameof(position));
        }

        _position = position;
    }

    private Span<byte> Reserve(int count)
    {
        int needed = _position + count;
        if (needed > _buffer.Length)
        {
            int size = _buffer.Length * 2;
            while (size < needed)
            {
                size *= 2;
            }

            Array.Resize(ref _buffer, size);
        }

        Span<byte> span = _buffer.AsSpan(_position, count);
        _position = needed;
        return span;
    }

    /// <summary>Writes a byte at an earlier position (for counts known only afterwards).</summary>
    public void WriteAt(int position, byte value)
    {
        if (position < 0 || position >= _position)
        {
            throw new ArgumentOutOfRangeException(nameof(position));
        }

        _buffer[position] = value;
    }

    /// <summary>Writes a 16-bit value at an earlier position.</summary>
    public void WriteAt(int position, ushort value)
    {
        if (position < 0 || position + 2 > _position)
        {
            throw new ArgumentOutOfRangeException(nameof(position));
        }

        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(position, 2), value);
    }

    public void Write(byte value) => Reserve(1)[0] = value;

    public void Write(sbyte value) => Reserve(1)[0] = (byte)value;

    public void Write(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void Write(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void Write(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void Write(Vector2 value)
    {
        Write(value.X);
        Write(value.Y);
    }

    public void Write(Vector3 value)
    {
        Span<byte> span = Reserve(12);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
    }

    public void Write(Quaternion value)
    {
        Span<byte> span = Reserve(16);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], value.W);
    }

    /// <summary>A string as its packed UTF-8 byte count followed by the bytes; null is written as "".</summary>
    public void Write(string? value)
    {
        value ??= string.Empty;
        int count = Utf8.GetByteCount(value);
        WritePackedUInt32((uint)count);
        Utf8.GetBytes(value, Reserve(count));
    }

    public void Write(NetworkInstanceId value) => WritePackedUInt32(value.Value);

    /// <summary>An object by its network id (0 for none or an object that is not spawned).</summary>
    public void Write(NetworkIdentity? identity) => WritePackedUInt32(identity.IsAlive() ? identity.netId.Value : 0);

    public void Write(GameObject? gameObject) => Write(gameObject.IsAlive() ? gameObject.GetComponent<NetworkIdentity>() : null);

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>A packed length followed by the bytes.</summary>
    public void WriteBytesAndSize(ReadOnlySpan<byte> bytes)
    {
        WritePackedUInt32((uint)bytes.Length);
        WriteBytes(bytes);
    }

    public void WritePackedUInt32(uint value)
    {
        while (value >= 0x80)
        {
            Write((byte)(value | 0x80));
            value >>= 7;
        }

        Write((byte)value);
    }

    public void WritePackedUInt64(ulong value)
    {
        while (value >= 0x80)
        {
            Write((byte)(value | 0x80));
            value >>= 7;
        }

        Write((byte)value);
    }

    /// <summary>A signed integer zig-zag encoded, so small negative numbers stay short.</summary>
    public void WritePackedInt32(int value) => WritePackedUInt32((uint)((value << 1) ^ (value >> 31)));
}
