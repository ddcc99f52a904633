using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.UI;

/// <summary>
/// Input given by code, for tests and replays: move, press and release the pointer, type and press keys.
/// Typing and keys queue up and are delivered on the next frame.
/// </summary>
public sealed class ScriptedUIInput : IUIInput
{
    private readonly List<char> _typed = [];
    private readonly List<UIKey> _keys = [];
    private Vector2 _scroll;

    public bool pointerPresent { get; set; } = true;
    public Vector2 pointerPosition { get; set; }
    public PointerButtons buttons { get; set; }
    public bool shift { get; set; }
    public bool control { get; set; }

    public void MoveTo(float x, float y) => pointerPosition = new Vector2(x, y);

    public void Press(PointerButtons button = PointerButtons.Left) => buttons |= button;

    public void Release(PointerButtons button = PointerButtons.Left) => buttons &= ~button;

    public void Type(string text) => _typed.AddRange(text);

    public void Key(UIKey key) => _keys.Add(key);

    public void Scroll(float y) => _scroll += new Vector2(0f, y);

    public void Fill(UIInputState state)
    {
        state.pointerPresent = pointerPresent;
        state.pointerPosition = pointerPosition;
        state.buttons = buttons;
        state.shift = shift;
        state.control = control;
        state.scrollDelta = _scroll;
        state.typed.AddRange(_typed);
        state.keys.AddRange(_keys);
        _typed.Clear();
        _keys.Clear();
        _scroll = Vector2.Zero;
    }
}
