namespace Korvo.Engine.Input;

/// <summary>Gamepad buttons by position (Xbox names in brackets). <c>KeyCode.JoystickButton0 + value</c> is the key of one.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A).</summary>
    South = 0,

    /// <summary>Right face button (B).</summary>
    East = 1,

    /// <summary>Left face button (X).</summary>
    West = 2,

    /// <summary>Top face button (Y).</summary>
    North = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    LeftStick = 8,
    RightStick = 9,
    DpadUp = 10,
    DpadDown = 11,
    DpadLeft = 12,
    DpadRight = 13,
    Guide = 14,
}
