using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>A road drawn as a strip laid just over the flattened ground: a darker worn middle and lighter edges.</summary>
public static class RoadMeshBuilder
{
    public static readonly Color Middle = Color.FromHex("#6F5539");
    public static readonly Color Edge = Color.FromHex("#8C7050");

    /// <summary>How far the strip lies over the highest ground near each of its points.</summary>
    public const float Lift = 0.08f;

    public static Mesh Build(RoadPath road, HeightField field, float lift = Lift)
    {
        ArgumentNullException.ThrowIfNull(road);
        ArgumentNullException.ThrowIfNull(field);
        var b = new MeshBuilder();
        var pts = road.points;
        var rows = new Vector3[pts.Length * 3];
        for (var k = 0; k < pts.Length; k++)
        {
            var dir = road.Direction(k);
            var across = new Vector2(dir.Y, -dir.X) * road.halfWidth;
            for (var s = 0; s < 3; s++)
            {
                var p = pts[k] + (across * (s - 1));
                rows[(k * 3) + s] = new Vector3(p.X, Highest(field, p) + lift, p.Y);
            }
        }

        for (var k = 0; k + 1 < pts.Length; k++)
        {
            for (var s = 0; s < 2; s++)
            {
                var a = rows[(k * 3) + s];
                var c = rows[(k * 3) + s + 1];
                var d = rows[((k + 1) * 3) + s + 1];
                var e = rows[((k + 1) * 3) + s];
                // One colour along the whole road: at a bend a segment's strip overlaps the next one's in the
                // same plane, and different colours there would flicker.
                Quad(b, a, c, d, e, s == 0 ? Color.Lerp(Edge, Middle, 0.5f) : Middle);
            }
        }

        return b.ToMesh($"Road {road.name}");
    }

    /// <summary>
    /// The highest ground within a metre: the strip is straight between its points while the ground may bulge
    /// between them, and where it touched the strip the two would flicker.
    /// </summary>
    private static float Highest(HeightField field, Vector2 p)
    {
        var h = field.Sample(p.X, p.Y);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            h = MathF.Max(h, field.Sample(p.X + MathF.Cos(a), p.Y + MathF.Sin(a)));
        }

        return h;
    }

    private static void Quad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color colour)
    {
        // A negative Y means the winding faces down; swapping c and e reverses it and keeps the a
        // to d diagonal.
        if (Vector3.Cross(c - a, d - a).Y < 0f)
        {
            (c, e) = (e, c);
        }

        b.AddQuad(a, c, d, e, colour);
    }
}
