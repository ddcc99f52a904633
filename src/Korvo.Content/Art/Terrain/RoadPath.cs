/*
 * Computes a road's centre line once, in the constructor, and answers geometric queries about it.
 * The controls become a dense Catmull-Rom curve, which is then walked by length to place the final
 * points. Distance and Direction work on the straight segments between those points, not on the
 * curve. The Y of each Vector2 holds world z.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Content.Art.Terrain;

/// <summary>A road's centre line: a smooth curve through control points, resampled at an even spacing (x, z in world space).</summary>
public sealed class RoadPath
{
    public RoadPath(string name, IReadOnlyList<Vector2> controls, float halfWidth, float spacing = 2f)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (controls.Count < 2)
        {
            throw new ArgumentException("A road needs at least two points.", nameof(controls));
        }

        this.name = name;
        this.halfWidth = halfWidth;
        var dense = new List<Vector2>();
        for (var i = 0; i < controls.Count - 1; i++)
        {
            // An end control stands in for its missing neighbour: p0 equals p1 on the first span,
            // p3 equals p2 on the last.
            var p0 = controls[Math.Max(0, i - 1)];
            var p1 = controls[i];
            var p2 = controls[i + 1];
            var p3 = controls[Math.Min(controls.Count - 1, i + 2)];
            var steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / (spacing * 0.5f)));
            for (var s = 0; s < steps; s++)
            {
                dense.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
            }
        }

        dense.Add(controls[^1]);
        // Even spacing along the curve.
        var points = new List<Vector2> { dense[0] };
        // Distance walked since the last placed point. With spacing 2, carry 1.5 and len 1, a
        // point lands 0.5 into the piece and carry becomes 0.5. Carry stays below a positive
        // spacing, so a zero-length piece skips the loop and its division.
        var carry = 0f;
        for (var i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i];
            var len = Vector2.Distance(a, b);
            var t = spacing - carry;
            while (t <= len)
            {
                points.Add(Vector2.Lerp(a, b, t / len));
                t += spacing;
            }

            carry = len - (t - spacing);
        }

        // With spacing 2, an end more than 0.5 from the last point is added; a nearer one is
        // dropped, avoiding a sliver segment.
        if (Vector2.Distance(points[^1], dense[^1]) > spacing * 0.25f)
        {
            points.Add(dense[^1]);
        }

        this.points = points.ToArray();
        length = (this.points.Length - 1) * spacing;
    }

    public string name { get; }
    public float halfWidth { get; }
    public Vector2[] points { get; }
    public float length { get; }

    /// <summary>Distance from (x, z) to the centre line, and the index of the nearest segment.</summary>
    public float Distance(Vector2 p, out int segment, out float along)
    {
        var best = float.MaxValue;
        segment = 0;
        along = 0f;
        for (var i = 0; i < points.Length - 1; i++)
        {
            var d = SegmentDistance(p, points[i], points[i + 1], out var t);
            // On a tie the earlier segment wins; along is a fraction of that segment, 0 to 1, not
            // a length.
            if (d < best)
            {
                best = d;
                segment = i;
                along = t;
            }
        }

        return best;
    }

    public float Distance(Vector2 p) => Distance(p, out _, out _);

    /// <summary>The unit direction of the road at a point index.</summary>
    public Vector2 Direction(int index)
    {
        // Spans both neighbours, so the direction at a bend averages its two sides; an end uses
        // its single segment.
        var a = points[Math.Max(0, index - 1)];
        var b = points[Math.Min(points.Length - 1, index + 1)];
        var d = b - a;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping keeps the nearest spot within the segment; one of almost no length counts as
        // the point a.
        t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
