namespace Korvo.Engine.Input;

/// <summary>Where one binding reads its value.</summary>
public enum InputSource
{
    /// <summary>Positive and negative keys (keyboard, mouse or gamepad buttons), smoothed by gravity and sensitivity.</summary>
    Keys,

    /// <summary>Pointer movement across (right positive), in pixels times sensitivity.</summary>
    MouseX,

    /// <summary>Pointer movement up and down (up positive), in pixels times sensitivity.</summary>
    MouseY,

    /// <summary>Wheel movement (away from the user positive) times sensitivity.</summary>
    ScrollWheel,

    /// <summary>A gamepad stick or trigger of any connected pad.</summary>
    GamepadAxis,
}
