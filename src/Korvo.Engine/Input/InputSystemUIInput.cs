using System;
using Korvo.Engine.UI;

namespace Korvo.Engine.Input;

/// <summary>
/// Feeds the interface from a world's input system, so menus and the game read one device layer: the pointer
/// while it is not locked, mouse buttons, wheel, typed text and editing keys; a gamepad's d-pad gives the arrows,
/// its bottom face button Enter and its right face button Escape.
/// </summary>
public sealed class InputSystemUIInput : IUIInput
{
    private static readonly (UIKey key, KeyCode code)[] Keys =
    [
        (UIKey.Left, KeyCode.LeftArrow),
        (UIKey.Right, KeyCode.RightArrow),
        (UIKey.Up, KeyCode.UpArrow),
        (UIKey.Down, KeyCode.DownArrow),
        (UIKey.Tab, KeyCode.Tab),
        (UIKey.Enter, KeyCode.Return),
        (UIKey.Enter, KeyCode.KeypadEnter),
        (UIKey.Escape, KeyCode.Escape),
        (UIKey.Backspace, KeyCode.Backspace),
        (UIKey.Delete, KeyCode.Delete),
        (UIKey.Home, KeyCode.Home),
        (UIKey.End, KeyCode.End),
        (UIKey.A, KeyCode.A),
        (UIKey.C, KeyCode.C),
        (UIKey.V, KeyCode.V),
        (UIKey.X, KeyCode.X),
        (UIKey.Left, KeyCode.JoystickButton0 + (int)GamepadButton.DpadLeft),
        (UIKey.Right, KeyCode.JoystickButton0 + (int)GamepadButton.DpadRight),
        (UIKey.Up, KeyCode.JoystickButton0 + (int)GamepadButton.DpadUp),
        (UIKey.Down, KeyCode.JoystickButton0 + (int)GamepadButton.DpadDown),
        (UIKey.Enter, KeyCode.JoystickButton0 + (int)GamepadButton.South),
        (UIKey.Escape, KeyCode.JoystickButton0 + (int)GamepadButton.East),
    ];

    private readonly InputSystem _input;

    public InputSystemUIInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
    }

    public void Fill(UIInputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        InputSystem input = _input;
        input.EnsureSampled();
        state.pointerPresent = input.lockState == CursorLockMode.None;
        state.pointerPosition = input.mousePosition;
        state.buttons = (input.GetKey(KeyCode.Mouse0) ? PointerButtons.Left : PointerButtons.None)
            | (input.GetKey(KeyCode.Mouse1) ? PointerButtons.Right : PointerButtons.None)
            | (input.GetKey(KeyCode.Mouse2) ? PointerButtons.Middle : PointerButtons.None);
        state.scrollDelta = input.mouseScrollDelta;
        state.shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        state.control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl)
            || input.GetKey(KeyCode.LeftCommand) || input.GetKey(KeyCode.RightCommand);
        foreach (char c in input.inputString)
        {
            // Backspace and Return arrive as keys below.
            if (c is not '\b' and not '\n' and not '\r')
            {
                state.typed.Add(c);
            }
        }
        foreach ((UIKey key, KeyCode code) in Keys)
        {
            if (input.GetKeyDownOrRepeat(code))
            {
                state.keys.Add(key);
            }
        }
    }
}
