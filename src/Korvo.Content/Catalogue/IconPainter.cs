/*
 * Paints a small item icon by setting pixels in one texture, held in Texture for the painter's
 * lifetime. The drawing calls return the painter so they can be chained, and later shapes go on
 * top of earlier ones. Circle, Ellipse, Line and Triangle test pixel centres (px + 0.5, py + 0.5),
 * while Rect takes whole pixel bounds. Finish comes last: it outlines the combined silhouette, so
 * shapes that touch get no line between them, and then applies the texture.
 */
using System;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Catalogue;

/// <summary>Draws flat item icons: filled shapes on a transparent square, then a dark outline around them.</summary>
internal sealed class IconPainter
{
    public const int Size = 64;

    private static readonly Color Outline = Color.FromHex("#101418");

    public IconPainter(string name)
    {
        Texture = new Texture2D(Size, Size, name) { wrapMode = TextureWrap.Clamp };
        // Untouched pixels must have zero alpha, because Finish tells shape from background by
        // alpha alone.
        Texture.Fill(Color.clear);
    }

    public Texture2D Texture { get; }

    public IconPainter Rect(int x, int y, int width, int height, Color color)
    {
        // The far edges are exclusive and the bounds are clipped to the texture: x = -2 with width
        // 5 fills columns 0 to 2. A zero or negative size draws nothing.
        for (int py = Math.Max(0, y); py < Math.Min(Size, y + height); py++)
        {
            for (int px = Math.Max(0, x); px < Math.Min(Size, x + width); px++)
            {
                Texture.SetPixel(px, py, color);
            }
        }

        return this;
    }

    public IconPainter Circle(float cx, float cy, float radius, Color color) => Ellipse(cx, cy, radius, radius, color);

    public IconPainter Ellipse(float cx, float cy, float rx, float ry, Color color)
    {
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                // Offsets are scaled by the radii, so the edge lies at length 1. With centre (1,
                // 1) and both radii 1, pixels 0 and 1 give -0.5 and 0.5 on each axis, filling a 2
                // by 2 block. A zero radius yields infinity or NaN, which fails the test below.
                float dx = (px + 0.5f - cx) / rx;
                float dy = (py + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    Texture.SetPixel(px, py, color);
                }
            }
        }

        return this;
    }

    /// <summary>A thick straight stroke from (x0, y0) to (x1, y1).</summary>
    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        float lx = x1 - x0;
        float ly = y1 - y0;
        // The floor avoids dividing by zero when both ends coincide; t is then 0 and the stroke
        // becomes a round dot.
        float lengthSquared = Math.Max(lx * lx + ly * ly, 1e-6f);
        float half = width / 2f;
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                // Clamping the projection to the segment gives round ends. For (10, 10) to (20,
                // 10) at width 4, pixel (21, 9) is 1.58 from the end and is painted, while (22, 9)
                // is 2.55 away and is not.
                float t = Math.Clamp(((px + 0.5f - x0) * lx + (py + 0.5f - y0) * ly) / lengthSquared, 0f, 1f);
                float ex = x0 + t * lx - (px + 0.5f);
                float ey = y0 + t * ly - (py + 0.5f);
                if (ex * ex + ey * ey <= half * half)
                {
                    Texture.SetPixel(px, py, color);
                }
            }
        }

        return this;
    }

    /// <summary>A filled triangle.</summary>
    public IconPainter Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color)
    {
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                float x = px + 0.5f;
                float y = py + 0.5f;
                // Each value's sign tells which side of one edge the pixel centre is on. Mixed
                // signs mean outside, so the corners may be given in either winding order, and a
                // centre exactly on an edge counts as inside.
                float d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
                float d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
                float d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
                bool negative = d1 < 0 || d2 < 0 || d3 < 0;
                bool positive = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(negative && positive))
                {
                    Texture.SetPixel(px, py, color);
                }
            }
        }

        return this;
    }

    /// <summary>Outlines every shape drawn so far and marks the texture for upload.</summary>
    public Texture2D Finish()
    {
        // The silhouette is recorded before any outline pixel is written; testing the live texture
        // instead would let fresh outline pixels count as shape and spread the line across the
        // icon.
        var opaque = new bool[Size, Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                opaque[x, y] = Texture.GetPixel(x, y).a > 0.5f;
            }
        }

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (!opaque[x, y] && TouchesShape(opaque, x, y))
                {
                    Texture.SetPixel(x, y, Outline);
                }
            }
        }

        Texture.Apply();
        return Texture;
    }

    /// <summary>
    /// Looks at the 3 by 3 block round the pixel, diagonals included, which makes the outline one
    /// pixel wide and closed at corners. Neighbours beyond the texture are skipped, so a shape that
    /// reaches the border has no outline on that side.
    /// </summary>
    private static bool TouchesShape(bool[,] opaque, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                int ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < Size && ny < Size && opaque[nx, ny])
                {
                    return true;
                }
            }
        }

        return false;
    }
}
