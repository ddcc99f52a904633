/*
 * Shared colours and canvas-unit sizes that MenuWidgets copies into cards, buttons, fields and
 * spinners as it builds them. MenuButtonLook reads the border, accent and text colours again each
 * frame, so those override what a button was built with.
 */
using Korvo.Content.Art;
using Korvo.Engine.Rendering;

namespace Korvo.Content.UI;

/// <summary>The menus' look: dark translucent cards, one amber accent, large buttons.</summary>
public static class MenuStyle
{
    public static readonly Color Card = Color.FromHex("#101418CC");
    /// <summary>
    /// Also paints the spinner's hole, so the ring looks hollow only over a background of this
    /// colour.
    /// </summary>
    public static readonly Color ModalCard = Color.FromHex("#12171CF7");
    public static readonly Color CardBorder = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Dim = Color.FromHex("#05070ACC");
    public static readonly Color Text = Color.FromHex("#ECEFF1");
    public static readonly Color TextDim = Color.FromHex("#9AA4AD");
    public static readonly Color Title = Color.FromHex("#FAF7F0");
    public static readonly Color Shadow = new(0.03f, 0.04f, 0.06f, 0.65f);
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentBright = Color.FromHex("#FFC266");
    public static readonly Color AccentDeep = Color.FromHex("#C98424");
    /// <summary>
    /// Primary captions keep this dark colour even when focused, because their fill is amber;
    /// disabled ones drop to alpha 0.5.
    /// </summary>
    public static readonly Color OnAccent = Color.FromHex("#1A1206");
    public static readonly Color Button = Color.FromHex("#1E252CEB");
    public static readonly Color ButtonHover = Color.FromHex("#2C353FF2");
    public static readonly Color ButtonPressed = Color.FromHex("#141A20F2");
    public static readonly Color Field = Color.FromHex("#0A0D10E6");
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color Ally = Palette.Ally;

    public const float Radius = 6f;
    /// <summary>
    /// Column buttons take this height; the caption's inset of 4 per side leaves 46 - 8 = 38 units
    /// for text.
    /// </summary>
    public const float ButtonHeight = 46f;
    public const float ButtonGap = 8f;
    public const float CaptionSize = 19f;
    public const float BodySize = 17f;
    public const float HeadingSize = 30f;
    public const float TitleSize = 112f;
}
