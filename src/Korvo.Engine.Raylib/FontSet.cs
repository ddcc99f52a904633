/*
 * Measures and draws multi-line text with raylib fonts built from two embedded font files. Measure
 * and Draw both go through Get, which rounds the wanted size to one of a few atlas sizes and loads
 * that atlas on first use. Loaded fonts stay in a shared cache until Dispose unloads them. Loading
 * makes a GPU texture, so a raylib window must be open by then.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Korvo.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Korvo.Engine.Raylib;

/// <summary>
/// The shipped TrueType fonts (DejaVu Sans, regular and bold), rasterised lazily at a few pixel sizes so text
/// is drawn from an atlas close to its size (sharp at 16 px and at 120 px alike).
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because Get takes the first entry that is large enough.
    /// </summary>
    private static readonly int[] Sizes = [14, 18, 24, 32, 48, 64, 96, 144];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private readonly Dictionary<(FontStyle, int), RlFont> _fonts = [];

    public FontSet()
    {
        _regular = ReadResource("Korvo.Fonts.DejaVuSans.ttf");
        _bold = ReadResource("Korvo.Fonts.DejaVuSans-Bold.ttf");
    }

    public float LineHeight(float size) => size * (1f + ApproximateTextMeasurer.LineGap);

    public Vector2 Measure(string text, float size, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return Vector2.Zero;
        }

        var font = Get(style, size);
        float widest = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0)
            {
                widest = Math.Max(widest, RL.MeasureTextEx(font, line, size, 0f).X);
            }
        }

        // The gap counts only between lines: three lines at size 20 are 60 high plus two gaps.
        // Empty lines add height but no width.
        return new Vector2(widest, (size * lines) + (ApproximateTextMeasurer.LineGap * size * (lines - 1)));
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, FontStyle style)
    {
        var font = Get(style, size);
        var y = position.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
            {
                // Positions are rounded to whole pixels to keep glyphs sharp, while y itself stays
                // unrounded so the error does not add up over many lines.
                RL.DrawTextEx(font, line, new Vector2(MathF.Round(position.X), MathF.Round(y)), size, 0f, color);
            }

            y += LineHeight(size);
        }
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            RL.UnloadFont(font);
        }

        // Emptied so that a second Dispose does not unload the same fonts again.
        _fonts.Clear();
    }

    internal RlFont Get(FontStyle style, float size)
    {
        // Size 16 uses the 18 atlas and 20 uses 24. The half-pixel allowance keeps 18.4 on 18, and
        // anything above 144.5 falls back to the largest atlas and is scaled up.
        var bucket = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= size - 0.5f)
            {
                bucket = s;
                break;
            }
        }

        if (_fonts.TryGetValue((style, bucket), out var font))
        {
            return font;
        }

        // Only the listed code points get glyphs, so a new language or symbol must be added in
        // BuildCodepoints first.
        font = RL.LoadFontFromMemory(".ttf", style == FontStyle.Bold ? _bold : _regular, bucket, Codepoints, Codepoints.Length);
        // Drawn a little smaller than the atlas size, so filter rather than pick the nearest texel.
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _fonts[(style, bucket)] = font;
        return font;
    }

    private static byte[] ReadResource(string name)
    {
        // A missing resource stops construction with its name, rather than failing later when text
        // is first drawn.
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"Font resource \"{name}\" is missing from the build.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        // Basic Latin, Latin-1, Latin Extended-A (most European languages), Cyrillic, common punctuation, arrows and
        // the infinity sign (a melee weapon's ammunition).
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E]);
        return [.. list];
    }
}
