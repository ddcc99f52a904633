using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>What a graphic draws with: the overlay, its own screen rectangle and the fade of its canvas groups.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(UISystem system, OverlayList overlay)
    {
        this.system = system;
        this.overlay = overlay;
    }

    public UISystem system { get; }

    public OverlayList overlay { get; internal set; }

    public ITextMeasurer measurer => overlay.textMeasurer;

    /// <summary>The object's rectangle on screen, pixels, y down.</summary>
    public Rect rect { get; internal set; }

    /// <summary>Screen pixels per unit of the object's own rectangle (canvas scale times its scaling).</summary>
    public float scale { get; internal set; } = 1f;

    /// <summary>The product of the canvas groups' alphas above the object.</summary>
    public float alpha { get; internal set; } = 1f;

    /// <summary>Unscaled seconds since start (blinking carets and fades keep running while the game is paused).</summary>
    public float time => system.unscaledTime;

    /// <summary>A colour with the groups' fade applied.</summary>
    public Color Faded(Color color) => color.WithAlpha(color.a * alpha);
}
