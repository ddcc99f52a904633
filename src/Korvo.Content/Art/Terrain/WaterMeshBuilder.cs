using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// The sea surface at height 0: a grid over the terrain whose colour and opacity follow the depth (a light
/// shallow band along the shore, deep blue further out), and wide plain quads out to the horizon.
/// </summary>
public static class WaterMeshBuilder
{
    public static readonly Color Shallow = Palette.ShallowWater.WithAlpha(0.55f);
    public static readonly Color Deep = Palette.Water.WithAlpha(0.9f);
    public static readonly Color Open = Palette.Water.WithAlpha(0.97f);

    public static Mesh Build(HeightField field, float cell, float horizon)
    {
        ArgumentNullException.ThrowIfNull(field);
        var b = new MeshBuilder();
        var x0 = field.origin.X;
        var z0 = field.origin.Z;
        var nx = (int)MathF.Ceiling(field.sizeX / cell);
        var nz = (int)MathF.Ceiling(field.sizeZ / cell);
        var index = new int[(nx + 1) * (nz + 1)];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var x = x0 + MathF.Min(i * cell, field.sizeX);
                var z = z0 + MathF.Min(j * cell, field.sizeZ);
                index[(j * (nx + 1)) + i] = b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, ColourAt(field.Sample(x, z)), new Vector2(x * 0.05f, z * 0.05f));
            }
        }

        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var xa = x0 + (i * cell);
                var za = z0 + (j * cell);
                // Cells over dry land are left out.
                if (MathF.Min(MathF.Min(field.Sample(xa, za), field.Sample(xa + cell, za)), MathF.Min(field.Sample(xa, za + cell), field.Sample(xa + cell, za + cell))) > 0.8f)
                {
                    continue;
                }

                var a = index[(j * (nx + 1)) + i];
                var c = index[((j + 1) * (nx + 1)) + i];
                b.AddIndices(a, c, c + 1);
                b.AddIndices(a, c + 1, a + 1);
            }
        }

        if (horizon <= 0f)
        {
            return b.ToMesh("Water");
        }

        // Open sea round the terrain.
        var minX = x0;
        var minZ = z0;
        var maxX = x0 + field.sizeX;
        var maxZ = z0 + field.sizeZ;
        Quad(b, new Vector2(minX - horizon, minZ - horizon), new Vector2(maxX + horizon, minZ));
        Quad(b, new Vector2(minX - horizon, maxZ), new Vector2(maxX + horizon, maxZ + horizon));
        Quad(b, new Vector2(minX - horizon, minZ), new Vector2(minX, maxZ));
        Quad(b, new Vector2(maxX, minZ), new Vector2(maxX + horizon, maxZ));
        return b.ToMesh("Sea");
    }

    private static Color ColourAt(float ground)
    {
        var depth = -ground;
        return Color.Lerp(Shallow, Deep, Math.Clamp((depth - 0.4f) / 4f, 0f, 1f));
    }

    private static void Quad(MeshBuilder b, Vector2 min, Vector2 max)
    {
        var a = b.AddVertex(new Vector3(min.X, 0f, min.Y), Vector3.UnitY, Open, Vector2.Zero);
        var c = b.AddVertex(new Vector3(min.X, 0f, max.Y), Vector3.UnitY, Open, Vector2.Zero);
        var d = b.AddVertex(new Vector3(max.X, 0f, max.Y), Vector3.UnitY, Open, Vector2.Zero);
        var e = b.AddVertex(new Vector3(max.X, 0f, min.Y), Vector3.UnitY, Open, Vector2.Zero);
        b.AddIndices(a, c, d);
        b.AddIndices(a, d, e);
    }
}
