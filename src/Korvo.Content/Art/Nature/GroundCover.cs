using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Nature;

/// <summary>Tufts of tall grass for open ground: a few thin leaning blades, some with a flower head.</summary>
public static class GroundCover
{
    public static readonly Color Grass = Color.FromHex("#7FA84E");
    public static readonly Color WetGrass = Color.FromHex("#8A9A4A");
    private static readonly Color[] Heads = [Color.FromHex("#F2D24B"), Color.FromHex("#E8DFCC"), Color.FromHex("#C96AB0"), Color.FromHex("#D9534F")];

    /// <summary>A tuft <paramref name="height"/> tall at <paramref name="foot"/>; <paramref name="pick"/> (0–1) chooses its look.</summary>
    public static void AddTuft(MeshBuilder b, Vector3 foot, float height, float turn, Color colour, float pick)
    {
        ArgumentNullException.ThrowIfNull(b);
        const int blades = 5;
        for (var k = 0; k < blades; k++)
        {
            var a = turn + (k * MathF.Tau / blades);
            var lean = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (0.18f * height);
            var side = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 0.05f;
            var root = foot + (new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.06f) - new Vector3(0f, 0.05f, 0f);
            var tip = foot + lean + new Vector3(0f, height * (0.7f + (0.3f * ((k * 7 % 5) / 4f))), 0f);
            var shade = colour.Scaled(0.85f + (0.06f * k));
            // Both faces, so a blade is seen from either side.
            b.AddTriangle(root - side, tip, root + side, shade);
            b.AddTriangle(root + side, tip, root - side, shade.Scaled(0.9f));
        }

        if (pick < 0.3f)
        {
            var head = foot + new Vector3(0f, height * 1.02f, 0f);
            b.AddEllipsoid(head, new Vector3(0.07f), Heads[(int)(pick / 0.3f * 3.999f)], 0);
        }
    }
}
