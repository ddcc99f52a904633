using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>The interface's colours: dark translucent panels, one amber accent, danger red and ally green.</summary>
public static class UIPalette
{
    public static Color panel => Color.FromHex("101418").WithAlpha(0.8f);

    public static Color panelBorder => Color.white.WithAlpha(0.22f);

    public static Color accent => Color.FromHex("F2A93B");

    public static Color danger => Color.FromHex("D9534F");

    public static Color ally => Color.FromHex("5CB85C");

    public static Color text => Color.FromHex("ECEFF1");

    public static Color textDim => Color.FromHex("9AA4AD");

    public static Color button => Color.FromHex("1E252C").WithAlpha(0.92f);

    public static Color buttonHover => Color.FromHex("2C353F").WithAlpha(0.95f);

    public static Color field => Color.FromHex("0A0D10").WithAlpha(0.9f);

    /// <summary>Panel corner radius in canvas units.</summary>
    public const float cornerRadius = 6f;
}
