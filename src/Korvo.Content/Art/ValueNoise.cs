using System;

namespace Korvo.Content.Art;

/// <summary>Smooth 2D value noise from an integer hash: the same terrain from the same seed on every machine.</summary>
public sealed class ValueNoise
{
    private readonly uint _seed;

    public ValueNoise(int seed) => _seed = (uint)seed * 0x9E3779B9u;

    /// <summary>Noise in -1..1 at (x, y), one feature per unit.</summary>
    public float Sample(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lerp(Corner(x0, y0), Corner(x0 + 1, y0), fx);
        var b = Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), fx);
        return Lerp(a, b, fy);
    }

    /// <summary>Several octaves, each twice as fine and half as strong; still about -1..1.</summary>
    public float Fractal(float x, float y, int octaves = 4)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(x * frequency, y * frequency) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }

        return sum / total;
    }

    /// <summary>A hash in 0..1 for an integer cell (placing trees and rocks).</summary>
    public float Hash01(int x, int y) => (Hash(x, y) & 0xFFFFFF) / (float)0x1000000;

    private float Corner(int x, int y) => (Hash01(x, y) * 2f) - 1f;

    private uint Hash(int x, int y)
    {
        var h = _seed ^ ((uint)x * 0x85EBCA6Bu) ^ ((uint)y * 0xC2B2AE35u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
