using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.UI;

/// <summary>Darkens the top and bottom of the view under the menu so light text stays legible over a bright sky and sea.</summary>
public sealed class MenuShade : Behaviour
{
    private static readonly Color Shade = new(0.03f, 0.05f, 0.08f, 0.5f);

    protected override void LateUpdate()
    {
        RenderRegistry registry = RenderRegistry.Of(world!);
        OverlayList overlay = registry.overlay;
        float w = registry.screenWidth;
        float h = registry.screenHeight;
        overlay.VerticalGradient(new Rect(0f, 0f, w, h * 0.36f), Shade, Shade.WithAlpha(0f));
        overlay.VerticalGradient(new Rect(0f, h * 0.78f, w, h * 0.22f), Shade.WithAlpha(0f), Shade.WithAlpha(0.6f));
    }
}
