/*
 * Turns key codes and pad buttons into the short labels a player reads. Of handles the unbound
 * key, letters and digits first, hands pad buttons to Pad, and names the rest by a switch that
 * falls back to the enum name. ForAction starts from an action name, finds its key through
 * InputActionTable and passes that to Of.
 */
using Korvo.Engine.Core;
using Korvo.Engine.Input;

namespace Korvo.Game.UI.Options;

/// <summary>How keys and pad buttons are written on screen: "J", "Space", "Left mouse", "Pad A", "LB".</summary>
public static class KeyNames
{
    public static string Of(KeyCode key)
    {
        if (key == KeyCode.None)
        {
            return Localisation.GetString("KeyUnbound");
        }
        if (key is >= KeyCode.A and <= KeyCode.Z)
        {
            // Relies on the letter codes being consecutive: KeyCode.C is 2 past KeyCode.A, so 'A'
            // + 2 gives "C".
            return ((char)('A' + (key - KeyCode.A))).ToString();
        }
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9)
        {
            // Without this branch a digit would show its enum name, "Alpha7" instead of "7".
            return ((char)('0' + (key - KeyCode.Alpha0))).ToString();
        }
        if (InputActionTable.IsPadButton(key))
        {
            // Undoes the JoystickButton0 offset. IsPadButton accepts up to Guide, which Pad has no
            // case for, so it shows as its enum name.
            return Pad((GamepadButton)(key - KeyCode.JoystickButton0));
        }
        return key switch
        {
            KeyCode.Mouse0 => Localisation.GetString("KeyMouseLeft"),
            KeyCode.Mouse1 => Localisation.GetString("KeyMouseRight"),
            KeyCode.Mouse2 => Localisation.GetString("KeyMouseMiddle"),
            KeyCode.Space => Localisation.GetString("KeySpace"),
            KeyCode.LeftShift => "L-Shift",
            KeyCode.RightShift => "R-Shift",
            KeyCode.LeftControl => "L-Ctrl",
            KeyCode.RightControl => "R-Ctrl",
            KeyCode.LeftAlt => "L-Alt",
            KeyCode.RightAlt => "R-Alt",
            KeyCode.UpArrow => "↑",
            KeyCode.DownArrow => "↓",
            KeyCode.LeftArrow => "←",
            KeyCode.RightArrow => "→",
            KeyCode.Escape => "Esc",
            KeyCode.Return => "Enter",
            _ => key.ToString(),
        };
    }

    public static string Pad(GamepadButton button) => button switch
    {
        GamepadButton.South => "Pad A",
        GamepadButton.East => "Pad B",
        GamepadButton.West => "Pad X",
        GamepadButton.North => "Pad Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L-Stick",
        GamepadButton.RightStick => "R-Stick",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        _ => button.ToString(),
    };

    /// <summary>An action's key as the current bindings have it, for hints ("M  close map").</summary>
    public static string ForAction(string actionName)
    {
        if (InputActionTable.Find(actionName) is not { } action)
        {
            // An unknown action is shown by the name passed in, so a hint still has text.
            return actionName;
        }
        // Outside a world only the default table is available, so the player's own keys don't
        // show.
        InputBindings table = World.Current is { } world ? InputSystem.Of(world).bindings : InputBindings.CreateDefault();
        return Of(InputActionTable.Get(table, action, BindingSlot.Key));
    }
}
