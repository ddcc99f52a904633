using System;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// Ground heights on a square grid in world space: sample (i, j) sits at <see cref="origin"/> + (i, 0, j) ×
/// <see cref="cellSize"/>. Cells split along the (i, j)–(i + 1, j + 1) diagonal, the same way as the physics
/// <see cref="TerrainData"/>, so what is drawn is what is walked on.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesZ, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        this.origin = origin;
        _heights = new float[samplesX * samplesZ];
    }

    public int samplesX { get; }
    public int samplesZ { get; }
    public float cellSize { get; }

    /// <summary>World position of sample (0, 0), the grid's minimum corner (its y is added to every height).</summary>
    public Vector3 origin { get; }

    public float sizeX => (samplesX - 1) * cellSize;
    public float sizeZ => (samplesZ - 1) * cellSize;

    /// <summary>Row-major heights (z outer, x inner), relative to <see cref="origin"/>.y.</summary>
    public float[] heights => _heights;

    public float this[int i, int j]
    {
        get => _heights[(Math.Clamp(j, 0, samplesZ - 1) * samplesX) + Math.Clamp(i, 0, samplesX - 1)];
        set => _heights[(j * samplesX) + i] = value;
    }

    /// <summary>World position of a grid sample.</summary>
    public Vector3 Point(int i, int j) => new(origin.X + (i * cellSize), origin.Y + this[i, j], origin.Z + (j * cellSize));

    /// <summary>World x, z of a grid sample.</summary>
    public Vector2 SamplePosition(int i, int j) => new(origin.X + (i * cellSize), origin.Z + (j * cellSize));

    /// <summary>Whether (x, z) lies over the grid.</summary>
    public bool Covers(float x, float z)
    {
        var lx = x - origin.X;
        var lz = z - origin.Z;
        return lx >= 0f && lz >= 0f && lx <= sizeX && lz <= sizeZ;
    }

    /// <summary>World height of the surface at (x, z), clamped to the grid's area.</summary>
    public float Sample(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var fx, out var fz);
        float h00 = this[cx, cz], h10 = this[cx + 1, cz], h01 = this[cx, cz + 1], h11 = this[cx + 1, cz + 1];
        var h = fz > fx ? h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz) : h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz);
        return origin.Y + h;
    }

    /// <summary>Upward unit normal of the surface at (x, z).</summary>
    public Vector3 Normal(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var fx, out var fz);
        var p00 = Point(cx, cz);
        var p11 = Point(cx + 1, cz + 1);
        var n = fz > fx
            ? Vector3.Cross(Point(cx, cz + 1) - p00, p11 - p00)
            : Vector3.Cross(p11 - p00, Point(cx + 1, cz) - p00);
        return Vector3.Normalize(n.Y < 0f ? -n : n);
    }

    /// <summary>The largest height difference over a square of half size <paramref name="radius"/> (slope check).</summary>
    public float Relief(float x, float z, float radius)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var k = 0; k < 9; k++)
        {
            var h = Sample(x + (((k % 3) - 1) * radius), z + (((k / 3) - 1) * radius));
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }

        return hi - lo;
    }

    /// <summary>A physics height field with the same samples, to be placed at <see cref="origin"/>.</summary>
    public TerrainData ToTerrainData()
    {
        var data = new TerrainData(samplesX, samplesZ, cellSize);
        data.SetHeights(_heights);
        return data;
    }

    private void Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        var gx = Math.Clamp(float.IsFinite(x) ? (x - origin.X) / cellSize : 0f, 0f, samplesX - 1);
        var gz = Math.Clamp(float.IsFinite(z) ? (z - origin.Z) / cellSize : 0f, 0f, samplesZ - 1);
        cx = Math.Min((int)gx, samplesX - 2);
        cz = Math.Min((int)gz, samplesZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }
}
