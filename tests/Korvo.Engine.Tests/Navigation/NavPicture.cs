/*
 * Paints a navigation graph into an RGB buffer and writes it as a PNG without an image library.
 * The constructor draws the regions, DrawPath adds lines on top, and Save encodes whatever the
 * buffer holds by then, so paths must be drawn before saving. Px and Pz turn world metres into
 * pixels, with +x to the right and +z up.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Numerics;
using Korvo.Engine.Navigation;

namespace Korvo.Engine.Tests.Nav;

/// <summary>A top view of a navigation graph as a PNG in artifacts/: regions shaded by height, edges dark, paths red.</summary>
internal sealed class NavPicture
{
    private readonly NavMeshData data;
    private readonly float scale;
    private readonly int width;
    private readonly int height;
    private readonly byte[] rgb;
    private readonly Vector3 min;

    public NavPicture(NavMeshData data, float pixelsPerMetre)
    {
        this.data = data;
        scale = pixelsPerMetre;
        min = data.bounds.min;
        width = Math.Max(1, (int)(data.bounds.size.X * scale));
        height = Math.Max(1, (int)(data.bounds.size.Z * scale));
        rgb = new byte[width * height * 3];
        Array.Fill(rgb, (byte)40);
        // At least 1 m of height range, so a flat graph does not divide by zero when shading.
        float lo = data.bounds.min.Y, hi = MathF.Max(data.bounds.max.Y, lo + 1f);
        var order = new List<int>();
        for (int i = 0; i < data.Regions.Length; i++) order.Add(i);
        // Lowest first, so upper floors paint over what lies beneath them.
        order.Sort((a, b) => data.Regions[a].MinY.CompareTo(data.Regions[b].MinY));
        foreach (int i in order)
        {
            NavRegion r = data.Regions[i];
            float cs = data.CellSize;
            // Regions are stored in grid cells; origin plus cell index times cell size gives
            // metres.
            int x0 = Px(data.Origin.X + r.X * cs), x1 = Px(data.Origin.X + (r.X + r.W) * cs);
            int z0 = Pz(data.Origin.Z + r.Z * cs), z1 = Pz(data.Origin.Z + (r.Z + r.H) * cs);
            float t = (r.MinY - lo) / (hi - lo);
            byte cr = (byte)(60 + 180 * t), cg = (byte)(200 - 120 * t), cb = (byte)(80 + 150 * t);
            for (int z = Math.Min(z0, z1); z <= Math.Max(z0, z1); z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    bool edge = x == x0 || x == x1 || z == z0 || z == z1;
                    Set(x, z, edge ? (byte)(cr / 2) : cr, edge ? (byte)(cg / 2) : cg, edge ? (byte)(cb / 2) : cb);
                }
            }
        }
    }

    private int Px(float x) => (int)((x - min.X) * scale);

    /// <summary>
    /// Image rows run downwards, so z is flipped: min.Z lands on the bottom row. The far edge comes
    /// out at row -1, which Set drops.
    /// </summary>
    private int Pz(float z) => height - 1 - (int)((z - min.Z) * scale);

    private void Set(int x, int z, byte r, byte g, byte b)
    {
        // Drops pixels outside the picture, so callers need not clip region edges or paths.
        if (x < 0 || z < 0 || x >= width || z >= height) return;
        int i = (z * width + x) * 3;
        rgb[i] = r;
        rgb[i + 1] = g;
        rgb[i + 2] = b;
    }

    public void DrawPath(IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            // Two samples per pixel leave no gaps: 5 m at 10 pixels a metre gives 100 steps. The
            // minimum of 1 avoids dividing by zero when two corners coincide.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) * scale * 2));
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)steps);
                Set(Px(p.X), Pz(p.Z), 255, 30, 30);
            }
        }
    }

    public string Save(string name)
    {
        string dir = ArtifactsFolder();
        string file = Path.Combine(dir, name + ".png");
        using var stream = File.Create(file);
        stream.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // Eight bits per channel and colour type 2, plain RGB, matching the three bytes per pixel
        // in the buffer. The bytes left at zero mean standard compression and filtering, without
        // interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(stream, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be closed before raw is read, since closing writes the end of the compressed
            // data; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Every PNG row starts with a filter byte; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgb, y * width * 3, width * 3);
                }
            }
            Chunk(stream, "IDAT", raw.ToArray());
        }
        Chunk(stream, "IEND", []);
        return file;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Korvo.slnx and uses artifacts there, or
    /// the temp folder if no parent has it.
    /// </summary>
    private static string ArtifactsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvo.slnx")))
            {
                string path = Path.Combine(dir.FullName, "artifacts");
                Directory.CreateDirectory(path);
                return path;
            }
        }
        return Path.GetTempPath();
    }

    /// <summary>
    /// PNG stores integers with the high byte first: 600 becomes 0, 0, 2, 88.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body, carried from one
    /// Crc call into the next.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        WriteBig(len, 0, body.Length);
        s.Write(len);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBig(c, 0, (int)crc);
        s.Write(c);
    }

    /// <summary>
    /// Bitwise CRC-32 without the inversions at start and end, which Chunk applies so that the two
    /// arrays can be chained.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
