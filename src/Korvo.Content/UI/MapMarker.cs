using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>A picture turned by its object's rotation about the screen's axis (the minimap's player arrow).</summary>
public sealed class MapMarker : Graphic
{
    public Texture2D? texture;

    protected override void OnDraw(UIDrawContext context)
    {
        if (texture is null)
        {
            return;
        }

        // The rectangle's z angle turns counter-clockwise (y up); the overlay turns clockwise on a y-down screen.
        float turn = -transform.localEulerAngles.Z;
        context.overlay.Texture(texture, context.rect, DrawColor(context, color), new Rect(0f, 0f, 1f, 1f), turn);
    }
}
