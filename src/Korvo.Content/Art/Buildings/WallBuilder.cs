using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>
/// A straight wall along x or z with door and window openings, cut into solid boxes around the holes. Far
/// copies keep one closed box with the openings painted on.
/// </summary>
public static class WallBuilder
{
    /// <summary>
    /// Adds the wall whose centre line runs from <paramref name="start"/> to <paramref name="end"/> (their y is the
    /// wall's base), <paramref name="height"/> high and <paramref name="thickness"/> thick. Openings are measured
    /// along the wall from <paramref name="start"/>; <paramref name="outward"/> is the side facing out.
    /// </summary>
    public static void Add(SceneryBuffer b, Vector3 start, Vector3 end, float height, float thickness, List<Opening> openings, Vector3 outward, Colourway paint, bool shutters, bool detail, bool frames = true)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(openings);
        ArgumentNullException.ThrowIfNull(paint);
        var axis = end - start;
        var length = axis.Length();
        // Leaves before the division below, which would fail to give a direction for a wall of no
        // length.
        if (length < 1e-3f)
        {
            return;
        }

        var dir = axis / length;
        var baseY = start.Y;
        // Boxes are not rotated here, so the length goes wholly on x or wholly on z. A slanting
        // wall would get boxes that do not follow its line.
        Vector3 Size(float along, float tall) => (MathF.Abs(dir.X) > 0.5f) ? new Vector3(along, tall, thickness) : new Vector3(thickness, tall, along);
        Vector3 At(float u, float v) => new Vector3(start.X, baseY, start.Z) + (dir * u) + new Vector3(0f, v, 0f);

        if (!detail)
        {
            b.Box(At(length * 0.5f, height * 0.5f), Size(length, height), paint.wall);
            // Painted openings float 0.02 in front of the wall so that they do not flicker against
            // its surface.
            var face = (thickness * 0.5f) + 0.02f;
            foreach (var o in openings)
            {
                var color = o.door ? paint.door : Colourway.Glass;
                var c = At(o.center, (o.bottom + o.top) * 0.5f) + (outward * face);
                var half = dir * (o.width * 0.5f);
                var hh = new Vector3(0f, (o.top - o.bottom) * 0.5f, 0f);
                b.Quad(c - half - hh, c - half + hh, c + half + hh, c + half - hh, outward, color);
            }

            return;
        }

        // The sweep needs openings in order along the wall. This sorts the caller's own list in
        // place.
        openings.Sort(static (x, y) => x.center.CompareTo(y.center));
        var cursor = 0f;
        foreach (var o in openings)
        {
            var a = Math.Clamp(o.start, 0f, length);
            var e = Math.Clamp(o.end, 0f, length);
            // For a wall 4 long and 2.7 high with a door 1 wide and 2.1 high at centre 2,
            // full-height pieces cover 0 to 1.5 and 2.5 to 4, and a head piece covers 1.5 to 2.5
            // from 2.1 up.
            if (a > cursor)
            {
                b.Box(At((cursor + a) * 0.5f, height * 0.5f), Size(a - cursor, height), paint.wall);
            }

            // Doors start at 0 and so get no piece below them.
            if (o.bottom > 0f)
            {
                b.Box(At((a + e) * 0.5f, o.bottom * 0.5f), Size(e - a, o.bottom), paint.wall);
            }

            if (o.top < height)
            {
                b.Box(At((a + e) * 0.5f, (o.top + height) * 0.5f), Size(e - a, height - o.top), paint.wall);
            }

            if (frames)
            {
                Frame(b, o, dir, outward, thickness, At, paint, shutters);
            }

            // Max keeps the cursor from moving back when a narrow opening lies within a wider one
            // already passed.
            cursor = Math.Max(cursor, e);
        }

        if (cursor < length)
        {
            b.Box(At((cursor + length) * 0.5f, height * 0.5f), Size(length - cursor, height), paint.wall);
        }
    }

    private static void Frame(SceneryBuffer b, Opening o, Vector3 dir, Vector3 outward, float thickness, Func<float, float, Vector3> at, Colourway paint, bool shutters)
    {
        var across = Vector3.Abs(outward);
        var along = Vector3.Abs(dir);
        Vector3 Size(float u, float v, float t) => (along * u) + new Vector3(0f, v, 0f) + (across * t);
        // Frames stand a little proud of both faces of the wall and into the opening, so no face of a frame lies
        // on a face of the wall (two faces in one plane flicker).
        const float proud = 0.02f;
        const float into = 0.01f;
        var deep = thickness + (2 * proud);
        // Lintel over every opening.
        b.Box(at(o.center, o.top + 0.06f - (into * 0.5f)), Size(o.width + 0.2f, 0.12f + into, deep), paint.trim, solid: false);
        if (o.door)
        {
            b.Box(at(o.start - 0.05f + (into * 0.5f), o.top * 0.5f), Size(0.1f + into, o.top, deep), paint.trim, solid: false);
            b.Box(at(o.end + 0.05f - (into * 0.5f), o.top * 0.5f), Size(0.1f + into, o.top, deep), paint.trim, solid: false);
            if (o.width < 2f)
            {
                // The door leaf stands open against the inside of the wall.
                var leaf = o.width - 0.06f;
                var hinge = at(o.start + 0.03f, (o.top - 0.02f) * 0.5f) - (outward * ((thickness * 0.5f) + (leaf * 0.5f)));
                b.Box(hinge, Size(0.05f, o.top - 0.04f, leaf), paint.door, solid: false);
            }

            return;
        }

        // The sill juts out under the window.
        b.Box(at(o.center, o.bottom - 0.04f + (into * 0.5f)) + (outward * 0.04f), Size(o.width + 0.24f, 0.08f + into, thickness + 0.08f + (2 * proud)), paint.trim, solid: false);
        if (shutters)
        {
            var h = o.top - o.bottom;
            var face = outward * ((thickness * 0.5f) + 0.03f);
            b.Box(at(o.start - 0.27f, o.bottom + (h * 0.5f)) + face, Size(0.46f, h, 0.04f), paint.shutter, solid: false);
            b.Box(at(o.end + 0.27f, o.bottom + (h * 0.5f)) + face, Size(0.46f, h, 0.04f), paint.shutter, solid: false);
        }
    }
}
