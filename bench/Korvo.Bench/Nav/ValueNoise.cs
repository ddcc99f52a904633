/*
 * Hashes lattice points to repeatable values and blends them into smooth noise. Fbm sums Sample at
 * rising frequencies, and Sample mixes the four Lattice corners around a point.
 */
using System;

namespace Korvo.Bench.Nav;

/// <summary>Smooth value noise on an integer lattice, the same for the same seed everywhere.</summary>
internal sealed class ValueNoise(int seed)
{
    private float Lattice(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits and maps them linearly, so 0 gives -1 and 0xFFFFFF gives 1.
        return (h & 0xFFFFFF) / 16777215f * 2f - 1f;
    }

    public float Sample(float x, float z)
    {
        // Floor keeps the fraction in 0 to 1 for negatives too: -0.25 lies in cell -1 at 0.75.
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Lattice(x0, z0), b = Lattice(x0 + 1, z0), c = Lattice(x0, z0 + 1), d = Lattice(x0 + 1, z0 + 1);
        return (a + (b - a) * fx) * (1f - fz) + (c + (d - c) * fx) * fz;
    }

    /// <summary>Octaves of halving size and strength, roughly in [-1, 1].</summary>
    public float Fbm(float x, float z, int octaves)
    {
        float sum = 0f, amplitude = 0.5f, frequency = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * Sample(x * frequency, z * frequency);
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum * 2f;
    }
}
