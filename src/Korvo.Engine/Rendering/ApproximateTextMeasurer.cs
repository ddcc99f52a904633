using System;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// A font-free estimate (close to the shipped sans-serif's average advance) so layout works the same headless;
/// the window's renderer replaces it with exact metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Extra space between lines, as a fraction of the size (the renderer uses the same).</summary>
    public const float LineGap = 0.2f;

    public Vector2 Measure(string text, float size, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var advance = style == FontStyle.Bold ? 0.64f : 0.58f;
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += (ch == ' ' ? 0.32f : char.IsUpper(ch) ? advance + 0.1f : advance) * size;
        }

        return new Vector2(Math.Max(widest, line), (size * lines) + (LineGap * size * (lines - 1)));
    }
}
