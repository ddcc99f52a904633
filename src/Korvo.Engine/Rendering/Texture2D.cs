using System;

using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// An RGBA8 image made by content code. The renderer uploads it once and again whenever
/// <see cref="version"/> changes (call <see cref="Apply"/> after setting pixels).
/// </summary>
public sealed class Texture2D : EngineObject
{
    internal override World? OwnerWorld => null;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Row-major RGBA bytes, the first row at the top.</summary>
    public byte[] pixels { get; }

    public TextureFilter filterMode { get; set; } = TextureFilter.Bilinear;
    public TextureWrap wrapMode { get; set; } = TextureWrap.Repeat;
    public int version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width}×{height}");
        }

        return ((y * width) + x) * 4;
    }
}
