using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>The look of an immediate-mode control: text, background in each state, border and padding.</summary>
public sealed class GUIStyle
{
    public GUIStyle()
    {
    }

    public GUIStyle(GUIStyle other)
    {
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        textColor = other.textColor;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        background = other.background;
        hoverBackground = other.hoverBackground;
        activeBackground = other.activeBackground;
        focusedBackground = other.focusedBackground;
        borderColor = other.borderColor;
        focusedBorderColor = other.focusedBorderColor;
        cornerRadius = other.cornerRadius;
        padding = other.padding;
        shadowColor = other.shadowColor;
    }

    /// <summary>In immediate-mode units (scaled with the window like canvas units).</summary>
    public float fontSize { get; set; } = 16f;

    public FontStyle fontStyle { get; set; } = FontStyle.Regular;

    public Color textColor { get; set; } = UIPalette.text;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wordWrap { get; set; }

    public bool richText { get; set; } = true;

    public Color background { get; set; } = Color.clear;

    public Color hoverBackground { get; set; } = Color.clear;

    public Color activeBackground { get; set; } = Color.clear;

    public Color focusedBackground { get; set; } = Color.clear;

    public Color borderColor { get; set; } = Color.clear;

    public Color focusedBorderColor { get; set; } = Color.clear;

    public float cornerRadius { get; set; }

    /// <summary>Space between the edge and the text, on every side.</summary>
    public float padding { get; set; }

    /// <summary>A drop shadow under the text; none while fully transparent.</summary>
    public Color shadowColor { get; set; } = Color.clear;
}
