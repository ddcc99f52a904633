using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Support;

/// <summary>
/// Finds faces drawn together that lie in one plane, face the same way and cover a common patch in different
/// colours: the depth buffer cannot tell them apart, so the patch flickers between the colours as the camera
/// moves. (Two such faces of one colour light alike and look like one.)
/// </summary>
public static class CoplanarFaces
{
    /// <summary>Planes closer than this (metres) count as one: beyond ~40 m a 24-bit depth buffer cannot part them.</summary>
    public const float PlaneTolerance = 0.003f;

    /// <summary>Faces must share more than this much width (metres) in every direction to count as overlapping.</summary>
    public const float OverlapMargin = 0.004f;

    private const float PlaneBucket = 0.01f;

    // Boxes are only a first cut (a face across an axis is flat along it); the separating axes decide.
    private const float Slack = 0.005f;

    /// <summary>Up to <paramref name="limit"/> overlapping pairs among the meshes' faces, as "where: a / b" texts.</summary>
    public static List<string> Find(IEnumerable<Mesh> meshes, int limit = 5)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        var buckets = new Dictionary<(int, int, int, int), List<Face>>();
        foreach (var mesh in meshes)
        {
            var v = mesh.vertices;
            var colours = mesh.colors;
            var t = mesh.triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                var colour = colours.Length == v.Length ? colours[t[i]] : Color.white;
                var face = new Face(v[t[i]], v[t[i + 1]], v[t[i + 2]], colour, mesh.name);
                if (face.area < 1e-6f)
                {
                    continue;
                }

                var key = (Q(face.normal.X * 200f), Q(face.normal.Y * 200f), Q(face.normal.Z * 200f), Q(face.offset / PlaneBucket));
                if (!buckets.TryGetValue(key, out var list))
                {
                    buckets[key] = list = [];
                }

                list.Add(face);
            }
        }

        var found = new List<string>();
        foreach (var (key, list) in buckets)
        {
            // Each bucket meets its own faces and those of the next bucket along the plane offset (pairs within
            // that one are its own to check).
            var sweep = new List<(Face face, bool own)>(list.Count);
            foreach (var f in list)
            {
                sweep.Add((f, true));
            }

            if (buckets.TryGetValue((key.Item1, key.Item2, key.Item3, key.Item4 + 1), out var next))
            {
                foreach (var f in next)
                {
                    sweep.Add((f, false));
                }
            }

            Check(sweep, found, limit);
            if (found.Count >= limit)
            {
                break;
            }
        }

        return found;
    }

    private static int Q(float x) => (int)MathF.Round(x);

    private static void Check(List<(Face face, bool own)> faces, List<string> found, int limit)
    {
        // Sweep along x over the faces sorted by their boxes' low x.
        faces.Sort(static (p, q) => p.face.min.X.CompareTo(q.face.min.X));
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i].face;
            for (var j = i + 1; j < faces.Count; j++)
            {
                var g = faces[j].face;
                if (g.min.X > f.max.X + Slack)
                {
                    break;
                }

                if (!faces[i].own && !faces[j].own)
                {
                    continue;
                }

                if (g.max.X < f.min.X - Slack || g.min.Y > f.max.Y + Slack || g.max.Y < f.min.Y - Slack || g.min.Z > f.max.Z + Slack || g.max.Z < f.min.Z - Slack)
                {
                    continue;
                }

                if (Vector3.Dot(f.normal, g.normal) < 0.9995f || !OnPlane(f, g) || Same(f.colour, g.colour) || !Overlap(f, g))
                {
                    continue;
                }

                found.Add($"{Where(f)} / {Where(g)} facing ({f.normal.X:F2}, {f.normal.Y:F2}, {f.normal.Z:F2})");
                if (found.Count >= limit)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Every corner of <paramref name="g"/> within the tolerance of the plane of <paramref name="f"/> (offsets alone are unsteady far from the origin).</summary>
    private static bool OnPlane(Face f, Face g) =>
        MathF.Abs(Vector3.Dot(f.normal, g.a) - f.offset) <= PlaneTolerance &&
        MathF.Abs(Vector3.Dot(f.normal, g.b) - f.offset) <= PlaneTolerance &&
        MathF.Abs(Vector3.Dot(f.normal, g.c) - f.offset) <= PlaneTolerance;

    private static string Where(Face f)
    {
        var c = (f.a + f.b + f.c) / 3f;
        return $"{f.mesh} {Hex(f.colour)} at ({c.X:F2}, {c.Y:F2}, {c.Z:F2})";
    }

    private static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255f):X2}{(int)MathF.Round(c.g * 255f):X2}{(int)MathF.Round(c.b * 255f):X2}";

    private static bool Same(Color p, Color q) =>
        MathF.Abs(p.r - q.r) < 0.004f && MathF.Abs(p.g - q.g) < 0.004f && MathF.Abs(p.b - q.b) < 0.004f;

    /// <summary>Separating axes in the plane of <paramref name="f"/>: overlapping only if no edge keeps them apart.</summary>
    private static bool Overlap(Face f, Face g)
    {
        Span<Vector3> fp = [f.a, f.b, f.c];
        Span<Vector3> gp = [g.a, g.b, g.c];
        for (var k = 0; k < 6; k++)
        {
            var tri = k < 3 ? fp : gp;
            var edge = tri[(k + 1) % 3] - tri[k % 3];
            var axis = Vector3.Normalize(Vector3.Cross(f.normal, edge));
            float fMin = float.MaxValue, fMax = float.MinValue, gMin = float.MaxValue, gMax = float.MinValue;
            for (var m = 0; m < 3; m++)
            {
                var pf = Vector3.Dot(fp[m], axis);
                var pg = Vector3.Dot(gp[m], axis);
                fMin = MathF.Min(fMin, pf);
                fMax = MathF.Max(fMax, pf);
                gMin = MathF.Min(gMin, pg);
                gMax = MathF.Max(gMax, pg);
            }

            if (MathF.Min(fMax, gMax) - MathF.Max(fMin, gMin) <= OverlapMargin)
            {
                return false;
            }
        }

        return true;
    }

    private readonly struct Face
    {
        public Face(Vector3 a, Vector3 b, Vector3 c, Color colour, string mesh)
        {
            this.colour = colour;
            this.a = a;
            this.b = b;
            this.c = c;
            this.mesh = mesh;
            var n = Vector3.Cross(b - a, c - a);
            area = n.Length() * 0.5f;
            normal = area > 0f ? n / (area * 2f) : Vector3.Zero;
            offset = Vector3.Dot(normal, a);
            min = Vector3.Min(a, Vector3.Min(b, c));
            max = Vector3.Max(a, Vector3.Max(b, c));
        }

        public Vector3 a { get; }
        public Vector3 b { get; }
        public Vector3 c { get; }
        public Color colour { get; }
        public string mesh { get; }
        public float area { get; }
        public Vector3 normal { get; }
        public float offset { get; }
        public Vector3 min { get; }
        public Vector3 max { get; }
    }
}
