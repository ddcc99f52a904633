using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// The sea surface at height 0 over a grid of cells. Along the shore it is see-through, its colour and opacity
/// following the depth (a light shallow band, darker and denser further out); where every corner of a cell is
/// deep it is plain opaque water, as are the wide quads out to the horizon. Opaque water is drawn with the
/// ground and hides what lies under it, which a software renderer would otherwise shade and blend twice over.
/// </summary>
public static class WaterMeshBuilder
{
    public static readonly Color Shallow = Palette.ShallowWater.WithAlpha(0.55f);

    /// <summary>Deep water; opaque, so the see-through band meets the opaque sea without a seam.</summary>
    public static readonly Color Deep = Palette.Water;

    /// <summary>Depth (metres) from which the water is <see cref="Deep"/>.</summary>
    public const float DeepFrom = 4.4f;

    private const float ClearTo = 0.4f;

    /// <summary>
    /// Builds the sea over <paramref name="field"/> in cells of <paramref name="cell"/> metres, cut into square
    /// pieces about <paramref name="piece"/> metres across so views cull what they do not face, with open sea
    /// out to <paramref name="horizon"/> metres beyond the terrain (0: none).
    /// </summary>
    public static SeaMeshes Build(HeightField field, float cell, float horizon, float piece = 256f)
    {
        ArgumentNullException.ThrowIfNull(field);
        var x0 = field.origin.X;
        var z0 = field.origin.Z;
        var nx = (int)MathF.Ceiling(field.sizeX / cell);
        var nz = (int)MathF.Ceiling(field.sizeZ / cell);
        var ground = new float[(nx + 1) * (nz + 1)];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                ground[(j * (nx + 1)) + i] = field.Sample(Corner(x0, i, cell, field.sizeX), Corner(z0, j, cell, field.sizeZ));
            }
        }

        var perPiece = Math.Max(1, (int)MathF.Round(piece / cell));
        var piecesX = (nx + perPiece - 1) / perPiece;
        var pieces = new Piece[piecesX * ((nz + perPiece - 1) / perPiece) * 2];
        int Vertex(Piece p, int i, int j, Color colour)
        {
            var k = (j * (nx + 1)) + i;
            if (!p.index.TryGetValue(k, out var v))
            {
                v = p.mesh.AddVertex(new Vector3(Corner(x0, i, cell, field.sizeX), 0f, Corner(z0, j, cell, field.sizeZ)), Vector3.UnitY, colour, Vector2.Zero);
                p.index[k] = v;
            }

            return v;
        }

        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var k = (j * (nx + 1)) + i;
                var lowest = MathF.Min(MathF.Min(ground[k], ground[k + 1]), MathF.Min(ground[k + nx + 1], ground[k + nx + 2]));
                var highest = MathF.Max(MathF.Max(ground[k], ground[k + 1]), MathF.Max(ground[k + nx + 1], ground[k + nx + 2]));
                // Cells over dry land are left out.
                if (lowest > 0.8f)
                {
                    continue;
                }

                var open = highest <= -DeepFrom;
                var slot = ((((j / perPiece) * piecesX) + (i / perPiece)) * 2) + (open ? 1 : 0);
                var p = pieces[slot] ??= new Piece();
                var v00 = Vertex(p, i, j, ColourAt(ground[k]));
                var v10 = Vertex(p, i + 1, j, ColourAt(ground[k + 1]));
                var v01 = Vertex(p, i, j + 1, ColourAt(ground[k + nx + 1]));
                var v11 = Vertex(p, i + 1, j + 1, ColourAt(ground[k + nx + 2]));
                p.mesh.AddIndices(v00, v01, v11);
                p.mesh.AddIndices(v00, v11, v10);
            }
        }

        var shallow = new List<Mesh>();
        var deep = new List<Mesh>();
        for (var s = 0; s < pieces.Length; s++)
        {
            if (pieces[s] is { } p)
            {
                var piece2 = s / 2;
                var open = s % 2 == 1;
                (open ? deep : shallow).Add(p.mesh.ToMesh($"Sea {(open ? "deep" : "shallow")} {piece2 % piecesX},{piece2 / piecesX}"));
            }
        }

        if (horizon > 0f)
        {
            // Open sea round the terrain.
            var openSea = new MeshBuilder();
            var minX = x0;
            var minZ = z0;
            var maxX = x0 + field.sizeX;
            var maxZ = z0 + field.sizeZ;
            Quad(openSea, new Vector2(minX - horizon, minZ - horizon), new Vector2(maxX + horizon, minZ), Deep);
            Quad(openSea, new Vector2(minX - horizon, maxZ), new Vector2(maxX + horizon, maxZ + horizon), Deep);
            Quad(openSea, new Vector2(minX - horizon, minZ), new Vector2(minX, maxZ), Deep);
            Quad(openSea, new Vector2(maxX, minZ), new Vector2(maxX + horizon, maxZ), Deep);
            deep.Add(openSea.ToMesh("Sea open"));
        }

        return new SeaMeshes(shallow, deep);
    }

    /// <summary>Surf where the sea runs up the shore: white and nearly opaque at the water's edge.</summary>
    public static readonly Color Foam = Color.FromHex("#EEF4F2").WithAlpha(0.75f);

    /// <summary>Depth (metres) over which the foam thins out into the shallow water.</summary>
    public const float FoamTo = 0.3f;

    /// <summary>The water's colour and opacity over ground at height <paramref name="ground"/>: foam at the edge, clear shallows, then deep water.</summary>
    public static Color ColourAt(float ground)
    {
        var depth = -ground;
        if (depth < FoamTo)
        {
            return Color.Lerp(Foam, Shallow, Math.Clamp(depth / FoamTo, 0f, 1f));
        }

        return Color.Lerp(Shallow, Deep, Math.Clamp((depth - ClearTo) / (DeepFrom - ClearTo), 0f, 1f));
    }

    private sealed class Piece
    {
        public readonly MeshBuilder mesh = new();
        public readonly Dictionary<int, int> index = [];
    }

    private static float Corner(float origin, int index, float cell, float size) => origin + MathF.Min(index * cell, size);

    private static void Quad(MeshBuilder b, Vector2 min, Vector2 max, Color colour)
    {
        var a = b.AddVertex(new Vector3(min.X, 0f, min.Y), Vector3.UnitY, colour, Vector2.Zero);
        var c = b.AddVertex(new Vector3(min.X, 0f, max.Y), Vector3.UnitY, colour, Vector2.Zero);
        var d = b.AddVertex(new Vector3(max.X, 0f, max.Y), Vector3.UnitY, colour, Vector2.Zero);
        var e = b.AddVertex(new Vector3(max.X, 0f, min.Y), Vector3.UnitY, colour, Vector2.Zero);
        b.AddIndices(a, c, d);
        b.AddIndices(a, d, e);
    }
}
