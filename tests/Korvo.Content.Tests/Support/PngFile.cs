/*
 * Encodes a texture's RGBA bytes as a PNG: signature, header chunk, one compressed data chunk and
 * end chunk. Write prepares each chunk's data, and Chunk frames it with a length and a checksum
 * from the table built once at type initialisation.
 */
using System;
using System.IO;
using System.IO.Compression;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Support;

/// <summary>Writes a texture as a PNG (8-bit RGBA, no filtering), to keep painted pictures as evidence.</summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = BuildTable();

    public static void Write(Texture2D texture, string path)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)texture.width);
        BigEndian(header, 4, (uint)texture.height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three bytes stay zero: standard
        // compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        for (var y = 0; y < texture.height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a row takes 1 + width × 4
            // bytes.
            raw.WriteByte(0);
            raw.Write(texture.pixels, y * texture.width * 4, texture.width * 4);
        }

        using var packed = new MemoryStream();
        // Disposed before packed is read, since closing the stream writes the remaining data and
        // checksum; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var length = new byte[4];
        BigEndian(length, 0, (uint)data.Length);
        s.Write(length);
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        Array.Copy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        // Highest byte first, as PNG requires: 1280 (0x500) becomes 0, 0, 5, 0.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step of the bit-reversed CRC-32 that PNG uses; eight steps handle one byte
                // value.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
