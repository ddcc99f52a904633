/*
 * Paints a small top-down map of a level plan, pixel by pixel, into a new texture. Paint works in
 * layers, each overwriting the last: shaded ground from the plan's height shape, then roads, then
 * roofs, then the border, which must come last to trim whatever reached the edges. Apply follows
 * once all pixels are set. Ground picks the colour of one point, while ToPixel and Dot place the
 * round marks for roads and roofs.
 */
using System;
using System.Numerics;
using Korvo.Content.Art.Terrain;
using Korvo.Content.Levels;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Icons;

/// <summary>
/// Paints a level's picture for the menus: a shaded map of its ground seen from above (water, sand, grass,
/// rock by height and slope), its roads, and a cluster of roofs at each site, framed with rounded corners.
/// Drawn from the plan alone, so it costs a few milliseconds and needs no generated level.
/// </summary>
public static class LevelIconPainter
{
    private static readonly Color Frame = Color.FromHex("#101418");
    private static readonly Color Roof = Palette.BrickRoof;
    private static readonly Color Slate = Palette.SlateRoof;

    public static Texture2D Paint(LevelPlan plan, int width = 256, int height = 160)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var shape = plan.shape();
        var icon = new Texture2D(width, height, $"{plan.name} icon") { wrapMode = TextureWrap.Clamp };
        // The whole level fits the picture's height, sea to either side.
        var metresPerPixel = plan.size / Math.Min(width, height);
        // With +z at the top of the picture, this light comes from the upper left.
        var sun = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.6f));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // World origin is at the picture's centre, and rows count downward while z grows
                // upward, hence the flipped sign. ToPixel is the inverse of this mapping, so
                // change both together.
                var wx = (x - (width * 0.5f)) * metresPerPixel;
                var wz = ((height * 0.5f) - y) * metresPerPixel;
                var h = shape.Height(wx, wz);
                var hx = shape.Height(wx + metresPerPixel, wz) - h;
                var hz = shape.Height(wx, wz + metresPerPixel) - h;
                // The normal comes from the rise over one pixel's distance in x and z. Level
                // ground gives (0, 1, 0), and steeper ground lowers y, which Ground reads as
                // slope.
                var n = Vector3.Normalize(new Vector3(-hx, metresPerPixel, -hz));
                icon.SetPixel(x, y, Ground(shape, wx, wz, h, n, sun));
            }
        }

        foreach (var road in plan.roads)
        {
            var path = new RoadPath(road.name, road.points, road.halfWidth);
            foreach (var p in path.points)
            {
                // The radius is the road's half width in pixels but at least 1, so narrow roads
                // still show on large levels.
                Dot(icon, ToPixel(p, width, height, metresPerPixel), MathF.Max(1f, road.halfWidth / metresPerPixel), GroundColours.Road.Scaled(0.9f));
            }
        }

        foreach (var site in plan.sites)
        {
            var count = Math.Clamp(site.buildings, 4, 14);
            // A fixed seed taken from the plan makes each repaint scatter the roofs in the same
            // way.
            var seed = (uint)(site.name.Length * 7919);
            for (var k = 0; k < count; k++)
            {
                seed = (seed * 1664525u) + 1013904223u;
                // Dropping the low 8 bits leaves 24, and dividing by 2^24 gives a value from 0 up
                // to but not including 1, here turned into an angle.
                var a = (seed >> 8) / 16777216f * MathF.Tau;
                seed = (seed * 1664525u) + 1013904223u;
                // Roofs fall between 0.25 and 0.95 of the site's radius, leaving its middle open.
                var r = (0.25f + (0.7f * ((seed >> 8) / 16777216f))) * site.radius;
                var p = site.center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                Dot(icon, ToPixel(p, width, height, metresPerPixel), MathF.Max(1.2f, 5f / metresPerPixel), k % 3 == 0 ? Slate : Roof);
            }
        }

        RoundFrame(icon, 10f);
        icon.Apply();
        return icon;
    }

    /// <summary>
    /// Chooses a colour by the first rule that fits: water, beach, steep rock, then grass. The
    /// order matters, since a steep spot low on the shore is still sand.
    /// </summary>
    private static Color Ground(ITerrainShape shape, float x, float z, float h, Vector3 n, Vector3 sun)
    {
        Color c;
        if (h < 0f)
        {
            // Water deepens in colour down to 5 below sea level, so a depth of 2.5 is an even mix.
            // It returns here without shading.
            c = Color.Lerp(Palette.ShallowWater, Palette.Water, Math.Clamp(-h / 5f, 0f, 1f));
            return c;
        }

        if (shape.Inland(x, z) < 0.05f && h < 2.8f)
        {
            c = Palette.Sand;
        }
        else if (n.Y < 0.8f)
        {
            c = Palette.Rock;
        }
        else
        {
            c = Color.Lerp(Palette.Grass, Palette.DryGrass, IslandShape.SmoothStep(20f, 50f, h));
            c = Color.Lerp(c, GroundColours.Marsh, shape.Wetland(x, z) * 0.8f);
        }

        // Brightness runs from 0.7 facing away from the sun to 1.15 facing it; level ground gets
        // about 1.05. Alpha is then set to 1 whatever the scaling did to it.
        var light = 0.7f + (0.45f * MathF.Max(0f, Vector3.Dot(n, sun)));
        return c.Scaled(light) with { a = 1f };
    }

    private static Vector2 ToPixel(Vector2 world, int width, int height, float metresPerPixel) =>
        new((world.X / metresPerPixel) + (width * 0.5f), (height * 0.5f) - (world.Y / metresPerPixel));

    /// <summary>
    /// Fills a disc and skips pixels outside the picture, so marks near an edge are clipped. The
    /// extra 0.5 on the squared radius rounds small discs: a radius of 1 gives a five-pixel plus.
    /// </summary>
    private static void Dot(Texture2D t, Vector2 c, float radius, Color color)
    {
        var r = (int)MathF.Ceiling(radius);
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var x = (int)MathF.Round(c.X) + dx;
                var y = (int)MathF.Round(c.Y) + dy;
                if (x < 0 || y < 0 || x >= t.width || y >= t.height || (dx * dx) + (dy * dy) > radius * radius + 0.5f)
                {
                    continue;
                }

                t.SetPixel(x, y, color);
            }
        }
    }

    /// <summary>A dark 2 px border with rounded corners; outside the corners is transparent.</summary>
    private static void RoundFrame(Texture2D t, float radius)
    {
        for (var y = 0; y < t.height; y++)
        {
            for (var x = 0; x < t.width; x++)
            {
                // Clamping finds the nearest point of the rectangle inset by the radius, so the
                // distance is measured from a corner's arc centre in the corners and straight in
                // from the edge elsewhere. Math.Clamp throws if its limits cross, so both sides
                // must be at least twice the radius, 20 pixels here.
                var cx = Math.Clamp(x + 0.5f, radius, t.width - radius);
                var cy = Math.Clamp(y + 0.5f, radius, t.height - radius);
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                if (d > radius)
                {
                    t.SetPixel(x, y, Color.clear);
                }
                else if (d > radius - 2f || x < 2 || y < 2 || x >= t.width - 2 || y >= t.height - 2)
                {
                    t.SetPixel(x, y, Frame);
                }
            }
        }
    }
}
