using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's. Units are canvas units (the 1280×720 reference);
/// y runs up, anchors (0, 0) are the parent's lower-left corner and (1, 1) its upper-right, so a row placed at
/// anchored position (5, −40) under a top anchor sits 40 units below the top. The transform's local scale (x, y)
/// scales the rectangle about its pivot; sibling order is the transform's child order (later siblings draw on top).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point the rectangle is positioned and scaled about, (0, 0) lower-left to (1, 1) upper-right.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The pivot's offset from the anchor point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The size minus the anchors' span (equal to the size when both anchors are the same point).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>The rectangle in its own units: x, y is the lower-left corner relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            UISpace space = ComputeSpace(transform);
            return new Rect(space.localMin.X, space.localMin.Y, space.size.X, space.size.Y);
        }
    }

    /// <summary>The rectangle on screen now, in pixels (origin top-left, y down).</summary>
    public Rect screenRect
    {
        get
        {
            UISpace space = ComputeSpace(transform);
            GetScreenMapping(out float scaleFactor, out float screenHeight);
            return space.ScreenRect(scaleFactor, screenHeight);
        }
    }

    /// <summary>The root canvas this rectangle is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Anchors to the parent's edges with the given inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>Anchors and pivots at one point of the parent (for example (0, 1) top-left) and sets position and size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
    }

    /// <summary>Makes the width (axis 0) or height (axis 1) <paramref name="size"/> whatever the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        RectTransform? parent = parentRect;
        Vector2 parentSize = parent is null ? Vector2.Zero : parent.rect.size;
        if (axis == 0)
        {
            _sizeDelta = new Vector2(size - (parentSize.X * (_anchorMax.X - _anchorMin.X)), _sizeDelta.Y);
        }
        else
        {
            _sizeDelta = new Vector2(_sizeDelta.X, size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y)));
        }
    }

    /// <summary>A screen point (pixels, y down) in this rectangle's own units; false when it is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        GetScreenMapping(out float scaleFactor, out float screenHeight);
        return ComputeSpace(transform).ScreenToLocal(screenPoint, scaleFactor, screenHeight, out local);
    }

    /// <summary>A point in this rectangle's own units to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        GetScreenMapping(out float scaleFactor, out float screenHeight);
        return ComputeSpace(transform).LocalToScreen(local, scaleFactor, screenHeight);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    internal UISpace ChildOf(UISpace parent)
    {
        Vector3 scale = transform.localScale;
        return parent.Child(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, new Vector2(scale.X, scale.Y));
    }

    /// <summary>The space of any transform under a canvas; objects without a rectangle fill their parent's.</summary>
    internal static UISpace ComputeSpace(Transform t)
    {
        Canvas? ownCanvas = t.gameObject.GetComponent<Canvas>();
        if (ownCanvas is not null && ownCanvas.isRootCanvas)
        {
            return UISpace.Root(ownCanvas.size);
        }
        RectTransform? own = t.gameObject.GetComponent<RectTransform>();
        if (t.parent is null)
        {
            return own is null ? UISpace.Empty : own.ChildOf(UISpace.Empty);
        }
        UISpace parent = ComputeSpace(t.parent);
        return own is null ? parent : own.ChildOf(parent);
    }

    private void GetScreenMapping(out float scaleFactor, out float screenHeight)
    {
        Canvas? root = canvas;
        if (root is null)
        {
            scaleFactor = 1f;
            screenHeight = 0f;
            return;
        }
        scaleFactor = root.scaleFactor;
        screenHeight = root.screenSize.Y;
    }
}
