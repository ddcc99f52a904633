/*
 * Holds one settable style per kind of control, which GUI falls back to when a call passes none,
 * so replacing one restyles later calls that rely on it.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>The styles immediate-mode controls use when none is given.</summary>
public sealed class GUISkin
{
    public GUIStyle label { get; set; } = new()
    {
        wordWrap = true,
        shadowColor = Color.black.WithAlpha(0.6f),
    };

    public GUIStyle box { get; set; } = new()
    {
        background = UIPalette.panel,
        borderColor = UIPalette.panelBorder,
        cornerRadius = UIPalette.cornerRadius,
        alignment = TextAnchor.UpperCenter,
        padding = 6f,
    };

    /// <summary>
    /// GUIState.Button picks among these backgrounds by pointer state and halves the normal one's
    /// alpha when disabled.
    /// </summary>
    public GUIStyle button { get; set; } = new()
    {
        background = UIPalette.button,
        hoverBackground = UIPalette.buttonHover,
        activeBackground = Color.FromHex("B57B25"),
        borderColor = UIPalette.panelBorder,
        cornerRadius = UIPalette.cornerRadius,
        alignment = TextAnchor.MiddleCenter,
        padding = 4f,
    };

    /// <summary>
    /// Focus shows only in the border colour, as both backgrounds are the same.
    /// </summary>
    public GUIStyle textField { get; set; } = new()
    {
        background = UIPalette.field,
        focusedBackground = UIPalette.field,
        borderColor = UIPalette.panelBorder,
        focusedBorderColor = UIPalette.accent,
        cornerRadius = 4f,
        alignment = TextAnchor.MiddleLeft,
        padding = 5f,
        richText = false,
    };
}
