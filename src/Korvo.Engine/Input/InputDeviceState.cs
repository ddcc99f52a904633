using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;

namespace Korvo.Engine.Input;

/// <summary>
/// What the devices report for one frame. The input system empties it before asking the backend to fill it,
/// so a backend writes the whole picture each time: held keys, pointer, this frame's movement and text.
/// </summary>
public sealed class InputDeviceState
{
    public const int KeyCount = 512;
    public const int MaxGamepads = 4;
    internal const int GamepadButtonCount = 16;
    internal const int GamepadAxisCount = 6;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly GamepadState[] _gamepads = [new(), new(), new(), new()];

    /// <summary>Pointer position in screen pixels (origin top-left, y down).</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Pointer movement this frame in screen pixels (y down); with a locked pointer this is all there is.</summary>
    public Vector2 mouseDelta { get; set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Characters typed this frame; backspace as '\b' and Return as '\n'.</summary>
    public StringBuilder text { get; } = new();

    public List<TouchContact> touches { get; } = [];

    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool focused { get; set; } = true;

    /// <summary>Held keys that auto-repeated this frame (text editing keys).</summary>
    public HashSet<KeyCode> repeats { get; } = [];

    /// <summary>Named axes set directly (scripted input); they join the bound sources of that name.</summary>
    public Dictionary<string, float> axisOverrides { get; } = new(StringComparer.Ordinal);

    /// <summary>Named buttons held directly (scripted input).</summary>
    public HashSet<string> buttonOverrides { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<GamepadState> gamepads => _gamepads;

    public GamepadState Gamepad(int index) => _gamepads[Math.Clamp(index, 0, MaxGamepads - 1)];

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && _keys[(int)key];

    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key < KeyCount && key != KeyCode.None)
        {
            _keys[(int)key] = down;
        }
    }

    public void Clear()
    {
        Array.Clear(_keys);
        foreach (GamepadState pad in _gamepads)
        {
            pad.Clear();
        }
        mouseDelta = Vector2.Zero;
        scrollDelta = Vector2.Zero;
        text.Clear();
        touches.Clear();
        repeats.Clear();
        axisOverrides.Clear();
        buttonOverrides.Clear();
    }

    internal ReadOnlySpan<bool> keys => _keys;
}
