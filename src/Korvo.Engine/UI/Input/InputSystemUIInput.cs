/*
 * Builds one frame of interface input by polling the input system. Fill reads the modifiers and
 * pointer first, then sorts typed characters into text, Backspace and Enter, then gathers the held
 * navigation keys from keyboard and gamepad into one set. Repeat compares that set with the timing
 * kept from earlier calls and adds a press for a new key or one due to repeat. Confirm, back and
 * the editing shortcuts are added after that. Fill appends to the state's lists, so it needs a
 * state already emptied and one call per frame.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;

namespace Korvo.Engine.UI;

/// <summary>
/// Feeds the interface from the world's <see cref="InputSystem"/>: the mouse (or the first finger) as the pointer
/// while the cursor is not locked, typed text, editing and navigation keys with key repeat, and the first
/// connected gamepad (d-pad or left stick to move, South to confirm, East to go back).
/// </summary>
public sealed class InputSystemUIInput : IUIInput
{
    /// <summary>Seconds a navigation or editing key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.05f;

    private const float StickThreshold = 0.5f;

    /// <summary>
    /// Only these keys go through Repeat on the keyboard side. Backspace, Enter and the shortcut
    /// letters are handled separately in Fill.
    /// </summary>
    private static readonly (KeyCode key, UIKey ui)[] s_keys =
    [
        (KeyCode.LeftArrow, UIKey.Left),
        (KeyCode.RightArrow, UIKey.Right),
        (KeyCode.UpArrow, UIKey.Up),
        (KeyCode.DownArrow, UIKey.Down),
        (KeyCode.Tab, UIKey.Tab),
        (KeyCode.Escape, UIKey.Escape),
        (KeyCode.Delete, UIKey.Delete),
        (KeyCode.Home, UIKey.Home),
        (KeyCode.End, UIKey.End),
    ];

    private readonly InputSystem _input;
    private readonly World _world;
    /// <summary>
    /// A key has an entry here exactly while Repeat counts it as held. Entries in _nextRepeat are
    /// added and removed together with these, so the lookup there cannot miss.
    /// </summary>
    private readonly Dictionary<UIKey, float> _heldSince = [];
    private readonly Dictionary<UIKey, float> _nextRepeat = [];
    /// <summary>
    /// Rebuilt on each Fill. Being a set, it merges sources: the left arrow and the d-pad's left
    /// held together give one press, not two.
    /// </summary>
    private readonly HashSet<UIKey> _heldNow = [];

    public InputSystemUIInput(InputSystem input, World world)
    {
        _input = input;
        _world = world;
    }

    public void Fill(UIInputState state)
    {
        bool shift = _input.GetKey(KeyCode.LeftShift) || _input.GetKey(KeyCode.RightShift);
        bool control = _input.GetKey(KeyCode.LeftControl) || _input.GetKey(KeyCode.RightControl)
            || _input.GetKey(KeyCode.LeftCommand) || _input.GetKey(KeyCode.RightCommand);
        state.shift = shift;
        state.control = control;
        FillPointer(state);

        bool typedBackspace = false;
        bool enter = false;
        foreach (char c in _input.inputString)
        {
            switch (c)
            {
                case '\b':
                    typedBackspace = true;
                    // Kept among the characters, even with control held, so its place in the
                    // typing order is not lost.
                    state.typed.Add(c);
                    break;
                case '\n' or '\r':
                    enter = true;
                    break;
                default:
                    // With control held, characters are dropped so that a shortcut does not also
                    // insert its letter; the shortcuts are read from key state at the end.
                    if (!control)
                    {
                        state.typed.Add(c);
                    }
                    break;
            }
        }
        // Text input repeats Backspace itself; the key state covers backends that do not report it as text.
        if (!typedBackspace && _input.GetKeyDown(KeyCode.Backspace))
        {
            state.keys.Add(UIKey.Backspace);
        }
        // Return may arrive as a character, as a key press or as both in one frame. Folding them
        // into one flag, shared later with the gamepad's confirm, adds a single Enter.
        enter |= _input.GetKeyDown(KeyCode.Return) || _input.GetKeyDown(KeyCode.KeypadEnter);

        _heldNow.Clear();
        foreach ((KeyCode key, UIKey ui) in s_keys)
        {
            if (_input.GetKey(key))
            {
                _heldNow.Add(ui);
            }
        }
        GamepadState? pad = FirstPad();
        bool confirm = false, back = false;
        if (pad is not null)
        {
            // Negative y is up here. A stick at y = -0.7 counts as Up, while exactly -0.5 does
            // not, as the comparisons are strict.
            float x = pad.GetAxis(GamepadAxis.LeftX), y = pad.GetAxis(GamepadAxis.LeftY);
            AddIf(pad.GetButton(GamepadButton.DpadLeft) || x < -StickThreshold, UIKey.Left);
            AddIf(pad.GetButton(GamepadButton.DpadRight) || x > StickThreshold, UIKey.Right);
            AddIf(pad.GetButton(GamepadButton.DpadUp) || y < -StickThreshold, UIKey.Up);
            AddIf(pad.GetButton(GamepadButton.DpadDown) || y > StickThreshold, UIKey.Down);
            // Confirm and back are read as the moment of pressing, so unlike the directions they
            // do not repeat while held. The sum relies on GamepadButton values following the order
            // of the joystick key codes.
            confirm = _input.GetKeyDown(KeyCode.JoystickButton0 + (int)GamepadButton.South);
            back = _input.GetKeyDown(KeyCode.JoystickButton0 + (int)GamepadButton.East);
        }
        Repeat(state);
        if (enter || confirm)
        {
            state.keys.Add(UIKey.Enter);
        }
        // Repeat may already have added Escape from the keyboard this frame; the check avoids
        // going back twice.
        if (back && !state.keys.Contains(UIKey.Escape))
        {
            state.keys.Add(UIKey.Escape);
        }
        if (control)
        {
            AddDown(state, KeyCode.A, UIKey.A);
            AddDown(state, KeyCode.C, UIKey.C);
            AddDown(state, KeyCode.V, UIKey.V);
            AddDown(state, KeyCode.X, UIKey.X);
        }
    }

    private void FillPointer(UIInputState state)
    {
        // While the cursor is locked the buttons are cleared too, so none stays held from before.
        // The position is left as it was.
        if (_input.lockState != CursorLockMode.None)
        {
            state.pointerPresent = false;
            state.buttons = PointerButtons.None;
            return;
        }
        if (_input.touches.Count > 0)
        {
            Touch touch = _input.touches[0];
            state.pointerPresent = true;
            state.pointerPosition = touch.position;
            // A lifted finger still reports its position, with no button, so the release happens
            // where the finger was. A finger on the screen takes precedence over the mouse.
            state.buttons = touch.phase == TouchPhase.Ended ? PointerButtons.None : PointerButtons.Left;
            return;
        }
        state.pointerPresent = true;
        state.pointerPosition = _input.mousePosition;
        state.scrollDelta = _input.mouseScrollDelta;
        PointerButtons buttons = PointerButtons.None;
        if (_input.GetKey(KeyCode.Mouse0))
        {
            buttons |= PointerButtons.Left;
        }
        if (_input.GetKey(KeyCode.Mouse1))
        {
            buttons |= PointerButtons.Right;
        }
        if (_input.GetKey(KeyCode.Mouse2))
        {
            buttons |= PointerButtons.Middle;
        }
        state.buttons = buttons;
    }

    private void AddIf(bool held, UIKey key)
    {
        if (held)
        {
            _heldNow.Add(key);
        }
    }

    private void AddDown(UIInputState state, KeyCode key, UIKey ui)
    {
        if (_input.GetKeyDown(key))
        {
            state.keys.Add(ui);
        }
    }

    // A key counts once when it goes down, then again every interval after the delay while it stays held.
    private void Repeat(UIInputState state)
    {
        float now = _world.Time.unscaledTime;
        foreach (UIKey key in _heldNow)
        {
            if (!_heldSince.ContainsKey(key))
            {
                _heldSince[key] = now;
                _nextRepeat[key] = now + RepeatDelay;
                state.keys.Add(key);
            }
            else if (now >= _nextRepeat[key])
            {
                // Counted from now, not from the due time, so a slow frame yields one repeat and
                // no burst. A key pressed at 10.0 is next due at 10.4; if the frame comes at
                // 10.42, the following one is due at 10.47.
                _nextRepeat[key] = now + RepeatInterval;
                state.keys.Add(key);
            }
        }
        // Loops over a copy of the keys because entries are removed on the way. Once removed, a
        // key's next press counts as new and waits the full delay again.
        foreach (UIKey key in new List<UIKey>(_heldSince.Keys))
        {
            if (!_heldNow.Contains(key))
            {
                _heldSince.Remove(key);
                _nextRepeat.Remove(key);
            }
        }
    }

    private GamepadState? FirstPad()
    {
        foreach (GamepadState pad in _input.gamepads)
        {
            if (pad.connected)
            {
                return pad;
            }
        }
        return null;
    }
}
