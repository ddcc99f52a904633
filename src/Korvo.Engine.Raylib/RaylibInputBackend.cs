/*
 * Copies the window's input into an engine InputDeviceState and applies the wanted cursor mode.
 * Poll does the reading: held keys and buttons, raylib's two queues, mouse, typed text, key
 * repeats, then each gamepad through PollPad. Static tables pair engine codes with raylib codes,
 * so supporting another key mostly means another row. ApplyCursor may be called before the window
 * exists; the request is stored and the first Poll with a window carries it out.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineAxis = Korvo.Engine.Input.GamepadAxis;
using EngineButton = Korvo.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Korvo.Engine.Raylib;

/// <summary>
/// Keyboard, mouse, text and up to four gamepads read from the open window, and pointer lock through raylib's
/// cursor disabling. Without a window it reports nothing. Raylib's key and character queues are drained here,
/// so the rest of the program reads typed text through <c>Input.inputString</c>.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Static fields initialise from top to bottom, and BuildReverse reads KeyMap, so this field
    /// must stay above ByRaylibKey.
    /// </summary>
    private static readonly (KeyCode key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Keyed by int because raylib's key queue hands out plain numbers.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> ByRaylibKey = BuildReverse();

    private static readonly (KeyCode key, MouseButton raylib)[] MouseMap =
    [
        (KeyCode.Mouse0, MouseButton.Left),
        (KeyCode.Mouse1, MouseButton.Right),
        (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side),
        (KeyCode.Mouse4, MouseButton.Extra),
        (KeyCode.Mouse5, MouseButton.Forward),
        (KeyCode.Mouse6, MouseButton.Back),
    ];

    /// <summary>
    /// Face buttons are matched by position, so South is the lowest of the right-hand four whatever
    /// its label. The shoulders map to raylib's first trigger pair; the analogue triggers are read
    /// as axes in PollPad.
    /// </summary>
    private static readonly (EngineButton button, RlButton raylib)[] PadMap =
    [
        (EngineButton.South, RlButton.RightFaceDown),
        (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft),
        (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1),
        (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Back, RlButton.MiddleLeft),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.LeftStick, RlButton.LeftThumb),
        (EngineButton.RightStick, RlButton.RightThumb),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.Guide, RlButton.Middle),
    ];

    /// <summary>
    /// Keys whose auto-repeat while held is passed on through state.repeats, as when moving a text
    /// caret.
    /// </summary>
    private static readonly (KeyCode key, KeyboardKey raylib)[] RepeatingKeys =
    [
        (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up),
        (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Delete, KeyboardKey.Delete),
    ];

    private CursorLockMode _lockState;
    private bool _visible = true;
    /// <summary>
    /// False while the wanted cursor mode has not yet reached a window.
    /// </summary>
    private bool _cursorApplied;

    /// <summary>
    /// Sets keys to down and appends text but never clears either, so releasing keys and emptying
    /// old text has to happen outside this method. Without a window the state is left untouched.
    /// </summary>
    public void Poll(InputDeviceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!RL.IsWindowReady())
        {
            return;
        }
        // Catches a cursor mode asked for before the window opened, and applies the default mode
        // on the first poll.
        if (!_cursorApplied)
        {
            ApplyNow();
        }
        foreach ((KeyCode key, KeyboardKey raylib) in KeyMap)
        {
            if (RL.IsKeyDown(raylib))
            {
                state.SetKey(key, true);
            }
        }
        // A key pressed and released between two frames only shows in the queue; it counts as held this frame.
        for (int queued = RL.GetKeyPressed(); queued != 0; queued = RL.GetKeyPressed())
        {
            // Keys missing from the map are taken off the queue and dropped.
            if (ByRaylibKey.TryGetValue(queued, out KeyCode key))
            {
                state.SetKey(key, true);
            }
        }
        foreach ((KeyCode key, MouseButton raylib) in MouseMap)
        {
            if (RL.IsMouseButtonDown(raylib) || RL.IsMouseButtonPressed(raylib))
            {
                state.SetKey(key, true);
            }
        }
        state.mousePosition = RL.GetMousePosition();
        state.mouseDelta = RL.GetMouseDelta();
        state.scrollDelta = RL.GetMouseWheelMoveV();
        // Zero marks the empty queue. Draining it fully keeps characters typed quickly in one
        // frame from being left for later ones.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Control codes below the space are skipped, and the surrogate range is shut out
            // because ConvertFromUtf32 throws on it. A code point above 0xFFFF, such as 0x1F600,
            // is appended as two chars.
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                state.text.Append(char.ConvertFromUtf32(c));
            }
        }
        foreach ((KeyCode key, KeyboardKey raylib) in RepeatingKeys)
        {
            if (RL.IsKeyPressedRepeat(raylib))
            {
                state.repeats.Add(key);
            }
        }
        // Backspace does not arrive through the character queue, so it is added by hand, once for
        // the press and once for each repeat. It lands after the characters read in the same
        // frame, whatever the order of typing.
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            state.text.Append('\b');
        }
        // Both Enter keys give the same newline, and holding one down adds no more.
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))
        {
            state.text.Append('\n');
        }
        // Pad numbers are raylib's own indices, so an unplugged pad leaves a gap and the others
        // keep their places.
        for (int pad = 0; pad < InputDeviceState.MaxGamepads; pad++)
        {
            PollPad(pad, state.Gamepad(pad));
        }
        state.screenWidth = RL.GetScreenWidth();
        state.screenHeight = RL.GetScreenHeight();
        state.focused = RL.IsWindowFocused();
    }

    /// <summary>
    /// Stores the request first, so it survives when there is no window to apply it to.
    /// </summary>
    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        _lockState = lockState;
        _visible = visible;
        // Cleared so that Poll retries later if the window is not ready now; ApplyNow sets it
        // again.
        _cursorApplied = false;
        if (RL.IsWindowReady())
        {
            ApplyNow();
        }
    }

    private void ApplyNow()
    {
        _cursorApplied = true;
        if (_lockState == CursorLockMode.Locked)
        {
            // Disabling both hides and captures the cursor, so the visible flag has no effect
            // while locked.
            RL.DisableCursor();
            return;
        }
        // Enabling releases the lock and shows the cursor again, so hiding has to come after it.
        RL.EnableCursor();
        if (_visible)
        {
            RL.ShowCursor();
        }
        else
        {
            RL.HideCursor();
        }
    }

    /// <summary>
    /// For an absent pad nothing is written, not even connected = false, so the pad keeps the
    /// values it came in with.
    /// </summary>
    private static void PollPad(int index, GamepadState pad)
    {
        if (!RL.IsGamepadAvailable(index))
        {
            return;
        }
        pad.connected = true;
        pad.name = RL.GetGamepadName_(index) ?? string.Empty;
        foreach ((EngineButton button, RlButton raylib) in PadMap)
        {
            if (RL.IsGamepadButtonDown(index, raylib))
            {
                pad.SetButton(button, true);
            }
        }
        // Stick values go through as raylib reports them, with no dead zone or change of sign
        // here.
        pad.SetAxis(EngineAxis.LeftX, RL.GetGamepadAxisMovement(index, RlAxis.LeftX));
        pad.SetAxis(EngineAxis.LeftY, RL.GetGamepadAxisMovement(index, RlAxis.LeftY));
        pad.SetAxis(EngineAxis.RightX, RL.GetGamepadAxisMovement(index, RlAxis.RightX));
        pad.SetAxis(EngineAxis.RightY, RL.GetGamepadAxisMovement(index, RlAxis.RightY));
        // Raylib reports triggers as −1 at rest to 1 pressed; the engine's triggers read 0..1.
        pad.SetAxis(EngineAxis.LeftTrigger, Trigger(RL.GetGamepadAxisMovement(index, RlAxis.LeftTrigger)));
        pad.SetAxis(EngineAxis.RightTrigger, Trigger(RL.GetGamepadAxisMovement(index, RlAxis.RightTrigger)));
    }

    /// <summary>
    /// Shifts and halves the range: −1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds readings
    /// slightly outside the range to 0..1.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Lists the keys that need a pairing of their own; the loops below add the regular runs of
    /// digits, letters and function keys.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        // Adding i works because digits have consecutive values in both enums; i = 3 pairs Alpha3
        // with raylib's Three and Keypad3 with Kp3.
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        // Covers F1 to F12; function keys above that are not mapped.
        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        return map.ToArray();
    }

    /// <summary>
    /// Inverts KeyMap for the queue lookup in Poll. If two rows shared a raylib key the later would
    /// win, but each raylib key appears in one row only.
    /// </summary>
    private static Dictionary<int, KeyCode> BuildReverse()
    {
        var reverse = new Dictionary<int, KeyCode>();
        foreach ((KeyCode key, KeyboardKey raylib) in KeyMap)
        {
            reverse[(int)raylib] = key;
        }
        return reverse;
    }
}
