using System;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Weapons;

/// <summary>
/// The crosshair pictures, drawn once: the crosshair (four short ticks round a dot, white with a dark edge so it
/// reads on sky and grass), the hit mark (four diagonal ticks) and the scope (a reticle in a round view, black
/// outside, at the screen's shape so it can cover it).
/// </summary>
public static class CrosshairPictures
{
    private static readonly Color Edge = Color.FromHex("#101418B0");
    private static readonly Color Ink = Color.white;

    private static readonly Lazy<Texture2D> CrosshairPicture = new(() =>
    {
        var t = Blank(64, 64, "Crosshair");
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            Tick(t, 32, 32, dx, dy, from: 7, to: 17);
        }

        Dot(t, 32, 32, 1.6f);
        t.Apply();
        return t;
    });

    private static readonly Lazy<Texture2D> HitPicture = new(() =>
    {
        var t = Blank(64, 64, "Hit mark");
        foreach (var (dx, dy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            Tick(t, 32, 32, dx, dy, from: 7, to: 15);
        }

        t.Apply();
        return t;
    });

    private static readonly Lazy<Texture2D> ScopePicture = new(() =>
    {
        const int w = 640, h = 360;
        var t = new Texture2D(w, h, "Scope") { wrapMode = TextureWrap.Clamp };
        float radius = h * 0.47f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - (w * 0.5f), dy = y + 0.5f - (h * 0.5f);
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                Color c = Color.clear;
                if (r > radius)
                {
                    c = Color.black;
                }
                else if (r > radius - 6f)
                {
                    // A soft dark rim inside the tube.
                    c = Color.black.WithAlpha((r - (radius - 6f)) / 6f);
                }
                else if ((MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f) && r > 4f)
                {
                    // Thin reticle lines, thicker towards the rim.
                    c = Color.black.WithAlpha(0.85f);
                }
                else if ((MathF.Abs(dx) < 2.5f || MathF.Abs(dy) < 2.5f) && r > radius * 0.55f)
                {
                    c = Color.black.WithAlpha(0.9f);
                }

                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    });

    public static Texture2D Crosshair => CrosshairPicture.Value;

    public static Texture2D HitMark => HitPicture.Value;

    public static Texture2D Scope => ScopePicture.Value;

    private static Texture2D Blank(int w, int h, string name)
    {
        var t = new Texture2D(w, h, name) { wrapMode = TextureWrap.Clamp };
        t.Fill(Color.clear);
        return t;
    }

    /// <summary>A line of the tick with a one-pixel dark edge round it.</summary>
    private static void Tick(Texture2D t, int cx, int cy, int dx, int dy, int from, int to)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            int grow = pass == 0 ? 2 : 1;
            Color c = pass == 0 ? Edge : Ink;
            for (int s = from - (pass == 0 ? 1 : 0); s <= to + (pass == 0 ? 1 : 0); s++)
            {
                for (int o = -grow + 1; o < grow; o++)
                {
                    // Across the line: along its perpendicular (−dy, dx).
                    Put(t, cx + (dx * s) - (dy * o), cy + (dy * s) + (dx * o), c);
                }
            }
        }
    }

    private static void Dot(Texture2D t, int cx, int cy, float r)
    {
        for (int y = -4; y <= 4; y++)
        {
            for (int x = -4; x <= 4; x++)
            {
                float d = MathF.Sqrt((x * x) + (y * y));
                if (d <= r + 1f)
                {
                    Put(t, cx + x, cy + y, d <= r ? Ink : Edge);
                }
            }
        }
    }

    private static void Put(Texture2D t, int x, int y, Color c)
    {
        if (x >= 0 && y >= 0 && x < t.width && y < t.height)
        {
            t.SetPixel(x, y, c);
        }
    }
}
