using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art;

/// <summary>
/// A small island: a noise-shaped hill whose coast wanders with the angle, flat-shaded and coloured by
/// height and slope (sand at the water, rock on steep faces, dry grass up high).
/// </summary>
public sealed class IslandTerrain
{
    private readonly ValueNoise _noise;

    public IslandTerrain(int seed, float radius = 42f, float peak = 14f)
    {
        _noise = new ValueNoise(seed);
        this.radius = radius;
        this.peak = peak;
    }

    public float radius { get; }
    public float peak { get; }

    /// <summary>Ground height at (x, z); negative under water.</summary>
    public float Height(float x, float z)
    {
        var r = MathF.Sqrt((x * x) + (z * z));
        var angle = MathF.Atan2(z, x);
        // The coast moves in and out by up to a fifth of the radius.
        var coast = radius * (1f + (0.2f * _noise.Fractal(MathF.Cos(angle) * 1.3f + 7f, MathF.Sin(angle) * 1.3f + 3f, 3)));
        var t = r / coast;
        var dome = t < 1f ? MathF.Pow(1f - (t * t), 1.6f) : -(t - 1f) * 1.5f;
        // The hill's top sits a little off centre so the island reads as shaped, not turned.
        var hill = MathF.Exp(-(((x - 6f) * (x - 6f)) + ((z + 4f) * (z + 4f))) / 260f);
        var detail = _noise.Fractal((x * 0.06f) + 11f, (z * 0.06f) + 5f, 4);
        return ((dome * 0.45f) + (hill * 0.55f * MathF.Max(0f, dome + 0.3f))) * peak + (detail * 1.6f * MathF.Max(0f, dome)) - 1.2f;
    }

    public Mesh Build(float size = 120f, int cells = 72)
    {
        var b = new MeshBuilder();
        var step = size / cells;
        var half = size * 0.5f;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var x0 = -half + (i * step);
                var z0 = -half + (j * step);
                var p00 = Point(x0, z0);
                var p10 = Point(x0 + step, z0);
                var p01 = Point(x0, z0 + step);
                var p11 = Point(x0 + step, z0 + step);
                if (MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p01.Y, p11.Y)) < -6f)
                {
                    continue; // deep sea floor: hidden under the water
                }

                // Alternate the diagonal so the facets do not line up in stripes.
                if (((i + j) & 1) == 0)
                {
                    Face(b, p00, p01, p11, i, j, 0);
                    Face(b, p00, p11, p10, i, j, 1);
                }
                else
                {
                    Face(b, p00, p01, p10, i, j, 0);
                    Face(b, p10, p01, p11, i, j, 1);
                }
            }
        }

        return b.ToMesh("Island");
    }

    private Vector3 Point(float x, float z) => new(x, Height(x, z), z);

    private void Face(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, int i, int j, int k)
    {
        var n = MeshBuilder.FaceNormal(a, c1, c2);
        var h = (a.Y + c1.Y + c2.Y) / 3f;
        Color color;
        if (h < 0.5f)
        {
            color = h < -1.5f ? Color.Lerp(Palette.Sand, Palette.Dirt, Math.Clamp((-h - 1.5f) / 4f, 0f, 0.6f)) : Palette.Sand;
        }
        else if (n.Y < 0.78f)
        {
            color = Palette.Rock;
        }
        else if (h > peak * 0.7f)
        {
            color = Color.Lerp(Palette.Grass, Palette.DryGrass, Math.Clamp((h - (peak * 0.7f)) / (peak * 0.35f), 0f, 0.8f));
        }
        else
        {
            color = h < 1.1f ? Color.Lerp(Palette.Sand, Palette.Grass, (h - 0.5f) / 0.6f) : Palette.Grass;
        }

        // A slight per-facet change of brightness gives the low-poly surface its grain.
        var jitter = 0.94f + (0.1f * _noise.Hash01((i * 2) + k, j + 977));
        b.AddTriangle(a, c1, c2, color.Scaled(jitter));
    }
}
