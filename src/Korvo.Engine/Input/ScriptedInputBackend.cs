using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;

namespace Korvo.Engine.Input;

/// <summary>
/// Input played by a test: keys and buttons stay held until released, movement and text count for the next
/// frame only, named axes stay set until cleared. Everything takes effect at the next world step.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _taps = [];
    private readonly HashSet<KeyCode> _repeats = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly GamepadState[] _pads = [new(), new(), new(), new()];
    private readonly StringBuilder _text = new();
    private Vector2 _mouseDelta;
    private Vector2 _scroll;

    public Vector2 mousePosition { get; set; } = new(640f, 360f);

    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    public bool focused { get; set; } = true;

    /// <summary>The pointer state the input system last asked for.</summary>
    public CursorLockMode lockState { get; private set; }

    public bool cursorVisible { get; private set; } = true;

    public int cursorChanges { get; private set; }

    public void Press(KeyCode key) => _held.Add(key);

    public void Release(KeyCode key) => _held.Remove(key);

    /// <summary>Pressed and released within the next frame.</summary>
    public void Tap(KeyCode key) => _taps.Add(key);

    /// <summary>A held key repeats once during the next frame (as a keyboard does when a key is held).</summary>
    public void Repeat(KeyCode key) => _repeats.Add(key);

    public void ReleaseAll()
    {
        _held.Clear();
        _buttons.Clear();
        foreach (GamepadState pad in _pads)
        {
            bool connected = pad.connected;
            pad.Clear();
            pad.connected = connected;
        }
    }

    /// <summary>Moves the pointer by <paramref name="delta"/> screen pixels (y down) during the next frame.</summary>
    public void MoveMouse(Vector2 delta)
    {
        _mouseDelta += delta;
        mousePosition += delta;
    }

    public void Scroll(float amount) => _scroll += new Vector2(0f, amount);

    public void Type(string characters) => _text.Append(characters);

    /// <summary>A named axis held at <paramref name="value"/> until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    public void ClearAxis(string name) => _axes.Remove(name);

    /// <summary>A named button held down (true) or let go (false).</summary>
    public void SetButton(string name, bool held)
    {
        if (held)
        {
            _buttons.Add(name);
        }
        else
        {
            _buttons.Remove(name);
        }
    }

    public GamepadState Gamepad(int index = 0)
    {
        GamepadState pad = _pads[Math.Clamp(index, 0, InputDeviceState.MaxGamepads - 1)];
        pad.connected = true;
        return pad;
    }

    public void TouchDown(int id, Vector2 position) => _touches[id] = position;

    public void TouchMove(int id, Vector2 position)
    {
        if (_touches.ContainsKey(id))
        {
            _touches[id] = position;
        }
    }

    public void TouchUp(int id) => _touches.Remove(id);

    public void Poll(InputDeviceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (KeyCode key in _held)
        {
            state.SetKey(key, true);
        }
        foreach (KeyCode key in _taps)
        {
            state.SetKey(key, true);
        }
        _taps.Clear();
        foreach (KeyCode key in _repeats)
        {
            state.repeats.Add(key);
        }
        _repeats.Clear();
        state.mousePosition = mousePosition;
        state.mouseDelta = _mouseDelta;
        state.scrollDelta = _scroll;
        _mouseDelta = Vector2.Zero;
        _scroll = Vector2.Zero;
        state.text.Append(_text);
        _text.Clear();
        foreach (KeyValuePair<int, Vector2> touch in _touches)
        {
            state.touches.Add(new TouchContact(touch.Key, touch.Value));
        }
        for (int i = 0; i < _pads.Length; i++)
        {
            state.Gamepad(i).CopyFrom(_pads[i]);
        }
        foreach (KeyValuePair<string, float> axis in _axes)
        {
            state.axisOverrides[axis.Key] = axis.Value;
        }
        foreach (string button in _buttons)
        {
            state.buttonOverrides.Add(button);
        }
        state.screenWidth = screenWidth;
        state.screenHeight = screenHeight;
        state.focused = focused;
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        this.lockState = lockState;
        cursorVisible = visible;
        cursorChanges++;
    }
}
