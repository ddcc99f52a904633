using System;
using System.Numerics;
using Korvo.Content.Art.Noise;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// An inland valley: a gently rolling floor ringed by steep hills that close the view, with a pond whose
/// water sits at height 0.
/// </summary>
public sealed class ValleyShape : ITerrainShape
{
    private readonly GradientNoise _floor;
    private readonly GradientNoise _rim;

    public ValleyShape(int seed, float halfSize, float floorHeight, Vector2 pond, float pondRadius)
    {
        this.halfSize = halfSize;
        this.floorHeight = floorHeight;
        this.pond = pond;
        this.pondRadius = pondRadius;
        _floor = new GradientNoise(seed);
        _rim = new GradientNoise(seed + 77);
    }

    public float halfSize { get; }
    public float floorHeight { get; }
    public Vector2 pond { get; }
    public float pondRadius { get; }

    public float Height(float x, float z)
    {
        var h = floorHeight + (_floor.Fractal(x * 0.008f, z * 0.008f, 4) * 3f);
        // Distance to the edge of the square, so the hills close every side.
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / halfSize;
        var rim = IslandShape.SmoothStep(0.62f, 0.98f, edge + (_rim.Fractal(x * 0.01f, z * 0.01f, 3) * 0.08f));
        h += rim * (26f + (_rim.Ridged(x * 0.012f, z * 0.012f, 3) * 22f));
        var p = Vector2.Distance(new Vector2(x, z), pond) / pondRadius;
        if (p < 1.6f)
        {
            h = IslandShape.Lerp(h, -1.6f + (p * 1.2f), IslandShape.SmoothStep(1.6f, 0.6f, p));
        }

        return h;
    }

    public float Inland(float x, float z) => 1f;

    public float Wetland(float x, float z) => IslandShape.SmoothStep(2.2f, 1.1f, Vector2.Distance(new Vector2(x, z), pond) / pondRadius);
}
