using System;

namespace Korvo.Content.Art.Noise;

/// <summary>
/// Seeded 2D gradient noise with fractal sums. Only additions, multiplications and floors are used, so a seed
/// gives the same terrain on every machine.
/// </summary>
public sealed class GradientNoise
{
    // Sixteen unit directions; a corner's hash picks one.
    private static readonly float[] GradX = BuildGradients(true);
    private static readonly float[] GradY = BuildGradients(false);

    private readonly uint _seed;

    public GradientNoise(int seed)
    {
        this.seed = seed;
        _seed = Mix((uint)seed ^ 0x2545F491u);
    }

    public int seed { get; }

    /// <summary>Noise in about -1..1 at (x, y), one feature per unit.</summary>
    public float Sample(float x, float y)
    {
        var fx0 = MathF.Floor(x);
        var fy0 = MathF.Floor(y);
        var x0 = (int)fx0;
        var y0 = (int)fy0;
        var dx = x - fx0;
        var dy = y - fy0;
        var n00 = Dot(x0, y0, dx, dy);
        var n10 = Dot(x0 + 1, y0, dx - 1f, dy);
        var n01 = Dot(x0, y0 + 1, dx, dy - 1f);
        var n11 = Dot(x0 + 1, y0 + 1, dx - 1f, dy - 1f);
        var u = Fade(dx);
        var v = Fade(dy);
        var a = n00 + ((n10 - n00) * u);
        var b = n01 + ((n11 - n01) * u);
        // Gradient noise peaks near ±0.7; scale it to fill about -1..1.
        return (a + ((b - a) * v)) * 1.4f;
    }

    /// <summary>Octaves summed, each <paramref name="lacunarity"/> times finer and <paramref name="gain"/> times weaker; about -1..1.</summary>
    public float Fractal(float x, float y, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            // Each octave is shifted so their lattices do not line up at the origin.
            sum += Sample(x + (i * 17.31f), y - (i * 9.77f)) * amplitude;
            total += amplitude;
            amplitude *= gain;
            x *= lacunarity;
            y *= lacunarity;
        }

        return sum / total;
    }

    /// <summary>Ridged octaves in 0..1: sharp crests where the noise crosses zero (mountain ridges).</summary>
    public float Ridged(float x, float y, int octaves = 4)
    {
        float sum = 0f, amplitude = 1f, total = 0f, weight = 1f;
        for (var i = 0; i < octaves; i++)
        {
            var n = 1f - MathF.Abs(Sample(x + (i * 31.7f), y + (i * 5.3f)));
            n *= n * weight;
            weight = Math.Clamp(n * 1.5f, 0f, 1f);
            sum += n * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            y *= 2f;
        }

        return sum / total;
    }

    /// <summary>A hash of an integer cell in 0..1 (placing things on a grid).</summary>
    public float Hash01(int x, int y) => (Hash(x, y) >> 8) * (1f / 16777216f);

    private float Dot(int x, int y, float dx, float dy)
    {
        var g = (int)(Hash(x, y) >> 28);
        return (GradX[g] * dx) + (GradY[g] * dy);
    }

    private uint Hash(int x, int y) => Mix(_seed ^ ((uint)x * 0x85EBCA6Bu) ^ ((uint)y * 0xC2B2AE35u));

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float[] BuildGradients(bool x)
    {
        // Written out rather than computed with sine and cosine, which may round differently per platform.
        float[] gx = [1f, 0.9239f, 0.7071f, 0.3827f, 0f, -0.3827f, -0.7071f, -0.9239f, -1f, -0.9239f, -0.7071f, -0.3827f, 0f, 0.3827f, 0.7071f, 0.9239f];
        float[] gy = [0f, 0.3827f, 0.7071f, 0.9239f, 1f, 0.9239f, 0.7071f, 0.3827f, 0f, -0.3827f, -0.7071f, -0.9239f, -1f, -0.9239f, -0.7071f, -0.3827f];
        return x ? gx : gy;
    }
}
