/*
 * Places each line of a finished layout by the alignment, then emits its non-space pieces at whole
 * pixels, each preceded by its shadow when that is visible.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>Puts a laid-out text into the overlay, aligned in a rectangle, one text command per styled piece.</summary>
internal static class TextRenderer
{
    public static void Draw(
        OverlayList overlay, TextLayout layout, Rect rect, TextAnchor alignment, FontStyle baseStyle, Color baseColor,
        Func<Color, Color> tagColor, Color shadow, Vector2 shadowShift, float scrollX, bool truncate)
    {
        if (layout.sizePx < 1f)
        {
            return;
        }
        float h = Text.HorizontalFraction(alignment);
        float top = Text.BlockTop(rect, layout.height, alignment);
        for (int i = 0; i < layout.lines.Count; i++)
        {
            float lineTop = top + (i * layout.lineAdvance);
            // The half pixel absorbs rounding, so a line that just fits is kept. Testing i > 0
            // keeps the first line even in a rectangle that is too short.
            if (truncate && i > 0 && lineTop + layout.sizePx > rect.yMax + 0.5f)
            {
                break;
            }
            TextLine line = layout.lines[i];
            float lineX = rect.x + ((rect.width - line.width) * h) - scrollX;
            foreach (TextPiece piece in line.pieces)
            {
                // Spaces need no command, because the offsets of later pieces already include
                // their width.
                if (piece.isSpace)
                {
                    continue;
                }
                var at = new Vector2(MathF.Round(lineX + piece.x), MathF.Round(lineTop));
                FontStyle style = piece.bold || baseStyle == FontStyle.Bold ? FontStyle.Bold : FontStyle.Regular;
                if (shadow.a > 0f)
                {
                    // Goes in before the text so that the text covers it.
                    overlay.Text(piece.text, at + shadowShift, layout.sizePx, shadow, style);
                }
                overlay.Text(piece.text, at, layout.sizePx, piece.color is { } tag ? tagColor(tag) : baseColor, style);
            }
        }
    }
}
