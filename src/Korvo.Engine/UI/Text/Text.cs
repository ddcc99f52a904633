using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// A label: text in a rectangle with a size (canvas units), style, alignment and colour, optional colour-tag
/// markup (<see cref="RichText"/>), wrapping, and best fit (the largest size between the minimum and maximum at
/// which all of it fits). Measured with the overlay's text measurer, so it fits as the renderer draws it.
/// </summary>
public sealed class Text : Graphic
{
    [NonSerialized]
    private LayoutCache _cache;

    [NonSerialized]
    private float _sizeUsed;

    [NonSerialized]
    internal float scrollX;

    [NonSerialized]
    internal bool clipToRect;

    public Text()
    {
        raycastTarget = false;
    }

    public string text { get; set; } = "";

    /// <summary>Size in canvas units.</summary>
    public float fontSize { get; set; } = 16f;

    public FontStyle fontStyle { get; set; } = FontStyle.Regular;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool supportRichText { get; set; } = true;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Line advance as a multiple of the normal one.</summary>
    public float lineSpacing { get; set; } = 1f;

    public bool resizeTextForBestFit { get; set; }

    public float resizeTextMinSize { get; set; } = 10f;

    public float resizeTextMaxSize { get; set; } = 40f;

    /// <summary>A drop shadow behind the text; none while fully transparent.</summary>
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>The shadow's offset in canvas units (y up, so (1, −1) is down and right).</summary>
    public Vector2 shadowOffset { get; set; } = new(1f, -1f);

    /// <summary>The size used at the last draw (differs from <see cref="fontSize"/> with best fit).</summary>
    public float fontSizeUsed => _sizeUsed > 0f ? _sizeUsed : fontSize;

    /// <summary>The width the whole text needs on one line per paragraph, in canvas units.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>The height the text needs when wrapped to its current width, in canvas units.</summary>
    public float preferredHeight => Measure(horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity).Y;

    /// <summary>The runs this text shows (one plain run when rich text is off).</summary>
    public List<TextRun> GetRuns() =>
        supportRichText ? RichText.Parse(text) : string.IsNullOrEmpty(text) ? [] : [new TextRun(text, null, false)];

    protected internal override void OnDraw(UIDrawContext context)
    {
        if (string.IsNullOrEmpty(text) || context.scale <= 0f)
        {
            return;
        }
        Rect rect = context.rect;
        TextLayout layout = GetLayout(context.measurer, rect, context.scale);
        if (layout.sizePx < 1f)
        {
            return;
        }
        if (clipToRect)
        {
            context.overlay.PushClip(rect);
        }
        Color shadow = context.Faded(shadowColor.WithAlpha(shadowColor.a * color.a));
        var shadowShift = new Vector2(shadowOffset.X, -shadowOffset.Y) * context.scale;
        TextRenderer.Draw(context.overlay, layout, rect, alignment, fontStyle, DrawColor(context, color),
            tag => DrawColor(context, tag.WithAlpha(tag.a * color.a)), shadow, shadowShift, scrollX,
            verticalOverflow == VerticalWrapMode.Truncate);
        if (clipToRect)
        {
            context.overlay.PopClip();
        }
    }

    /// <summary>The top of a block of <paramref name="blockHeight"/> pixels aligned in <paramref name="rect"/>.</summary>
    internal static float BlockTop(Rect rect, float blockHeight, TextAnchor anchor) =>
        rect.y + ((rect.height - blockHeight) * VerticalFraction(anchor));

    internal static float HorizontalFraction(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    internal static float VerticalFraction(TextAnchor anchor) => ((int)anchor / 3) * 0.5f;

    internal TextLayout GetLayout(ITextMeasurer measurer, Rect rect, float scale)
    {
        float maxWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;
        var key = new LayoutKey(text, fontSize, fontStyle, supportRichText, resizeTextForBestFit, resizeTextMinSize,
            resizeTextMaxSize, lineSpacing, maxWidth, resizeTextForBestFit ? rect.height : 0f, scale, measurer);
        if (_cache.layout is not null && _cache.key == key)
        {
            return _cache.layout;
        }
        List<TextRun> runs = GetRuns();
        float size = fontSize;
        if (resizeTextForBestFit)
        {
            size = BestFit(runs, rect, scale, measurer);
        }
        TextLayout layout = TextLayout.Build(runs, size * scale, maxWidth, lineSpacing, fontStyle, measurer);
        _sizeUsed = size;
        _cache = new LayoutCache(key, layout);
        return layout;
    }

    // The largest whole size in [min, max] whose layout fits the rectangle; the minimum when none does.
    private float BestFit(List<TextRun> runs, Rect rect, float scale, ITextMeasurer measurer)
    {
        float maxWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;
        int lo = (int)MathF.Ceiling(MathF.Max(1f, resizeTextMinSize));
        int hi = (int)MathF.Floor(MathF.Max(lo, resizeTextMaxSize));
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            TextLayout trial = TextLayout.Build(runs, mid * scale, maxWidth, lineSpacing, fontStyle, measurer);
            if (trial.height <= rect.height + 0.01f && trial.width <= rect.width + 0.01f)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private Vector2 Measure(float maxWidthUnits)
    {
        ITextMeasurer measurer = (world is { } w ? w.GetSystem<UISystem>()?.overlay.textMeasurer : null) ?? new ApproximateTextMeasurer();
        TextLayout layout = TextLayout.Build(GetRuns(), fontSize, maxWidthUnits, lineSpacing, fontStyle, measurer);
        return new Vector2(layout.width, layout.height);
    }

    private readonly record struct LayoutKey(
        string text, float fontSize, FontStyle style, bool rich, bool bestFit, float min, float max, float lineSpacing,
        float maxWidth, float fitHeight, float scale, ITextMeasurer measurer);

    private readonly record struct LayoutCache(LayoutKey key, TextLayout? layout);
}
