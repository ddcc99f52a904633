/*
 * Scrolls by writing the content's anchoredPosition from three sources: drag events, wheel events
 * and the normalised position setters. A drag stores the pointer and content positions at its
 * start and works out each move from those two, so no error builds up between events. Edges are
 * compared in canvas space, where content and viewport share units, and each correction is divided
 * by the scale of the content's parent before it is written back. ClampContent runs after drags
 * and wheel steps and again in LateUpdate, which also catches content or viewport changes made
 * elsewhere.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (this object when unset) by dragging and by the
/// wheel, keeping the content's edges within the viewport. Put a <see cref="RectMask2D"/> on the viewport to clip
/// what is outside. Normalised positions run 0 (bottom, left) to 1 (top, right).
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Press point in the view's local units, to be read only while _dragging is true.
    /// </summary>
    [NonSerialized]
    private Vector2 _dragStartLocal;

    [NonSerialized]
    private Vector2 _contentStart;

    [NonSerialized]
    private bool _dragging;

    public RectTransform? content { get; set; }

    public RectTransform? viewport { get; set; }

    /// <summary>
    /// Gates dragging, the wheel and clamping on this axis; horizontalNormalizedPosition moves the
    /// content even when this is false.
    /// </summary>
    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    public float verticalNormalizedPosition
    {
        get => Normalized(axis: 1);
        set => SetNormalized(axis: 1, value);
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(axis: 0);
        set => SetNormalized(axis: 0, value);
    }

    private RectTransform viewRect => viewport.IsAlive() ? viewport : rectTransform;

    /// <summary>Measured from where the button went down, so the content stays under the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        // If any test fails, _dragging is not set, so the OnDrag calls that follow do nothing.
        if (eventData.button != PointerButton.Left || !content.IsAlive()
            || !viewRect.ScreenPointToLocal(eventData.pressPosition, out _dragStartLocal))
        {
            return;
        }
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !content.IsAlive() || !viewRect.ScreenPointToLocal(eventData.position, out Vector2 now))
        {
            return;
        }
        // The pointer moved in view units but anchoredPosition is in units of the content's
        // parent: with a view scale of 2 and a parent scale of 1, 10 units of pointer travel
        // become 20.
        Vector2 moved = (now - _dragStartLocal) / ParentScaleRelativeToView();
        content.anchoredPosition = new Vector2(
            horizontal ? _contentStart.X + moved.X : content.anchoredPosition.X,
            vertical ? _contentStart.Y + moved.Y : content.anchoredPosition.Y);
        ClampContent();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!content.IsAlive())
        {
            return;
        }
        float step = eventData.scrollDelta.Y * scrollSensitivity;
        Vector2 p = content.anchoredPosition;
        // Vertical wins when both axes are on, so the wheel moves the content sideways only in a
        // horizontal-only view.
        if (vertical)
        {
            p.Y -= step;
        }
        else if (horizontal)
        {
            p.X += step;
        }
        content.anchoredPosition = p;
        ClampContent();
        eventData.Use();
    }

    /// <summary>Moves the content back so no gap shows inside the viewport (a short content sits at the top left).</summary>
    public void ClampContent()
    {
        if (!content.IsAlive())
        {
            return;
        }
        Rect c = CanvasRect(content);
        Rect v = CanvasRect(viewRect);
        var shift = Vector2.Zero;
        if (horizontal)
        {
            // Content that fits is aligned left; otherwise a gap on either side is closed. With a
            // viewport from 0 to 100 and content from 20 to 220, the shift is -20.
            shift.X = c.width <= v.width ? v.xMin - c.xMin
                : c.xMin > v.xMin ? v.xMin - c.xMin
                : c.xMax < v.xMax ? v.xMax - c.xMax : 0f;
        }
        if (vertical)
        {
            // Y grows upward here, so aligning yMax puts short content at the top.
            shift.Y = c.height <= v.height ? v.yMax - c.yMax
                : c.yMax < v.yMax ? v.yMax - c.yMax
                : c.yMin > v.yMin ? v.yMin - c.yMin : 0f;
        }
        if (shift != Vector2.Zero)
        {
            content.anchoredPosition += shift / ParentCanvasScale();
        }
    }

    protected override void LateUpdate() => ClampContent();

    private float Normalized(int axis)
    {
        if (!content.IsAlive())
        {
            return 0f;
        }
        Rect c = CanvasRect(content);
        Rect v = CanvasRect(viewRect);
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        // Nothing is hidden, so this reports left or top, matching where ClampContent puts short
        // content, and avoids dividing by zero.
        if (hidden <= 0f)
        {
            return axis == 0 ? 0f : 1f;
        }
        // With content 300 wide in a viewport of 100, 200 is hidden; a left edge 50 before the
        // viewport's gives 0.25.
        float t = axis == 0 ? (v.xMin - c.xMin) / hidden : (v.yMin - c.yMin) / hidden;
        return Math.Clamp(t, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive())
        {
            return;
        }
        // NaN and infinities become 0, since Math.Clamp would let NaN through into the position.
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        Rect c = CanvasRect(content);
        Rect v = CanvasRect(viewRect);
        float hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0f)
        {
            return;
        }
        Vector2 scale = ParentCanvasScale();
        Vector2 p = content.anchoredPosition;
        if (axis == 0)
        {
            // The wanted left edge is value * hidden before the viewport's; the distance from the
            // current edge is then converted to parent units.
            p.X += (v.xMin - (value * hidden) - c.xMin) / scale.X;
        }
        else
        {
            p.Y += (v.yMin - (value * hidden) - c.yMin) / scale.Y;
        }
        content.anchoredPosition = p;
    }

    private static Rect CanvasRect(RectTransform rt) => RectTransform.ComputeSpace(rt.transform).CanvasRect();

    // Canvas units per unit of the content's parent, so a canvas-space correction becomes an anchored offset.
    private Vector2 ParentCanvasScale()
    {
        Transform? parent = content!.transform.parent;
        Vector2 s = parent is null ? Vector2.One : RectTransform.ComputeSpace(parent).scale;
        // Callers divide by this, so a zero scale is replaced by 1. They must also have checked
        // that content is alive.
        return new Vector2(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);
    }

    private Vector2 ParentScaleRelativeToView()
    {
        Vector2 parent = ParentCanvasScale();
        Vector2 view = RectTransform.ComputeSpace(viewRect.transform).scale;
        return new Vector2(
            view.X == 0f ? 1f : parent.X / view.X,
            view.Y == 0f ? 1f : parent.Y / view.Y);
    }
}
