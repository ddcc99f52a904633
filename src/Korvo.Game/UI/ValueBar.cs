using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>A horizontal bar filled in proportion to a value of a maximum, with an optional caption.</summary>
public class ValueBar : Behaviour
{
    /// <summary>The filled part; its width is set each frame, its height is left alone.</summary>
    public RectTransform? Bar;

    /// <summary>The background; its width is the full bar.</summary>
    public RectTransform? BarBG;

    public float Value = 50f;
    public float ValueMax = 100f;
    public Text? ValueText;

    /// <summary>When not empty, shown in <see cref="ValueText"/> instead of the number.</summary>
    public string CustomText = string.Empty;

    protected override void Update() => Refresh();

    /// <summary>Applies the value now (the per-frame step).</summary>
    public void Refresh()
    {
        if (Bar.IsAlive() && BarBG.IsAlive())
        {
            // A maximum of zero (a character not set up yet) would divide to infinity: show an empty bar instead.
            float width = ValueMax > 0f ? BarBG.rect.width / ValueMax * Value : 0f;
            Bar.SetSizeWithCurrentAnchors(0, width);
        }

        if (ValueText.IsAlive())
        {
            ValueText.text = string.IsNullOrEmpty(CustomText) ? Value.ToString(CultureInfo.InvariantCulture) : CustomText;
        }
    }
}
