using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>
/// The state of one pointer button between press and release, passed to every pointer event. Positions are
/// screen pixels, origin top-left, y down.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(UISystem system, PointerButton button)
        : base(system)
    {
        this.button = button;
    }

    public PointerButton button { get; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The top-most widget under the pointer now.</summary>
    public RaycastResult? pointerCurrentRaycast { get; set; }

    /// <summary>The widget that was under the pointer when the button went down.</summary>
    public RaycastResult? pointerPressRaycast { get; set; }

    /// <summary>The deepest object the pointer is over (the one that got the enter event).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (a pointer-down or click handler).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object under the pointer when the button went down, whether it handles presses or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that handles dragging for this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    public bool eligibleForClick { get; set; }

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount { get; set; }

    public float clickTime { get; set; }

    /// <summary>Whether the pointer has moved since the previous frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
