using System.Collections.Generic;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;

namespace Korvo.Game.UI.Options;

/// <summary>
/// Everything a player sets in Options, with the defaults a fresh profile starts from. Volumes and scales are
/// kept as whole percentages, the way they are stored, so a value read back is exactly the one written.
/// </summary>
public sealed class GameSettings
{
    public const int MinSensitivity = 10;
    public const int MaxSensitivity = 500;
    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;
    public const int MinFieldOfView = 50;
    public const int MaxFieldOfView = 110;
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    public int masterVolume = 100;
    public int musicVolume = 100;
    public int effectsVolume = 100;

    /// <summary>Mouse look speed, percent of the default.</summary>
    public int mouseSensitivity = 100;
    public bool invertY;

    /// <summary>Gamepad look speed, percent of the default.</summary>
    public int padSensitivity = 100;

    /// <summary>Keys and pad buttons the player moved, by action name and slot; the rest keep the defaults.</summary>
    public Dictionary<(string action, BindingSlot slot), KeyCode> bindings = new();

    public WindowMode windowMode = WindowMode.Windowed;

    /// <summary>The window size; empty (0×0) keeps the size the program opened with.</summary>
    public DisplayMode resolution;
    public int uiScale = 100;
    public int fieldOfView = 60;

    /// <summary>Frames per second to keep to; 0 follows the monitor.</summary>
    public int frameCap;
    public bool vsync = true;
    public DrawDistance drawDistance = DrawDistance.Far;
    public bool antialiasing = true;

    /// <summary>The language table to use; empty follows the system language.</summary>
    public string language = string.Empty;
    public TouchMode touch = TouchMode.Auto;

    public GameSettings Clone()
    {
        GameSettings copy = (GameSettings)MemberwiseClone();
        copy.bindings = new Dictionary<(string action, BindingSlot slot), KeyCode>(bindings);
        return copy;
    }
}
