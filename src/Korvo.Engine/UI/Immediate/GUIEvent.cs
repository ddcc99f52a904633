using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.UI;

/// <summary>
/// The input of the current immediate-mode pass (one pass a frame): the pointer in immediate-mode units, this
/// frame's pointer press and release, and the keys pressed. <see cref="Use"/> hides the keys from later code.
/// </summary>
public sealed class GUIEvent
{
    private static readonly GUIEvent s_none = new();

    private readonly List<UIKey> _keys = [];
    private bool _used;

    internal GUIEvent()
    {
    }

    /// <summary>The event of the running pass (an empty one outside OnGUI).</summary>
    public static GUIEvent current => GUIState.current?.guiEvent ?? s_none;

    public Vector2 mousePosition { get; internal set; }

    public bool isMouseDown { get; internal set; }

    public bool isMouseUp { get; internal set; }

    public bool shift { get; internal set; }

    public bool control { get; internal set; }

    public IReadOnlyList<UIKey> keys => _used ? [] : _keys;

    public bool IsKeyDown(UIKey key) => !_used && _keys.Contains(key);

    public void Use() => _used = true;

    internal void Set(UIInputState input, Vector2 mouse, bool down, bool up)
    {
        _keys.Clear();
        _keys.AddRange(input.keys);
        _used = false;
        mousePosition = mouse;
        isMouseDown = down;
        isMouseUp = up;
        shift = input.shift;
        control = input.control;
    }
}
