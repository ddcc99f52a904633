/*
 * Turns the pointer holding this control into a two-axis value, read either as the knob's offset
 * or as movement since the last frame. In OnScreenLayer.Update, BeginFrame comes first, then
 * PointerMove or PointerUp for a held control, then PointerDown for a new capture, and last
 * Publish passes the value on. Screen y grows downward while value.Y grows upward, so y is flipped
 * when input is read and flipped back when the knob is drawn.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Input;

/// <summary>An on-screen thumb stick or look pad answering two axis names.</summary>
public sealed class OnScreenStick : OnScreenControl
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public OnScreenStickMode mode = OnScreenStickMode.Stick;

    /// <summary>Stick offsets (as a fraction of the radius) below this read as 0.</summary>
    public float deadZone = 0.1f;

    /// <summary>Look pad: axis units per reference pixel moved.</summary>
    public float sensitivity = 0.05f;

    /// <summary>Look pad: whether to draw its outline (a large invisible pad over half the screen is common).</summary>
    public bool showPad = true;

    /// <summary>
    /// Pointer position from the latest PointerDown or PointerMove, in screen pixels.
    /// </summary>
    [NonSerialized]
    private Vector2 _last;

    /// <summary>This frame's value (x right, y up).</summary>
    public Vector2 value { get; private set; }

    internal override IEnumerable<string> Names()
    {
        yield return horizontalAxis;
        yield return verticalAxis;
    }

    internal override bool Contains(Rect rect, Vector2 point)
    {
        if (mode == OnScreenStickMode.TouchPad)
        {
            return rect.Contains(point);
        }
        // The grab area is the circle inscribed in the rectangle, so a touch in a corner misses:
        // 200 by 100 gives a radius of 50.
        float radius = MathF.Min(rect.width, rect.height) * 0.5f;
        return Vector2.DistanceSquared(point, rect.center) <= radius * radius;
    }

    internal override void BeginFrame()
    {
        if (mode == OnScreenStickMode.TouchPad)
        {
            // A pad's value covers a single frame, whereas a stick's offset stands until the
            // pointer moves or lifts.
            value = Vector2.Zero;
        }
    }

    internal override void PointerDown(Vector2 point, Rect rect, float scale)
    {
        // The first PointerMove measures from here; without this a pad would jump by the distance
        // from the previous touch.
        _last = point;
        if (mode == OnScreenStickMode.Stick)
        {
            value = StickValue(point, rect);
        }
    }

    internal override void PointerMove(Vector2 point, Rect rect, float scale)
    {
        if (mode == OnScreenStickMode.Stick)
        {
            value = StickValue(point, rect);
        }
        else
        {
            // Dividing by scale makes the same reference distance count equally on different
            // screen sizes. At scale 2 and sensitivity 0.05, 20 pixels right and 10 down give
            // (0.5, -0.25).
            Vector2 moved = (point - _last) / MathF.Max(scale, 1e-3f);
            value = new Vector2(moved.X, -moved.Y) * sensitivity;
        }
        _last = point;
    }

    internal override void PointerUp() => value = Vector2.Zero;

    internal override void Publish(OnScreenLayer layer)
    {
        // The layer keeps the value of larger magnitude for a name, so controls sharing an axis do
        // not add up.
        layer.PublishAxis(horizontalAxis, value.X);
        layer.PublishAxis(verticalAxis, value.Y);
    }

    internal override void Draw(OverlayList overlay, Rect rect, float scale)
    {
        if (mode == OnScreenStickMode.TouchPad)
        {
            if (showPad)
            {
                overlay.RectangleOutline(rect, isPressed ? Accent.WithAlpha(0.6f) : Border.WithAlpha(0.2f), 1f, 12f * scale);
            }
            return;
        }
        float radius = MathF.Min(rect.width, rect.height) * 0.5f;
        overlay.Rectangle(rect, Base, radius);
        overlay.RectangleOutline(rect, Border, MathF.Max(1f, 2f * scale), radius);
        float knob = radius * 0.42f;
        // The centre travels radius minus knob, so at full tilt the knob touches the rim from
        // inside: radius 100 gives a knob of 42 and a travel of 58.
        Vector2 centre = rect.center + (new Vector2(value.X, -value.Y) * (radius - knob));
        var knobRect = new Rect(centre.X - knob, centre.Y - knob, knob * 2f, knob * 2f);
        overlay.Rectangle(knobRect, isPressed ? Accent.WithAlpha(0.85f) : Color.white.WithAlpha(0.55f), knob);
    }

    private Vector2 StickValue(Vector2 point, Rect rect)
    {
        // The floor of one pixel avoids dividing by zero when the rectangle is empty.
        float radius = MathF.Max(1f, MathF.Min(rect.width, rect.height) * 0.5f);
        Vector2 d = (point - rect.center) / radius;
        d = new Vector2(d.X, -d.Y);
        float length = d.Length();
        // Offsets past the dead zone are not rescaled, so with 0.1 the output steps from 0 to just
        // over 0.1.
        if (length <= deadZone)
        {
            return Vector2.Zero;
        }
        // Beyond the rim only the direction counts: (1.2, 1.6) has length 2 and becomes (0.6,
        // 0.8).
        return length > 1f ? d / length : d;
    }
}
