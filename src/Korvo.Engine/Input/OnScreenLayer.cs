using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Input;

/// <summary>
/// The on-screen controls of one world: which finger (or the mouse) holds which control, the values they give
/// this frame, and their drawing. A finger that goes down on a control keeps it until lifted, wherever it moves.
/// </summary>
public sealed class OnScreenLayer
{
    /// <summary>The pointer id the mouse uses (fingers use their own ids, 0 and up).</summary>
    public const int MousePointer = -1;

    private readonly List<OnScreenControl> _controls = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    /// <summary>Shown controls in the order they were shown (later ones are on top).</summary>
    public IReadOnlyList<OnScreenControl> controls => _controls;

    internal IEnumerable<string> names => _names;

    /// <summary>Screen pixels per reference pixel for a screen of this size (1280×720 reference).</summary>
    public static float Scale(int screenWidth, int screenHeight) => MathF.Max(0.01f, MathF.Min(screenWidth / 1280f, screenHeight / 720f));

    internal bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    internal bool IsHeld(string name) => _held.Contains(name);

    internal void PublishAxis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out float current) || MathF.Abs(value) > MathF.Abs(current))
        {
            _axes[name] = value;
        }
    }

    internal void PublishButton(string name) => _held.Add(name);

    internal void Register(OnScreenControl control)
    {
        if (!_controls.Contains(control))
        {
            _controls.Add(control);
        }
        Remember(control);
    }

    // Names are read again every frame: content often renames a control right after adding it.
    private void Remember(OnScreenControl control)
    {
        foreach (string name in control.Names())
        {
            if (!string.IsNullOrEmpty(name))
            {
                _names.Add(name);
            }
        }
    }

    internal void Unregister(OnScreenControl control)
    {
        if (control.pointerId != OnScreenControl.NoPointer)
        {
            control.pointerId = OnScreenControl.NoPointer;
            control.PointerUp();
        }
        _controls.Remove(control);
    }

    internal void Update(InputSystem input, bool mouseIsPointer, int screenWidth, int screenHeight)
    {
        _axes.Clear();
        _held.Clear();
        float scale = Scale(screenWidth, screenHeight);
        foreach (OnScreenControl control in _controls)
        {
            control.BeginFrame();
            if (control.pointerId == OnScreenControl.NoPointer)
            {
                continue;
            }
            Rect rect = control.ScreenRect(screenWidth, screenHeight);
            if (TryPointer(input, control.pointerId, mouseIsPointer, out Vector2 point))
            {
                control.PointerMove(point, rect, scale);
            }
            else
            {
                control.pointerId = OnScreenControl.NoPointer;
                control.PointerUp();
            }
        }
        if (mouseIsPointer && input.GetKeyDown(KeyCode.Mouse0))
        {
            Capture(MousePointer, input.mousePosition, screenWidth, screenHeight, scale);
        }
        foreach (Touch touch in input.touches)
        {
            if (touch.phase == TouchPhase.Began)
            {
                Capture(touch.fingerId, touch.position, screenWidth, screenHeight, scale);
            }
        }
        foreach (OnScreenControl control in _controls)
        {
            Remember(control);
            control.Publish(this);
        }
    }

    /// <summary>Draws the shown controls for a screen of this size.</summary>
    public void Draw(OverlayList overlay, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        float scale = Scale(screenWidth, screenHeight);
        foreach (OnScreenControl control in _controls)
        {
            control.Draw(overlay, control.ScreenRect(screenWidth, screenHeight), scale);
        }
    }

    private void Capture(int pointer, Vector2 point, int screenWidth, int screenHeight, float scale)
    {
        foreach (OnScreenControl control in _controls)
        {
            if (control.pointerId == pointer)
            {
                return;
            }
        }
        for (int i = _controls.Count - 1; i >= 0; i--)
        {
            OnScreenControl control = _controls[i];
            Rect rect = control.ScreenRect(screenWidth, screenHeight);
            if (control.pointerId == OnScreenControl.NoPointer && control.Contains(rect, point))
            {
                control.pointerId = pointer;
                control.PointerDown(point, rect, scale);
                return;
            }
        }
    }

    private static bool TryPointer(InputSystem input, int pointer, bool mouseIsPointer, out Vector2 point)
    {
        if (pointer == MousePointer)
        {
            point = input.mousePosition;
            return mouseIsPointer && input.GetKey(KeyCode.Mouse0);
        }
        foreach (Touch touch in input.touches)
        {
            if (touch.fingerId == pointer)
            {
                point = touch.position;
                return touch.phase != TouchPhase.Ended;
            }
        }
        point = default;
        return false;
    }
}
