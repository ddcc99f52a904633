/*
 * Holds one pad's buttons and axes in fixed arrays indexed by the enum values, with guarded access
 * so that unknown values read as idle and are ignored on write.
 */
namespace Korvo.Engine.Input;

/// <summary>One pad as a backend saw it this frame.</summary>
public sealed class GamepadState
{
    private readonly bool[] _buttons = new bool[InputDeviceState.GamepadButtonCount];
    private readonly float[] _axes = new float[InputDeviceState.GamepadAxisCount];

    public bool connected { get; set; }

    public string name { get; set; } = string.Empty;

    /// <summary>
    /// The unsigned cast turns a negative value into a very large one, so a single comparison
    /// rejects both ends of the range.
    /// </summary>
    public bool GetButton(GamepadButton button) => (uint)button < (uint)_buttons.Length && _buttons[(int)button];

    public void SetButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)_buttons.Length)
        {
            _buttons[(int)button] = down;
        }
    }

    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)_axes.Length)
        {
            // NaN and infinity become 0, and 1.2 is stored as 1.
            _axes[(int)axis] = float.IsFinite(value) ? System.Math.Clamp(value, -1f, 1f) : 0f;
        }
    }

    public void Clear()
    {
        System.Array.Clear(_buttons);
        System.Array.Clear(_axes);
        connected = false;
        name = string.Empty;
    }

    internal void CopyFrom(GamepadState other)
    {
        // Copies the contents, so later changes to the other pad do not show here.
        other._buttons.CopyTo(_buttons, 0);
        other._axes.CopyTo(_axes, 0);
        connected = other.connected;
        name = other.name;
    }
}
