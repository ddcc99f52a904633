using System;
using System.Buffers.Binary;
using System.IO;

namespace Korvo.Engine.Storage;

/// <summary>
/// Reads a preference file's write-ahead journal ("-wal") before SQLite opens it. SQLite takes a journal's frames
/// up to the first one that does not check out and then deletes the journal, so committed writes behind a damaged
/// spot would be lost without a word. A journal whose header is not one, or that ends in the middle of a frame
/// (cut short), or has a broken frame before its last, is damaged. What a killed writer leaves is not: whole
/// frames of an unfinished transaction (at most one frame header with no page after it), or frames of an older
/// round of the journal behind the current ones.
/// </summary>
internal static class WalJournalCheck
{
    private const int HeaderBytes = 32;
    private const int FrameHeaderBytes = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint Version = 3007000;

    /// <summary>Null when the journal at <paramref name="path"/> is missing, empty or sound; else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
            {
                return null;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + ex.Message;
        }

        return Problem(data);
    }

    internal static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderBytes)
        {
            return "it is too short to be a journal";
        }

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(data);
        if ((magic != MagicLittleEndian && magic != MagicBigEndian) || BinaryPrimitives.ReadUInt32BigEndian(data[4..]) != Version)
        {
            return "it is not a journal";
        }

        bool bigEndian = magic == MagicBigEndian;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (pageSize == 1)
        {
            pageSize = 65536;
        }

        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
        {
            return "its page size is not valid";
        }

        (uint s0, uint s1) = Checksum(data[..24], 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(data[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(data[28..]))
        {
            return "its header does not check out";
        }

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        int frame = FrameHeaderBytes + (int)pageSize;

        // The chain SQLite will take: frames of this round whose checksums follow on from the one before.
        int offset = HeaderBytes;
        while (offset + frame <= data.Length)
        {
            ReadOnlySpan<byte> header = data.Slice(offset, FrameHeaderBytes);
            if (BinaryPrimitives.ReadUInt32BigEndian(header[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(header[12..]) != salt2)
            {
                break;
            }

            (uint f0, uint f1) = Checksum(header[..8], s0, s1, bigEndian);
            (f0, f1) = Checksum(data.Slice(offset + FrameHeaderBytes, (int)pageSize), f0, f1, bigEndian);
            if (f0 != BinaryPrimitives.ReadUInt32BigEndian(header[16..]) || f1 != BinaryPrimitives.ReadUInt32BigEndian(header[20..]))
            {
                break;
            }

            (s0, s1) = (f0, f1);
            offset += frame;
        }

        int rest = data.Length - offset;
        if (rest == 0)
        {
            return null;
        }

        int partial = rest % frame;
        if (partial != 0 && partial != FrameHeaderBytes)
        {
            return "it ends in the middle of a frame (it was cut short)";
        }

        // A frame of this round that breaks the chain is only what a killed writer leaves when it is the last one.
        ReadOnlySpan<byte> next = data.Slice(offset, Math.Min(FrameHeaderBytes, rest));
        bool thisRound = next.Length == FrameHeaderBytes &&
            BinaryPrimitives.ReadUInt32BigEndian(next[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(next[12..]) == salt2;
        if (thisRound && rest > frame)
        {
            return "a frame in its middle is broken";
        }

        return null;
    }

    private static (uint, uint) Checksum(ReadOnlySpan<byte> bytes, uint s0, uint s1, bool bigEndian)
    {
        for (int i = 0; i + 8 <= bytes.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }

        return (s0, s1);
    }
}
