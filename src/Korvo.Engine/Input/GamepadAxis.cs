namespace Korvo.Engine.Input;

/// <summary>Analogue gamepad inputs. Sticks read −1..1 with +Y pointing down (as devices report it); triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
