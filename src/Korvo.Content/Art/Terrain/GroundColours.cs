using System;
using System.Numerics;
using Korvo.Content.Art.Noise;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// Colours the ground by height and slope: sand at the shore, grass with patches of dry grass, marsh in the
/// wetland, rock on steep faces, darker packed dirt on the roads, and sand fading to deep ochre under water.
/// </summary>
public sealed class GroundColours
{
    public static readonly Color Road = Color.FromHex("#7A5E40");
    public static readonly Color Marsh = Color.FromHex("#5E7A45");
    public static readonly Color Mud = Color.FromHex("#6B5A40");
    public static readonly Color WetSand = Color.FromHex("#B8A474");

    private readonly ITerrainShape _shape;
    private readonly TerrainSculptor _sculptor;
    private readonly GradientNoise _patches;

    public GroundColours(ITerrainShape shape, TerrainSculptor sculptor, int seed)
    {
        _shape = shape ?? throw new ArgumentNullException(nameof(shape));
        _sculptor = sculptor ?? throw new ArgumentNullException(nameof(sculptor));
        _patches = new GradientNoise(seed + 404);
    }

    /// <summary>Ground below this height counts as beach when near the coast.</summary>
    public float beachHeight { get; init; } = 2.8f;

    public Color Colour(Vector3 c, Vector3 normal)
    {
        var h = c.Y;
        if (h < 0.35f)
        {
            var depth = Math.Clamp((0.35f - h) / 8f, 0f, 1f);
            return Color.Lerp(WetSand, Palette.Dirt.Scaled(0.85f), depth);
        }

        var inland = _shape.Inland(c.X, c.Z);
        var patch = IslandShape.SmoothStep(0.05f, 0.55f, _patches.Fractal(c.X * 0.012f, c.Z * 0.012f, 3));
        var dry = Math.Clamp((patch * 0.75f) + IslandShape.SmoothStep(22f, 45f, h) * 0.6f, 0f, 1f);
        var col = Color.Lerp(Palette.Grass, Palette.DryGrass, dry);
        var wet = _shape.Wetland(c.X, c.Z);
        if (wet > 0f)
        {
            col = Color.Lerp(col, Marsh, wet * 0.85f);
            if (h < 1.1f)
            {
                col = Color.Lerp(col, Mud, wet * IslandShape.SmoothStep(1.1f, 0.5f, h));
            }
        }

        if (inland < 0.06f && h < beachHeight)
        {
            var sand = IslandShape.SmoothStep(0.06f, 0.035f, inland) * IslandShape.SmoothStep(beachHeight, beachHeight - 0.8f, h);
            col = Color.Lerp(col, h < 0.8f ? WetSand : Palette.Sand, sand);
        }

        var slope = 1f - normal.Y;
        col = Color.Lerp(col, Palette.Rock, IslandShape.SmoothStep(0.17f, 0.3f, slope));

        var edge = _sculptor.RoadEdgeAt(c.X, c.Z);
        if (edge < 1.5f)
        {
            col = Color.Lerp(Road, col, Math.Clamp(edge / 1.5f, 0f, 1f));
        }

        return col;
    }
}
