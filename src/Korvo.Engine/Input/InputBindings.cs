using System.Collections.Generic;

namespace Korvo.Engine.Input;

/// <summary>
/// The one table of named axes and buttons and of keys that other buttons stand in for. Edit it, then the
/// input system picks up the change at the next frame.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputBinding> _bindings = [];
    private readonly List<KeyAlias> _aliases = [];

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public IReadOnlyList<KeyAlias> keyAliases => _aliases;

    /// <summary>Changes on every edit; the input system rebuilds its lookup when it differs.</summary>
    public int version { get; private set; }

    public InputBinding Add(InputBinding binding)
    {
        _bindings.Add(binding);
        version++;
        return binding;
    }

    /// <summary>Removes every row of that name.</summary>
    public int Remove(string name)
    {
        int removed = _bindings.RemoveAll(b => b.name == name);
        version++;
        return removed;
    }

    public void Clear()
    {
        _bindings.Clear();
        _aliases.Clear();
        version++;
    }

    /// <summary>A smoothed axis from two keys (and two alternates).</summary>
    public InputBinding AddKeyAxis(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None,
        KeyCode altPositive = KeyCode.None, float gravity = 3f, float sensitivity = 3f, bool snap = true) =>
        Add(new InputBinding(name)
        {
            negative = negative,
            positive = positive,
            altNegative = altNegative,
            altPositive = altPositive,
            gravity = gravity,
            sensitivity = sensitivity,
            snap = snap,
        });

    /// <summary>A button held while either key is.</summary>
    public InputBinding AddButton(string name, KeyCode key, KeyCode altKey = KeyCode.None) =>
        Add(new InputBinding(name) { positive = key, altPositive = altKey });

    public InputBinding AddMouseAxis(string name, InputSource source, float sensitivity) =>
        Add(new InputBinding(name) { source = source, sensitivity = sensitivity, deadZone = 0f });

    public InputBinding AddGamepadAxis(string name, GamepadAxis axis, float sensitivity = 1f, float deadZone = 0.19f,
        bool invert = false, bool perFrameAt60 = false) =>
        Add(new InputBinding(name)
        {
            source = InputSource.GamepadAxis,
            gamepadAxis = axis,
            sensitivity = sensitivity,
            deadZone = deadZone,
            invert = invert,
            perFrameAt60 = perFrameAt60,
        });

    public void AddAlias(KeyCode key, KeyCode source)
    {
        _aliases.Add(new KeyAlias(key, source));
        version++;
    }

    public static KeyCode Pad(GamepadButton button) => KeyCode.JoystickButton0 + (int)button;

    /// <summary>
    /// The game's bindings: WASD and arrows, mouse look, left/right mouse to fire and aim, space to jump; a
    /// gamepad moves with the left stick, looks with the right, fires and aims with the triggers. Every other action of play has a key row, then a pad row, under
    /// its own name (crouch C / B, reload R / X, view V / Y, use F / d-pad right, side view B / d-pad left, sprint
    /// Left Shift / left stick, inventory Tab / Back, crafting K / right stick; map M and score board N have no pad
    /// button, as the d-pad works the panels), so a player can move each one to another key or button. Start stands
    /// in for Escape. The shortcut slots "Slot1" … "Slot5" are the number keys 1–5; "NextItem" and "PreviousItem" (which the
    /// mouse wheel also does) are the pad's right and left shoulders with no key; "Trade" is T with no pad button.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var table = new InputBindings();
        table.AddKeyAxis("Horizontal", KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow);
        table.AddKeyAxis("Vertical", KeyCode.S, KeyCode.W, KeyCode.DownArrow, KeyCode.UpArrow);
        table.AddGamepadAxis("Horizontal", GamepadAxis.LeftX);
        table.AddGamepadAxis("Vertical", GamepadAxis.LeftY, invert: true);
        table.AddMouseAxis("Mouse X", InputSource.MouseX, 0.05f);
        table.AddMouseAxis("Mouse Y", InputSource.MouseY, 0.05f);
        table.AddGamepadAxis("Mouse X", GamepadAxis.RightX, 0.35f, perFrameAt60: true);
        table.AddGamepadAxis("Mouse Y", GamepadAxis.RightY, 0.35f, invert: true, perFrameAt60: true);
        table.AddMouseAxis("Mouse ScrollWheel", InputSource.ScrollWheel, 0.1f);
        table.AddButton("Fire1", KeyCode.Mouse0, KeyCode.LeftControl);
        table.AddGamepadAxis("Fire1", GamepadAxis.RightTrigger, deadZone: 0.05f);
        table.AddButton("Fire2", KeyCode.Mouse1);
        table.AddGamepadAxis("Fire2", GamepadAxis.LeftTrigger, deadZone: 0.05f);
        table.AddButton("Fire3", KeyCode.Mouse2);
        table.AddButton("Jump", KeyCode.Space);
        table.AddButton("Jump", Pad(GamepadButton.South));
        table.AddButton("Submit", KeyCode.Return, KeyCode.KeypadEnter);
        table.AddButton("Submit", Pad(GamepadButton.South));
        table.AddButton("Cancel", KeyCode.Escape, Pad(GamepadButton.East));
        AddAction(table, "Crouch", KeyCode.C, GamepadButton.East);
        AddAction(table, "Use", KeyCode.F, GamepadButton.DpadRight);
        AddAction(table, "Sprint", KeyCode.LeftShift, GamepadButton.LeftStick);
        AddAction(table, "Reload", KeyCode.R, GamepadButton.West);
        AddAction(table, "View", KeyCode.V, GamepadButton.North);
        AddAction(table, "SideView", KeyCode.B, GamepadButton.DpadLeft);
        AddAction(table, "Inventory", KeyCode.Tab, GamepadButton.Back);
        AddAction(table, "Craft", KeyCode.K, GamepadButton.RightStick);
        AddAction(table, "Map", KeyCode.M, null);
        AddAction(table, "Scoreboard", KeyCode.N, null);
        AddAction(table, "Menu", KeyCode.Escape, GamepadButton.Start);
        AddAction(table, "Trade", KeyCode.T, null);
        for (int slot = 0; slot < 5; slot++)
        {
            AddAction(table, "Slot" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), KeyCode.Alpha1 + slot, null);
        }

        AddAction(table, "NextItem", KeyCode.None, GamepadButton.RightShoulder);
        AddAction(table, "PreviousItem", KeyCode.None, GamepadButton.LeftShoulder);
        table.AddAlias(KeyCode.Escape, Pad(GamepadButton.Start));
        return table;
    }

    /// <summary>An action's key row, then its pad row (unbound when <paramref name="pad"/> is null, so a player can give it one).</summary>
    private static void AddAction(InputBindings table, string name, KeyCode key, GamepadButton? pad)
    {
        table.AddButton(name, key);
        table.AddButton(name, pad is { } button ? Pad(button) : KeyCode.None);
    }
}
