using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Input;

/// <summary>
/// A stick or button drawn over the game and driven by a finger or the mouse (while the pointer is not locked).
/// It answers input queries by name while its object is active and it is enabled. Placement is in reference
/// pixels (1280×720) from an anchor on the screen, scaled with the window.
/// </summary>
public abstract class OnScreenControl : Behaviour
{
    internal const int NoPointer = int.MinValue;

    /// <summary>The point of the screen the control hangs from, as a fraction: (0, 0) top-left, (0, 1) bottom-left.</summary>
    public Vector2 anchor = new(0f, 1f);

    /// <summary>From the anchor to the control's centre, in reference pixels (y down).</summary>
    public Vector2 offset = new(160f, -160f);

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 size = new(180f, 180f);

    [NonSerialized]
    internal int pointerId = NoPointer;

    /// <summary>Whether a finger or the mouse is on the control.</summary>
    public bool isPressed => pointerId != NoPointer;

    /// <summary>The control's rectangle in screen pixels for a screen of this size.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float scale = OnScreenLayer.Scale(screenWidth, screenHeight);
        var centre = new Vector2((anchor.X * screenWidth) + (offset.X * scale), (anchor.Y * screenHeight) + (offset.Y * scale));
        Vector2 extent = size * scale;
        return new Rect(centre.X - (extent.X * 0.5f), centre.Y - (extent.Y * 0.5f), extent.X, extent.Y);
    }

    protected override void OnEnable()
    {
        if (world is { } w)
        {
            InputSystem.Of(w).onScreen.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (world is { } w)
        {
            InputSystem.Of(w).onScreen.Unregister(this);
        }
    }

    /// <summary>The axis and button names this control answers to.</summary>
    internal abstract IEnumerable<string> Names();

    internal virtual bool Contains(Rect rect, Vector2 point) => rect.Contains(point);

    internal virtual void BeginFrame()
    {
    }

    internal abstract void PointerDown(Vector2 point, Rect rect, float scale);

    internal abstract void PointerMove(Vector2 point, Rect rect, float scale);

    internal abstract void PointerUp();

    internal abstract void Publish(OnScreenLayer layer);

    internal abstract void Draw(OverlayList overlay, Rect rect, float scale);

    internal static readonly Color Base = Color.FromHex("#101418").WithAlpha(0.35f);
    internal static readonly Color Border = Color.white.WithAlpha(0.45f);
    internal static readonly Color Accent = Color.FromHex("#F2A93B");
}
