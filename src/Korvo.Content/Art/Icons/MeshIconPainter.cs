/*
 * Turns a list of meshes with matrices into a square texture. Collect can produce that list from
 * an object tree, or a caller can supply its own. Paint works in a fixed order: build view axes,
 * measure the extent, rasterise every front-facing triangle through Fill, then average each 2x2
 * block of samples into one pixel. Paint allocates the depth and colour buffers and Fill writes to
 * them, so nothing carries over between calls. Matrices follow the row-vector convention of
 * System.Numerics, where the left factor applies first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Icons;

/// <summary>
/// Paints models into small pictures on the CPU for the menus and the inventory: an orthographic view along a
/// chosen direction, fitted to the model, flat-shaded by a fixed light, drawn at twice the size and filtered
/// down so edges are smooth; the background stays transparent.
/// </summary>
public static class MeshIconPainter
{
    /// <summary>
    /// The direction the light travels, so shading uses its negation. It is fixed in the space of
    /// the parts, not the camera, so changing the view does not move the lit side.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.5f));

    /// <summary>Every mesh under a template (or a live object), with its place in the tree.</summary>
    public static List<(Mesh mesh, Matrix4x4 transform)> Collect(GameObject root, params string[] skip)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parts = new List<(Mesh, Matrix4x4)>();
        // Multiplying by the inverse of the root's matrix removes the root's own position, turn
        // and scale from the results. A root that cannot be inverted, such as one with zero scale,
        // leaves the parts in world space.
        var inverse = Matrix4x4.Invert(root.transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        void Visit(Transform t)
        {
            // A matching name drops the whole subtree, since the return comes before the children
            // are visited. The test covers the root too.
            if (Array.IndexOf(skip, t.gameObject.name) >= 0)
            {
                return;
            }

            if (t.gameObject.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            {
                parts.Add((mesh, t.localToWorldMatrix * inverse));
            }

            for (var i = 0; i < t.childCount; i++)
            {
                Visit(t.GetChild(i));
            }
        }

        Visit(root.transform);
        return parts;
    }

    /// <summary>
    /// Paints <paramref name="parts"/> seen along <paramref name="viewDirection"/>, fitted into a square of
    /// <paramref name="size"/> pixels; <paramref name="focus"/>, when given, is the world box to frame.
    /// </summary>
    public static Texture2D Paint(IReadOnlyList<(Mesh mesh, Matrix4x4 transform)> parts, int size, Vector3 viewDirection, string name, Bounds? focus = null, Color? background = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var forward = Vector3.Normalize(viewDirection);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Looking straight up or down makes the cross product zero and normalising it gives NaN; X
        // then serves as the right axis.
        if (!float.IsFinite(right.X))
        {
            right = Vector3.UnitX;
        }

        var up = Vector3.Cross(forward, right);
        var n = size * 2;
        var depth = new float[n * n];
        var rgba = new Color[n * n];
        Array.Fill(depth, float.MaxValue);
        // A background that is not transparent counts as coverage in the final averaging, so model
        // edges blend into it.
        Array.Fill(rgba, background ?? Color.clear);

        // Fit the framed box (or everything) into the picture with a small margin.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        void Fit(Vector3 p)
        {
            var x = Vector3.Dot(p, right);
            var y = Vector3.Dot(p, up);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        if (focus is { } box)
        {
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c pick the sign on each axis, so 0 to 7 reach all corners:
                // c = 5 gives +X, -Y, +Z. The box only sets the framing; geometry outside it is
                // still drawn as far as the picture reaches.
                Fit(box.center + new Vector3((c & 1) == 0 ? -box.extents.X : box.extents.X, (c & 2) == 0 ? -box.extents.Y : box.extents.Y, (c & 4) == 0 ? -box.extents.Z : box.extents.Z));
            }
        }
        else
        {
            foreach (var (mesh, m) in parts)
            {
                foreach (var v in mesh.vertices)
                {
                    Fit(Vector3.Transform(v, m));
                }
            }
        }

        var span = MathF.Max(maxX - minX, maxY - minY) * 1.12f;
        // With nothing to fit, the extent is negative infinity, and a flat point gives zero. The
        // negated test catches both, and NaN as well, before the division below.
        if (!(span > 1e-6f))
        {
            span = 1f;
        }

        var cx = (minX + maxX) * 0.5f;
        var cy = (minY + maxY) * 0.5f;
        // Samples per world unit. For size 64 and an extent of 2, n is 128, span is 2.24 and scale
        // is about 57, so the model covers about 114 of 128 samples.
        var scale = n / span;
        foreach (var (mesh, m) in parts)
        {
            var verts = mesh.vertices;
            var colours = mesh.colors;
            var tris = mesh.triangles;
            var world = new Vector3[verts.Length];
            for (var i = 0; i < verts.Length; i++)
            {
                world[i] = Vector3.Transform(verts[i], m);
            }

            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = world[tris[t]];
                var b = world[tris[t + 1]];
                var c = world[tris[t + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                // A normal pointing along the view belongs to a back or edge-on face. The length
                // test drops degenerate triangles before Normalize could yield NaN. Facing depends
                // on winding, so a mirroring matrix would swap which faces are kept.
                if (Vector3.Dot(normal, forward) >= 0f || normal.LengthSquared() < 1e-14f)
                {
                    continue;
                }

                normal = Vector3.Normalize(normal);
                var baseColour = colours.Length > 0 ? colours[tris[t]] : Color.white;
                // Ranges from 0.5 for faces turned away from the light to 1.1 for those squarely
                // facing it.
                var light = 0.5f + (0.6f * MathF.Max(0f, Vector3.Dot(normal, -Light)));
                // The first corner colours the whole triangle. Alpha is forced to 1 because the
                // averaging below reads it as coverage.
                var shade = baseColour.Scaled(light) with { a = 1f };
                Fill(ToScreen(a), ToScreen(b), ToScreen(c), shade, depth, rgba, n);
            }
        }

        // Y is flipped so that up in the view means a smaller row. Z is the distance along the
        // view, smaller being nearer, as the depth test expects.
        Vector3 ToScreen(Vector3 p) => new(
            ((Vector3.Dot(p, right) - cx) * scale) + (n * 0.5f),
            (n * 0.5f) - ((Vector3.Dot(p, up) - cy) * scale),
            Vector3.Dot(p, forward));

        var icon = new Texture2D(size, size, name) { wrapMode = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Average the four samples; colours weighted by coverage so edges fade out cleanly.
                float r = 0, g = 0, bl = 0, al = 0;
                for (var k = 0; k < 4; k++)
                {
                    var s = rgba[(((y * 2) + (k >> 1)) * n) + (x * 2) + (k & 1)];
                    r += s.r * s.a;
                    g += s.g * s.a;
                    bl += s.b * s.a;
                    al += s.a;
                }

                // One opaque sample out of four on a clear background keeps its full colour at
                // alpha 0.25. Zero coverage is handled apart to avoid dividing by zero.
                icon.SetPixel(x, y, al > 0f ? new Color(r / al, g / al, bl / al, al / 4f) : Color.clear);
            }
        }

        icon.Apply();
        return icon;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Color colour, float[] depth, Color[] rgba, int n)
    {
        // Twice the signed area. Dividing the weights by it cancels the sign, so inside points get
        // positive weights for either winding.
        var area = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        if (MathF.Abs(area) < 1e-8f)
        {
            return;
        }

        // Clamping to the picture keeps the buffer indices valid when a triangle reaches past the
        // framed area.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Barycentric weights at the sample centre. For corners (0,0), (4,0), (0,4) the
                // area is 16, and sample (0,0) gets 0.75, 0.125 and 0.125.
                var w0 = (((b.X - px) * (c.Y - py)) - ((c.X - px) * (b.Y - py))) / area;
                var w1 = (((c.X - px) * (a.Y - py)) - ((a.X - px) * (c.Y - py))) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var i = (y * n) + x;
                // The strict comparison means that at equal depth the triangle drawn first stays.
                if (z < depth[i])
                {
                    depth[i] = z;
                    rgba[i] = colour;
                }
            }
        }
    }
}
