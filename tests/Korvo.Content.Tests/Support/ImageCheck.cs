using System;
using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Support;

/// <summary>Measures of a picture that tell a drawn scene from a blank or broken frame.</summary>
internal static class ImageCheck
{
    /// <summary>Distinct colours over a grid of every 4th pixel.</summary>
    public static int DistinctColours(Texture2D image)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                var i = ((y * image.width) + x) * 4;
                colours.Add((image.pixels[i] << 16) | (image.pixels[i + 1] << 8) | image.pixels[i + 2]);
            }
        }

        return colours.Count;
    }

    /// <summary>Share of pixels (every 4th) for which <paramref name="test"/> holds.</summary>
    public static double Share(Texture2D image, Func<Color, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                total++;
                if (test(image.GetPixel(x, y)))
                {
                    hits++;
                }
            }
        }

        return hits / (double)total;
    }

    /// <summary>Share of pixels (every 4th) inside the rectangle from (<paramref name="x0"/>, <paramref name="y0"/>), top left, to (<paramref name="x1"/>, <paramref name="y1"/>) for which <paramref name="test"/> holds.</summary>
    public static double Share(Texture2D image, Func<Color, bool> test, int x0, int y0, int x1, int y1)
    {
        int hits = 0, total = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.height, y1); y += 4)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.width, x1); x += 4)
            {
                total++;
                if (test(image.GetPixel(x, y)))
                {
                    hits++;
                }
            }
        }

        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>Mean red, green and blue over every 4th pixel.</summary>
    public static (float r, float g, float b) Mean(Texture2D image)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                var c = image.GetPixel(x, y);
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        }

        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>Sky-like: bright, blue above red (the clear sky and the fog share that hue).</summary>
    public static bool IsSky(Color c) => c.b > 0.6f && c.r > 0.33f && c.b > c.r + 0.08f && c.g > 0.5f;

    /// <summary>Grass-like: green above red and blue.</summary>
    public static bool IsGreen(Color c) => c.g > c.r + 0.04f && c.g > c.b + 0.08f;
}
