using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>
/// Draws world text labels as one textured quad per glyph from the shipped font's atlas, in the label's own
/// plane, depth-tested against the scene but not writing depth, so glyph edges blend over what is behind.
/// </summary>
internal sealed unsafe class TextLabelDrawer
{
    /// <summary>Atlas size in pixels: labels are seen from near and far, so rasterise once, fairly large.</summary>
    private const int AtlasSize = 64;

    private readonly FontSet _fonts;

    public TextLabelDrawer(FontSet fonts) => _fonts = fonts;

    /// <summary>Queues the labels into the current 3D batch and flushes it; call with the view's matrices set.</summary>
    public void Draw(List<LabelDrawItem> labels)
    {
        if (labels.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var label in labels)
        {
            DrawLabel(label);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLabel(LabelDrawItem label)
    {
        var font = _fonts.Get(label.fontStyle, AtlasSize);
        var unit = label.size / font.BaseSize;
        var lines = label.text.Split('\n');
        var lineHeight = label.size * (1f + ApproximateTextMeasurer.LineGap);
        var blockHeight = (label.size * lines.Length) + (ApproximateTextMeasurer.LineGap * label.size * (lines.Length - 1));
        var color = label.color;
        var textureWidth = (float)font.Texture.Width;
        var textureHeight = (float)font.Texture.Height;
        var padding = font.GlyphPadding;

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(label.localToWorld));
        Rlgl.SetTexture(font.Texture.Id);
        var top = blockHeight * 0.5f;
        foreach (var line in lines)
        {
            var pen = -RL.MeasureTextEx(font, line, font.BaseSize, 0f).X * unit * 0.5f;
            foreach (var rune in line.EnumerateRunes())
            {
                var index = RL.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    var x0 = pen + ((glyph.OffsetX - padding) * unit);
                    var y0 = top - ((glyph.OffsetY - padding) * unit);
                    var x1 = x0 + ((rec.Width + (2 * padding)) * unit);
                    var y1 = y0 - ((rec.Height + (2 * padding)) * unit);
                    var u0 = (rec.X - padding) / textureWidth;
                    var v0 = (rec.Y - padding) / textureHeight;
                    var u1 = (rec.X + rec.Width + padding) / textureWidth;
                    var v1 = (rec.Y + rec.Height + padding) / textureHeight;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
                    // The text is read from the side its local -Z points to.
                    Rlgl.Normal3f(0f, 0f, -1f);
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex3f(x0, y0, 0f);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex3f(x0, y1, 0f);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex3f(x1, y1, 0f);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex3f(x1, y0, 0f);
                    Rlgl.End();
                }

                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * unit;
            }

            top -= lineHeight;
        }

        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }
}
