using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Input;

/// <summary>
/// Input queries of the current world (<see cref="World.Current"/>): named axes and buttons from the bindings
/// table and the on-screen controls, keys by code, pointer, wheel, text and touches. Outside a world everything
/// reads as idle. An unknown name reads as 0 / not held and is logged once.
/// </summary>
public static class Input
{
    private static InputSystem? System => World.Current is { } world ? InputSystem.Of(world) : null;

    public static float GetAxis(string axisName) => System?.GetAxis(axisName) ?? 0f;

    /// <summary>The axis without key smoothing: −1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string axisName) => System?.GetAxisRaw(axisName) ?? 0f;

    public static bool GetButton(string buttonName) => System?.GetButton(buttonName) ?? false;

    /// <summary>True in the one frame the button went down.</summary>
    public static bool GetButtonDown(string buttonName) => System?.GetButtonDown(buttonName) ?? false;

    /// <summary>True in the one frame the button was let go.</summary>
    public static bool GetButtonUp(string buttonName) => System?.GetButtonUp(buttonName) ?? false;

    public static bool GetKey(KeyCode key) => System?.GetKey(key) ?? false;

    public static bool GetKeyDown(KeyCode key) => System?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(KeyCode key) => System?.GetKeyUp(key) ?? false;

    /// <summary>0 left, 1 right, 2 middle, 3–6 side buttons.</summary>
    public static bool GetMouseButton(int button) => (uint)button <= 6 && GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => (uint)button <= 6 && GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => (uint)button <= 6 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>The pointer in screen pixels, origin top-left, y down.</summary>
    public static Vector2 mousePosition => System?.mousePosition ?? Vector2.Zero;

    /// <summary>Pointer movement this frame in screen pixels (y down).</summary>
    public static Vector2 mouseDelta => System?.mouseDelta ?? Vector2.Zero;

    public static Vector2 mouseScrollDelta => System?.mouseScrollDelta ?? Vector2.Zero;

    public static bool anyKey => System?.anyKey ?? false;

    public static bool anyKeyDown => System?.anyKeyDown ?? false;

    /// <summary>Characters typed this frame; backspace as '\b', Return as '\n'.</summary>
    public static string inputString => System?.inputString ?? string.Empty;

    public static int touchCount => System?.touches.Count ?? 0;

    public static IReadOnlyList<Touch> touches => System?.touches ?? Array.Empty<Touch>();

    public static Touch GetTouch(int index)
    {
        IReadOnlyList<Touch> all = touches;
        return (uint)index < (uint)all.Count ? all[index] : default;
    }

    /// <summary>Names of the connected pads (empty entries for free slots).</summary>
    public static string[] GetJoystickNames()
    {
        InputSystem? system = System;
        if (system is null)
        {
            return [];
        }
        var names = new string[system.gamepads.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = system.gamepads[i].connected ? system.gamepads[i].name : string.Empty;
        }
        return names;
    }

    public static void ResetInputAxes() => System?.ResetInputAxes();
}
