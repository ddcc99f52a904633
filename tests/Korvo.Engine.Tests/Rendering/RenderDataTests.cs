/*
 * Checks small rendering data types on their own, without a World: colour parsing, fog amounts,
 * overlay commands and text wrapping, and texture pixels. Each test builds the object, calls it
 * directly and compares the result with a value worked out by hand, or checks that bad input is
 * rejected or ignored.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Rendering;

public class RenderDataTests
{
    [Theory]
    [InlineData("#6E9B4A", 0x6E, 0x9B, 0x4A, 0xFF)]
    [InlineData("101418CC", 0x10, 0x14, 0x18, 0xCC)]
    public void Colours_parse_from_hex(string hex, int r, int g, int b, int a)
    {
        // The leading # is optional, and six digits without an alpha pair give full opacity, 0xFF.
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>
    /// Covers a wrong digit count, characters that are not hex digits, and an empty string.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Malformed_hex_colours_are_rejected(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void Fog_amount_follows_its_mode(FogMode mode, float distance, float expected)
    {
        // Linear fog runs from 20 to 100: at 60 it is (60 - 20) / 80 = 0.5, and outside that range
        // it is held at 0 or 1. At distance 100 density times distance is 1, where both
        // exponential modes give 1 - 1/e = 0.6321.
        var s = new RenderSettings { fogMode = mode, fogStartDistance = 20f, fogEndDistance = 100f, fogDensity = 0.01f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
        // Switching fog off overrides the mode, so even a distance that was fully fogged gives
        // exactly 0.
        s.fog = false;
        Assert.Equal(0f, s.FogAmount(distance));
    }

    [Fact]
    public void Overlay_ignores_empty_text_and_unmatched_clip_ends()
    {
        var overlay = new OverlayList();
        overlay.PopClip();
        overlay.Text("", Vector2.Zero, 16f, Color.white);
        overlay.Text("x", Vector2.Zero, 0f, Color.white);
        Assert.Empty(overlay.commands);

        overlay.PushClip(new Rect(0f, 0f, 10f, 10f));
        overlay.TextCentered("KORVO", new Vector2(100f, 50f), 40f, Color.white, FontStyle.Bold);
        overlay.PopClip();
        overlay.PopClip();
        // One clip start, one text and one clip end: the second PopClip has nothing to close and
        // adds no command. The text is therefore at index 1.
        Assert.Equal(3, overlay.commands.Count);
        var text = overlay.commands[1];
        Assert.Equal(100f, text.rect.center.X, 3);
        Assert.Equal(50f, text.rect.center.Y, 3);
        overlay.Clear();
        Assert.Empty(overlay.commands);
    }

    [Fact]
    public void Texture_pixels_round_trip_and_apply_bumps_the_version()
    {
        var tex = new Texture2D(4, 2);
        tex.SetPixel(3, 1, Color.FromHex("#D9C58E"));
        Assert.Equal(Color.FromHex("#D9C58E"), tex.GetPixel(3, 1));
        // Read after SetPixel, so the change seen below can come only from Apply.
        var v = tex.version;
        tex.Apply();
        Assert.NotEqual(v, tex.version);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetPixel(4, 0, Color.white));
    }

    [Fact]
    public void Wrap_breaks_at_spaces_within_the_width_and_keeps_long_words_whole()
    {
        var overlay = new OverlayList();
        var text = "The preference file is damaged and was left untouched\nverylongwordthatcannotbreak ok";
        var wrapped = overlay.Wrap(text, 16f, 200f);
        // Wrapping may only turn spaces into line breaks, so splitting at both must give the same
        // words in the same order.
        Assert.Equal(text.Replace("\n", " ", StringComparison.Ordinal).Split(' '), wrapped.Split('\n', ' '));
        foreach (var line in wrapped.Split('\n'))
        {
            // A line with a space could have been broken further, so it must fit in 200. A single
            // long word may run over.
            Assert.True(line.Contains(' ', StringComparison.Ordinal) ? overlay.textMeasurer.Measure(line, 16f).X <= 200f : true, line);
        }

        Assert.Contains("\nverylongwordthatcannotbreak", wrapped, StringComparison.Ordinal);
    }
}
