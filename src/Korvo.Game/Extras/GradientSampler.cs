using System;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Extras;

/// <summary>Reads a texture like a gradient: bilinear filtering at texture coordinates, v = 0 at the bottom row.</summary>
public static class GradientSampler
{
    public static Color Bilinear(Texture2D texture, float u, float v)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var x = (u * texture.width) - 0.5f;
        var y = (v * texture.height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var c00 = At(texture, x0, y0);
        var c10 = At(texture, x0 + 1, y0);
        var c01 = At(texture, x0, y0 + 1);
        var c11 = At(texture, x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, fx), Color.Lerp(c01, c11, fx), fy);
    }

    private static Color At(Texture2D t, int x, int y)
    {
        if (t.wrapMode == TextureWrap.Repeat)
        {
            x = ((x % t.width) + t.width) % t.width;
            y = ((y % t.height) + t.height) % t.height;
        }
        else
        {
            x = Math.Clamp(x, 0, t.width - 1);
            y = Math.Clamp(y, 0, t.height - 1);
        }

        // Stored rows run from the top; texture coordinate v runs from the bottom.
        return t.GetPixel(x, t.height - 1 - y);
    }
}
