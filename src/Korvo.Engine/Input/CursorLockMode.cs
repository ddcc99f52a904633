namespace Korvo.Engine.Input;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely and is shown.</summary>
    None = 0,

    /// <summary>The pointer is hidden and held in the window; only its movement is reported (mouse look).</summary>
    Locked = 1,
}
