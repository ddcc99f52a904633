using System;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>
/// Reads what <see cref="NetworkWriter"/> wrote. Peer bytes are untrusted: reading past the end, an
/// over-long string, a malformed packed integer or a non-finite float marks the reader as failed and
/// returns a default value instead of throwing; the dispatcher checks <see cref="Failed"/> afterwards.
/// </summary>
public sealed class NetworkReader
{
    private static readonly UTF8Encoding Utf8 = new(false, false);
    private byte[] _buffer = Array.Empty<byte>();
    private int _start;
    private int _end;
    private int _position;

    public NetworkReader()
    {
    }

    public NetworkReader(byte[] data)
    {
        SetSource(new ArraySegment<byte>(data));
    }

    public NetworkReader(ArraySegment<byte> data)
    {
        SetSource(data);
    }

    /// <summary>Largest string (in UTF-8 bytes) this reader accepts.</summary>
    public int MaxStringBytes { get; set; } = NetworkLimits.DefaultMaxStringBytes;

    /// <summary>Whether NaN and infinities count as malformed input (they do for peer data).</summary>
    public bool RejectNonFinite { get; set; } = true;

    /// <summary>True once any read found malformed or missing data.</summary>
    public bool Failed { get; private set; }

    /// <summary>Why the first failing read failed.</summary>
    public string? FailReason { get; private set; }

    public int Position => _position - _start;

    public int Length => _end - _start;

    public int Remaining => _end - _position;

    /// <summary>True when every byte was read and nothing failed.</summary>
    public bool IsComplete => !Failed && _position == _end;

    public void SetSource(ArraySegment<byte> data)
    {
        _buffer = data.Array ?? Array.Empty<byte>();
        _start = data.Offset;
        _end = data.Offset + data.Count;
        _position = _start;
        Failed = false;
        FailReason = null;
    }

    /// <summary>Marks the input as malformed (for checks made by custom deserialisers).</summary>
    public void Fail(string reason)
    {
        if (!Failed)
        {
            Failed = true;
            FailReason = reason;
        }

        _position = _end;
    }

    private bool Take(int count, out int at)
    {
        at = _position;
        if (Failed)
        {
            return false;
        }

        if (count < 0 || _end - _position < count)
        {
            Fail("read past the end");
            return false;
        }

        _position += count;
        return true;
    }

    public byte ReadByte() => Take(1, out int at) ? _buffer[at] : (byte)0;

    public sbyte ReadSByte() => (sbyte)ReadByte();

    public bool ReadBoolean()
    {
        byte b = ReadByte();
        if (b > 1)
        {
            Fail("bad boolean");
            return false;
        }

        return b == 1;
    }

    public short ReadInt16() => Take(2, out int at) ? BinaryPrimitives.ReadInt16LittleEndian(_buffer.AsSpan(at, 2)) : (short)0;

    public ushort ReadUInt16() => Take(2, out int at) ? BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(at, 2)) : (ushort)0;

    public int ReadInt32() => Take(4, out int at) ? BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(at, 4)) : 0;

    public uint ReadUInt32() => Take(4, out int at) ? BinaryPrimitives.ReadUInt32LittleEndian(_buffer.AsSpan(at, 4)) : 0u;

    public long ReadInt64() => Take(8, out int at) ? BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(at, 8)) : 0L;

    public ulong ReadUInt64() => Take(8, out int at) ? BinaryPrimitives.ReadUInt64LittleEndian(_buffer.AsSpan(at, 8)) : 0UL;

    public float ReadSingle()
    {
        if (!Take(4, out int at))
        {
            return 0f;
        }

        float value = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(at, 4));
        if (RejectNonFinite && !float.IsFinite(value))
        {
            Fail("non-finite number");
            return 0f;
        }

        return value;
    }

    public double ReadDouble()
    {
        if (!Take(8, out int at))
        {
            return 0d;
        }

        double value = BinaryPrimitives.ReadDoubleLittleEndian(_buffer.AsSpan(at, 8));
        if (RejectNonFinite && !double.IsFinite(value))
        {
            Fail("non-finite number");
            return 0d;
        }

        return value;
    }

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3()
    {
        float x = ReadSingle();
        float y = ReadSingle();
        float z = ReadSingle();
        return new Vector3(x, y, z);
    }

    public Quaternion ReadQuaternion()
    {
        float x = ReadSingle();
        float y = ReadSingle();
        float z = ReadSingle();
        float w = ReadSingle();
        return new Quaternion(x, y, z, w);
    }

    /// <summary>Reads a string of at most <see cref="MaxStringBytes"/> UTF-8 bytes.</summary>
    public string ReadString() => ReadString(MaxStringBytes);

    /// <summary>Reads a string, refusing (before allocating) one longer than <paramref name="maxBytes"/>.</summary>
    public string ReadString(int maxBytes)
    {
        uint count = ReadPackedUInt32();
        if (Failed)
        {
            return string.Empty;
        }

        if (count > (uint)maxBytes)
        {
            Fail("string too long");
            return string.Empty;
        }

        if (count == 0)
        {
            return string.Empty;
        }

        return Take((int)count, out int at) ? Utf8.GetString(_buffer, at, (int)count) : string.Empty;
    }

    public NetworkInstanceId ReadNetworkId() => new(ReadPackedUInt32());

    /// <summary>Reads a network id and finds that object among this peer's spawned ones (null when unknown).</summary>
    public NetworkIdentity? ReadNetworkIdentity()
    {
        uint id = ReadPackedUInt32();
        return id == 0 || Failed ? null : Resolver?.Invoke(id);
    }

    public GameObject? ReadGameObject() => ReadNetworkIdentity()?.gameObject;

    /// <summary>Finds spawned objects by network id for <see cref="ReadNetworkIdentity"/>.</summary>
    internal Func<uint, NetworkIdentity?>? Resolver { get; set; }

    /// <summary>Reads <paramref name="count"/> raw bytes without copying; empty on failure.</summary>
    public ArraySegment<byte> ReadSegment(int count) =>
        Take(count, out int at) ? new ArraySegment<byte>(_buffer, at, count) : ArraySegment<byte>.Empty;

    /// <summary>Reads a packed length and that many bytes, refusing more than <paramref name="maxBytes"/>.</summary>
    public ArraySegment<byte> ReadBytesAndSize(int maxBytes)
    {
        uint count = ReadPackedUInt32();
        if (Failed)
        {
            return ArraySegment<byte>.Empty;
        }

        if (count > (uint)maxBytes)
        {
            Fail("byte block too long");
            return ArraySegment<byte>.Empty;
        }

        return ReadSegment((int)count);
    }

    public uint ReadPackedUInt32()
    {
        ulong value = ReadPacked(5);
        if (value > uint.MaxValue)
        {
            Fail("packed number too large");
            return 0;
        }

        return (uint)value;
    }

    public ulong ReadPackedUInt64() => ReadPacked(10);

    public int ReadPackedInt32()
    {
        uint raw = ReadPackedUInt32();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    private ulong ReadPacked(int maxBytes)
    {
        ulong result = 0;
        int shift = 0;
        for (int i = 0; i < maxBytes; i++)
        {
            if (!Take(1, out int at))
            {
                return 0;
            }

            byte b = _buffer[at];
            if (shift == 63 && b > 1)
            {
                Fail("packed number too large");
                return 0;
            }

            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }

            shift += 7;
        }

        Fail("packed number too long");
        return 0;
    }
}
