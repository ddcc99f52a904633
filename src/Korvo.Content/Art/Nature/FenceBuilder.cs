/*
 * Builds both fence styles through one routine, Add, which walks the line segment by segment and
 * cuts each into near-equal spans. Each span places a post at its start, then rails or wires and
 * one blocking box; the closing post comes after the last segment. Visible boxes are added as
 * non-solid, so blocking comes from the separate Solid boxes.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Nature;

/// <summary>Fences along a line of points: posts and rails following the ground, or a wire fence with concrete posts.</summary>
public static class FenceBuilder
{
    public static void AddWooden(SceneryBuffer b, IReadOnlyList<Vector3> line, Color color, float spacing = 2.4f) =>
        Add(b, line, color, spacing, wire: false);

    public static void AddWire(SceneryBuffer b, IReadOnlyList<Vector3> line, float spacing = 3f) =>
        Add(b, line, Colourway.Concrete, spacing, wire: true);

    private static void Add(SceneryBuffer b, IReadOnlyList<Vector3> line, Color color, float spacing, bool wire)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(line);
        // The points are used as given, so the buffer is first placed at the origin without a
        // turn. That placement is not put back afterwards.
        b.Place(Vector3.Zero, 0f);
        var height = wire ? 2.2f : 1.1f;
        var wireColor = Color.FromHex("#9AA3A6");
        for (var s = 0; s + 1 < line.Count; s++)
        {
            var a = line[s];
            var c = line[s + 1];
            var flat = new Vector2(c.X - a.X, c.Z - a.Z);
            var len = flat.Length();
            // Length is measured on the ground plane, so near-coincident or purely vertical steps
            // are skipped.
            if (len < 0.1f)
            {
                continue;
            }

            // Rounding fits whole spans to the segment: 7 m at 2.4 spacing gives 3 spans of about
            // 2.33 m. Short segments still get one.
            var count = Math.Max(1, (int)MathF.Round(len / spacing));
            for (var k = 0; k < count; k++)
            {
                var p = Vector3.Lerp(a, c, k / (float)count);
                var q = Vector3.Lerp(a, c, (k + 1) / (float)count);
                // The post runs from 0.4 below the line to the full height above it, which hides
                // its foot on uneven ground.
                b.Box(p + new Vector3(0f, (height * 0.5f) - 0.2f, 0f), new Vector3(0.13f, height + 0.4f, 0.13f), color, solid: false);
                var mid = (p + q) * 0.5f;
                var d = q - p;
                var run = new Vector2(d.X, d.Z).Length();
                var yaw = MathF.Atan2(d.X, d.Z);
                var pitch = -MathF.Atan2(d.Y, run);
                // Pitch is applied first, then yaw. Pitch is negated because a positive turn about
                // X tips +Z downwards.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
                var length = d.Length();
                if (wire)
                {
                    // Three wires and a mesh panel that only blocks, seen through.
                    for (var r = 0; r < 3; r++)
                    {
                        b.Box(mid + new Vector3(0f, 0.4f + (r * 0.8f), 0f), new Vector3(0.03f, 0.03f, length), rot, wireColor, solid: false);
                    }

                    // The blocking box takes only the yaw and the horizontal length, so it stays
                    // upright on slopes while the wires tilt.
                    b.Solid(mid + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.1f, height, run), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
                }
                else
                {
                    b.Box(mid + new Vector3(0f, 0.45f, 0f), new Vector3(0.06f, 0.12f, length), rot, color.Scaled(1.1f), solid: false);
                    b.Box(mid + new Vector3(0f, 0.9f, 0f), new Vector3(0.06f, 0.12f, length), rot, color.Scaled(1.1f), solid: false);
                    b.Solid(mid + new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 1.1f, run), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
                }
            }

            if (s + 2 == line.Count)
            {
                b.Box(c + new Vector3(0f, (height * 0.5f) - 0.2f, 0f), new Vector3(0.13f, height + 0.4f, 0.13f), color, solid: false);
            }
        }
    }
}
