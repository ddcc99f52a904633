using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Noise;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// The untouched ground of an island from seeded noise: a wandering coastline with beaches, rolling hills, a
/// ridge of high ground and a low fen of shallow pools. Sea level is y = 0.
/// </summary>
public sealed class IslandShape : ITerrainShape
{
    private readonly GradientNoise _warp;
    private readonly GradientNoise _hills;
    private readonly GradientNoise _ridge;
    private readonly GradientNoise _detail;
    private readonly List<(Vector2 centre, float radius, float depth)> _bays = [];

    public IslandShape(int seed, float radius, Vector2 fenCentre, float fenRadius, Vector2 ridgeCentre, float ridgeRadius)
    {
        this.seed = seed;
        this.radius = radius;
        this.fenCentre = fenCentre;
        this.fenRadius = fenRadius;
        this.ridgeCentre = ridgeCentre;
        this.ridgeRadius = ridgeRadius;
        _warp = new GradientNoise(seed);
        _hills = new GradientNoise(seed + 101);
        _ridge = new GradientNoise(seed + 202);
        _detail = new GradientNoise(seed + 303);
    }

    public int seed { get; }

    /// <summary>Mean distance of the coast from the centre.</summary>
    public float radius { get; }

    public Vector2 fenCentre { get; }
    public float fenRadius { get; }
    public Vector2 ridgeCentre { get; }
    public float ridgeRadius { get; }

    /// <summary>Deepest sea floor, far out.</summary>
    public const float SeaFloor = -14f;

    /// <summary>How far inland (x, z) lies: 0 on the coast, 1 at the centre, negative at sea.</summary>
    public float Inland(float x, float z)
    {
        // Warping the coordinates bends the coast into bays and headlands.
        var wx = x + (_warp.Fractal((x * 0.0021f) + 3.1f, (z * 0.0021f) - 1.7f, 4) * radius * 0.3f);
        var wz = z + (_warp.Fractal((x * 0.0021f) - 8.3f, (z * 0.0021f) + 5.9f, 4) * radius * 0.3f);
        var r = MathF.Sqrt((wx * wx) + (wz * wz));
        // The coast's distance also wanders with the direction (noise read on a circle, so it closes up).
        var coast = radius;
        if (r > 1e-3f)
        {
            coast *= 1f + (0.2f * _warp.Fractal((wx / r * 1.6f) + 21f, (wz / r * 1.6f) - 13f, 3));
        }

        var m = 1f - (r / coast);
        foreach (var bay in _bays)
        {
            var d = Vector2.Distance(new Vector2(x, z), bay.centre) / bay.radius;
            m -= bay.depth * SmoothStep(1f, 0f, d);
        }

        return m;
    }

    /// <summary>Cuts a bay into the coast: ground within <paramref name="radius"/> of the centre sinks toward the sea.</summary>
    public void AddBay(Vector2 centre, float radius, float depth) => _bays.Add((centre, radius, depth));

    public float Height(float x, float z)
    {
        var m = Inland(x, z);
        // The shore: sea floor rising through a shallow shelf to a beach a metre or two above the water.
        var shelf = SmoothStep(-0.35f, 0.02f, m);
        var h = Lerp(SeaFloor, -1.2f, shelf);
        var beach = SmoothStep(-0.012f, 0.04f, m);
        h = Lerp(h, 1.6f, beach);

        var inland = SmoothStep(0.03f, 0.3f, m);
        var rolling = (_hills.Fractal(x * 0.0045f, z * 0.0045f, 5) * 0.5f) + 0.5f;
        h += rolling * rolling * 34f * inland;

        // High ground: ridged noise fading out away from the ridge's centre.
        var rd = Vector2.Distance(new Vector2(x, z), ridgeCentre) / ridgeRadius;
        var ridgeMask = SmoothStep(1f, 0.2f, rd) * SmoothStep(0.02f, 0.25f, m);
        var ridge = _ridge.Ridged(x * 0.0055f, z * 0.0055f, 4);
        h += ridge * ridge * 58f * ridgeMask;

        h += _detail.Fractal(x * 0.03f, z * 0.03f, 3) * 0.9f * inland;

        // The fen: low, nearly flat ground with shallow pools where the noise dips below the water.
        var fd = Vector2.Distance(new Vector2(x, z), fenCentre) / fenRadius;
        var fen = SmoothStep(1f, 0.35f, fd) * SmoothStep(0.02f, 0.12f, m);
        if (fen > 0f)
        {
            var pools = 0.3f + (_detail.Fractal((x * 0.011f) + 40f, (z * 0.011f) - 12f, 3) * 2.4f);
            h = Lerp(h, pools, fen);
        }

        return h;
    }

    public float Wetland(float x, float z)
    {
        var fd = Vector2.Distance(new Vector2(x, z), fenCentre) / fenRadius;
        return SmoothStep(1f, 0.5f, fd);
    }

    internal static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    internal static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
