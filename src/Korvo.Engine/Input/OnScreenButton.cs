/*
 * Supplies the round shape, look and button name of an on-screen control; the base class keeps the
 * pointer and placement, and Publish passes a press to the layer.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Input;

/// <summary>A round on-screen button answering one button name while a finger or the mouse holds it.</summary>
public sealed class OnScreenButton : OnScreenControl
{
    public string buttonName = "Fire1";
    public string label = string.Empty;

    public OnScreenButton()
    {
        // Hangs from the bottom-right corner: at 1280×720 the centre is at (1140, 560).
        anchor = new Vector2(1f, 1f);
        offset = new Vector2(-140f, -160f);
        size = new Vector2(110f, 110f);
    }

    internal override IEnumerable<string> Names()
    {
        yield return buttonName;
    }

    /// <summary>
    /// Tests the inscribed circle: with size 110 the radius is 55, so a point 50 across and 50 down
    /// from the centre misses (5000 &gt; 3025).
    /// </summary>
    internal override bool Contains(Rect rect, Vector2 point)
    {
        float radius = System.MathF.Min(rect.width, rect.height) * 0.5f;
        return Vector2.DistanceSquared(point, rect.center) <= radius * radius;
    }

    /// <summary>
    /// Nothing to track, because isPressed follows pointerId.
    /// </summary>
    internal override void PointerDown(Vector2 point, Rect rect, float scale)
    {
    }

    internal override void PointerMove(Vector2 point, Rect rect, float scale)
    {
    }

    internal override void PointerUp()
    {
    }

    internal override void Publish(OnScreenLayer layer)
    {
        if (isPressed)
        {
            layer.PublishButton(buttonName);
        }
    }

    internal override void Draw(OverlayList overlay, Rect rect, float scale)
    {
        float radius = System.MathF.Min(rect.width, rect.height) * 0.5f;
        overlay.Rectangle(rect, isPressed ? Accent.WithAlpha(0.75f) : Base, radius);
        // Never thinner than one pixel on small screens.
        overlay.RectangleOutline(rect, Border, System.MathF.Max(1f, 2f * scale), radius);
        if (label.Length > 0)
        {
            overlay.TextCentered(label, rect.center, 17f * scale, Color.white);
        }
    }
}
