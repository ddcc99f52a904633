using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// A filled rectangle (optionally rounded, with a border) or a texture, tinted by <see cref="Graphic.color"/>,
/// whole or partly filled. Textures are stretched to the rectangle unless <see cref="preserveAspect"/> is set.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture2D? texture { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts; see <see cref="FillMethod"/> for what each value means.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>How much of a <see cref="ImageType.Filled"/> image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units (untextured images only).</summary>
    public float cornerRadius { get; set; }

    /// <summary>The border's colour; no border while it is fully transparent.</summary>
    public Color outlineColor { get; set; } = Color.clear;

    /// <summary>The border's width in canvas units (drawn at least one pixel wide).</summary>
    public float outlineThickness { get; set; } = 1f;

    /// <summary>Fits a texture inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect { get; set; }

    protected internal override void OnDraw(UIDrawContext context)
    {
        Rect rect = context.rect;
        if (preserveAspect && texture is { } tex)
        {
            rect = FitAspect(rect, tex.width / (float)tex.height);
        }
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }
        if (type == ImageType.Filled && _fillAmount < 1f)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }
            if (fillMethod == FillMethod.Radial360)
            {
                DrawRadial(context, rect);
                return;
            }
            context.overlay.PushClip(FillRect(rect));
            DrawBody(context, rect);
            context.overlay.PopClip();
            return;
        }
        DrawBody(context, rect);
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill covers.</summary>
    internal Rect FillRect(Rect rect)
    {
        if (fillMethod == FillMethod.Vertical)
        {
            float h = rect.height * _fillAmount;
            return fillOrigin == 1 ? rect with { height = h } : new Rect(rect.x, rect.yMax - h, rect.width, h);
        }
        float w = rect.width * _fillAmount;
        return fillOrigin == 1 ? new Rect(rect.xMax - w, rect.y, w, rect.height) : rect with { width = w };
    }

    private void DrawBody(UIDrawContext context, Rect rect)
    {
        Color c = DrawColor(context, color);
        if (texture is { } tex)
        {
            context.overlay.Texture(tex, rect, c);
        }
        else if (c.a > 0f)
        {
            context.overlay.Rectangle(rect, c, cornerRadius * context.scale);
        }
        if (outlineColor.a > 0f && outlineThickness > 0f)
        {
            float thickness = MathF.Max(1f, outlineThickness * context.scale);
            context.overlay.RectangleOutline(rect, DrawColor(context, outlineColor), thickness, cornerRadius * context.scale);
        }
    }

    // The overlay has no pie shape or textured sector, so the sweep is a disc sector drawn as a fan of lines in
    // the image's colour (a texture is not shown in this mode).
    private void DrawRadial(UIDrawContext context, Rect rect)
    {
        Color c = DrawColor(context, color);
        if (c.a <= 0f)
        {
            return;
        }
        Vector2 center = rect.center;
        float reach = MathF.Min(rect.width, rect.height) * 0.5f;
        float start = (fillOrigin & 3) switch
        {
            0 => MathF.PI,
            1 => MathF.PI * 0.5f,
            2 => 0f,
            _ => MathF.PI * 1.5f,
        };
        float sweep = _fillAmount * MathF.Tau * (fillClockwise ? 1f : -1f);
        int steps = Math.Clamp((int)MathF.Ceiling(_fillAmount * MathF.Tau * reach / 1.5f), 4, 720);
        context.overlay.PushClip(rect);
        for (int i = 0; i <= steps; i++)
        {
            float angle = start + (sweep * i / steps);
            var tip = new Vector2(center.X + (MathF.Sin(angle) * reach), center.Y - (MathF.Cos(angle) * reach));
            context.overlay.Line(center, tip, c, 2f);
        }
        context.overlay.PopClip();
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.height <= 0f || aspect <= 0f)
        {
            return rect;
        }
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.x + ((rect.width - w) * 0.5f), rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.y + ((rect.height - h) * 0.5f), rect.width, h);
    }
}
