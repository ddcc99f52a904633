namespace Korvo.Engine.Input;

/// <summary>
/// One row of the bindings table: a named axis or button and one source for it. Several rows may share a name
/// (keyboard, mouse and gamepad); the name then answers with the strongest of them.
/// </summary>
public sealed class InputBinding
{
    public InputBinding(string name) => this.name = name;

    public string name { get; }

    public InputSource source { get; set; } = InputSource.Keys;

    public KeyCode positive { get; set; }

    public KeyCode negative { get; set; }

    public KeyCode altPositive { get; set; }

    public KeyCode altNegative { get; set; }

    public GamepadAxis gamepadAxis { get; set; }

    /// <summary>Units per second a key-driven value falls back to 0 when no key is held.</summary>
    public float gravity { get; set; } = 1000f;

    /// <summary>Units per second a key-driven value moves toward its target; a scale for the other sources.</summary>
    public float sensitivity { get; set; } = 1000f;

    /// <summary>Analogue values closer to 0 than this read as 0 (the rest is rescaled to 0..1).</summary>
    public float deadZone { get; set; } = 0.001f;

    /// <summary>Pressing the opposite key jumps through 0 instead of gliding.</summary>
    public bool snap { get; set; }

    public bool invert { get; set; }

    /// <summary>Analogue values beyond this count as the button being held (triggers as fire buttons).</summary>
    public float pressThreshold { get; set; } = 0.5f;

    /// <summary>
    /// For a stick used like a mouse: the value is per frame at 60 frames a second and scaled by the frame time,
    /// so turning speed does not depend on the frame rate.
    /// </summary>
    public bool perFrameAt60 { get; set; }
}
