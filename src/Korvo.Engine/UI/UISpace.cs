using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Where a rectangle sits in canvas units (y up, origin at the canvas's lower-left corner): the canvas position of
/// its pivot, the scale from its own units to canvas units, and its own rectangle relative to the pivot.
/// </summary>
internal readonly record struct UISpace(Vector2 origin, Vector2 scale, Vector2 localMin, Vector2 size)
{
    public static readonly UISpace Empty = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>The root of a canvas of <paramref name="canvasSize"/> units, pivot in the middle.</summary>
    public static UISpace Root(Vector2 canvasSize) => new(canvasSize * 0.5f, Vector2.One, -canvasSize * 0.5f, canvasSize);

    /// <summary>The space of a child placed by anchors, pivot, anchored position and size inside this one.</summary>
    public UISpace Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        Vector2 anchorLow = localMin + (anchorMin * size);
        Vector2 anchorHigh = localMin + (anchorMax * size);
        Vector2 childSize = anchorHigh - anchorLow + sizeDelta;
        Vector2 pivotInParent = anchorLow + ((anchorHigh - anchorLow) * pivot) + anchoredPosition;
        return new UISpace(origin + (scale * pivotInParent), scale * localScale, -pivot * childSize, childSize);
    }

    /// <summary>The rectangle in canvas units (x, y = lower-left corner).</summary>
    public Rect CanvasRect()
    {
        Vector2 a = origin + (scale * localMin);
        Vector2 b = origin + (scale * (localMin + size));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The rectangle in screen pixels (y down) for a canvas drawn at <paramref name="scaleFactor"/>.</summary>
    public Rect ScreenRect(float scaleFactor, float screenHeight)
    {
        Rect r = CanvasRect();
        return new Rect(r.x * scaleFactor, screenHeight - (r.yMax * scaleFactor), r.width * scaleFactor, r.height * scaleFactor);
    }

    /// <summary>A point in this space's own units (pivot origin, y up) to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local, float scaleFactor, float screenHeight)
    {
        Vector2 c = origin + (scale * local);
        return new Vector2(c.X * scaleFactor, screenHeight - (c.Y * scaleFactor));
    }

    /// <summary>Screen pixels to this space's own units; false when the space is scaled to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, float scaleFactor, float screenHeight, out Vector2 local)
    {
        if (scaleFactor == 0f || scale.X == 0f || scale.Y == 0f)
        {
            local = Vector2.Zero;
            return false;
        }
        var c = new Vector2(screen.X / scaleFactor, (screenHeight - screen.Y) / scaleFactor);
        local = (c - origin) / scale;
        return true;
    }
}
