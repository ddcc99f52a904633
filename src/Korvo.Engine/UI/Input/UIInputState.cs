using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.UI;

/// <summary>
/// What the interface reads from the devices in one frame. The UI system empties it at the start of each frame
/// and asks its <see cref="IUIInput"/> to fill it. Positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class UIInputState
{
    /// <summary>False while there is no pointer to use (pointer locked for play, no mouse, touch lifted).</summary>
    public bool pointerPresent { get; set; }

    public Vector2 pointerPosition { get; set; }

    public PointerButtons buttons { get; set; }

    /// <summary>Wheel movement this frame; positive y scrolls up (shows what is above).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Characters typed this frame, in order; '\b' is a backspace at that point of the typing.</summary>
    public List<char> typed { get; } = [];

    /// <summary>Keys pressed this frame (with repeats), in order.</summary>
    public List<UIKey> keys { get; } = [];

    public bool shift { get; set; }

    /// <summary>Control (or Command on a Mac) is held.</summary>
    public bool control { get; set; }

    public bool IsHeld(PointerButtons button) => (buttons & button) != 0;

    public bool WasPressed(UIKey key) => keys.Contains(key);

    /// <summary>Clears the per-frame parts (typing, keys, wheel); held state stays until the device changes it.</summary>
    public void BeginFrame()
    {
        typed.Clear();
        keys.Clear();
        scrollDelta = Vector2.Zero;
    }
}
