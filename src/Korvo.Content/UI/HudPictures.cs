using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.UI;

/// <summary>The display's drawn pictures: the minimap's area ring and player arrow, the fade and loading backdrops.</summary>
public static class HudPictures
{
    private static readonly Lazy<Texture2D> RingPicture = new(() => Ring(128, 3.5f));
    private static readonly Lazy<Texture2D> ArrowPicture = new(() => Arrow(64));
    private static readonly Lazy<Texture2D> FadePicture = new(() => Solid(Color.FromHex("#0A0D10")));
    private static readonly Lazy<Texture2D> LoadingPicture = new(Loading);

    /// <summary>A white ring, its outer edge at the picture's edge, soft by a pixel; tinted per use.</summary>
    public static Texture2D AreaRing => RingPicture.Value;

    /// <summary>A white arrow pointing up (the picture's top) with a dark rim.</summary>
    public static Texture2D PlayerArrow => ArrowPicture.Value;

    public static Texture2D FadeBackdrop => FadePicture.Value;

    public static Texture2D LoadingBackdrop => LoadingPicture.Value;

    private static Texture2D Ring(int size, float thickness)
    {
        var ring = new Texture2D(size, size, "Area ring") { wrapMode = TextureWrap.Clamp };
        float outer = (size * 0.5f) - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                float edge = MathF.Min(outer - d, d - (outer - thickness));
                float a = Math.Clamp(edge + 0.5f, 0f, 1f);
                ring.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        ring.Apply();
        return ring;
    }

    private static Texture2D Arrow(int size)
    {
        var arrow = new Texture2D(size, size, "Player arrow") { wrapMode = TextureWrap.Clamp };
        Vector2 tip = new(size * 0.5f, size * 0.06f);
        Vector2 left = new(size * 0.14f, size * 0.92f);
        Vector2 right = new(size * 0.86f, size * 0.92f);
        Vector2 notch = new(size * 0.5f, size * 0.7f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector2 p = new(x + 0.5f, y + 0.5f);
                float inside = MathF.Min(Side(tip, left, p), MathF.Min(Side(left, notch, p), MathF.Min(Side(notch, right, p), Side(right, tip, p))));
                float fill = Math.Clamp(inside - 3f, 0f, 1f);
                float rim = Math.Clamp(inside + 0.5f, 0f, 1f);
                Color c = Color.Lerp(Color.FromHex("#101418"), Color.white, fill);
                arrow.SetPixel(x, y, c.WithAlpha(rim));
            }
        }

        arrow.Apply();
        return arrow;
    }

    // Signed distance of p from the edge a→b, positive inside an outline that runs counter-clockwise on a y-down picture.
    private static float Side(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 edge = Vector2.Normalize(b - a);
        Vector2 toP = p - a;
        return (edge.Y * toP.X) - (edge.X * toP.Y);
    }

    private static Texture2D Solid(Color color)
    {
        var picture = new Texture2D(4, 4, "Fade backdrop");
        picture.Fill(color);
        picture.Apply();
        return picture;
    }

    private static Texture2D Loading()
    {
        const int width = 64;
        const int height = 36;
        var picture = new Texture2D(width, height, "Loading backdrop") { wrapMode = TextureWrap.Clamp };
        Color top = Color.FromHex("#1B2631");
        Color bottom = Color.FromHex("#0A0D10");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // A dark vertical gradient with a thin amber line a third of the way up, like a horizon.
                Color c = Color.Lerp(top, bottom, y / (float)(height - 1));
                picture.SetPixel(x, y, y == (height * 2) / 3 ? Color.Lerp(c, Color.FromHex("#F2A93B"), 0.6f) : c);
            }
        }

        picture.Apply();
        return picture;
    }
}
