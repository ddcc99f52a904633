/*
 * Builds a unit sphere by splitting the 20 faces of an icosahedron into four per level and pushing
 * each new point out to radius 1. Build works under one lock and caches its result by level. Later
 * calls with that level get the same arrays, so a caller that edits them changes the sphere for
 * all others.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>Unit icosphere points and faces (front normals outward), cached per subdivision level.</summary>
internal static class Icosphere
{
    private static readonly Dictionary<int, (Vector3[] Points, (int, int, int)[] Faces)> Cache = [];
    private static readonly object Gate = new();

    /// <summary>
    /// Level n has 20 × 4^n faces and 10 × 4^n + 2 points, so level 2 has 320 and 162. Zero or less
    /// gives the plain icosahedron.
    /// </summary>
    public static (Vector3[] Points, (int A, int B, int C)[] Faces) Build(int subdivisions)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(subdivisions, out var cached))
            {
                return cached;
            }

            // The golden ratio, about 1.618, makes all edges of the starting solid equally long.
            var t = (1f + MathF.Sqrt(5f)) / 2f;
            var points = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (var i = 0; i < points.Count; i++)
            {
                points[i] = Vector3.Normalize(points[i]);
            }

            var faces = new List<(int, int, int)>
            {
                (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
                (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
                (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
            };

            for (var level = 0; level < subdivisions; level++)
            {
                var midpoints = new Dictionary<(int, int), int>();
                int Mid(int a, int b)
                {
                    // Neighbouring faces may walk their shared edge in opposite directions;
                    // sorting the pair lets both find one midpoint instead of adding a duplicate.
                    var key = a < b ? (a, b) : (b, a);
                    if (!midpoints.TryGetValue(key, out var index))
                    {
                        index = points.Count;
                        // The average of two points lies inside the sphere, so it is normalized
                        // back onto the surface.
                        points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                        midpoints[key] = index;
                    }

                    return index;
                }

                var next = new List<(int, int, int)>(faces.Count * 4);
                foreach (var (a, b, c) in faces)
                {
                    int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                    next.Add((a, ab, ca));
                    next.Add((b, bc, ab));
                    next.Add((c, ca, bc));
                    next.Add((ab, bc, ca));
                }

                faces = next;
            }

            // Make every face's front (b - a) × (c - a) point away from the centre.
            var oriented = new (int, int, int)[faces.Count];
            for (var i = 0; i < faces.Count; i++)
            {
                var (a, b, c) = faces[i];
                var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
                // The corner sum points from the centre towards the face, so a negative dot
                // product means an inward normal, and swapping b and c reverses it.
                oriented[i] = Vector3.Dot(n, points[a] + points[b] + points[c]) < 0f ? (a, c, b) : (a, b, c);
            }

            var result = (points.ToArray(), oriented);
            Cache[subdivisions] = result;
            return result;
        }
    }
}
