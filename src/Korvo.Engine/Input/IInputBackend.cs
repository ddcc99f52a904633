namespace Korvo.Engine.Input;

/// <summary>A source of device input: real devices, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Writes this frame's device state into <paramref name="state"/> (emptied before the call).</summary>
    void Poll(InputDeviceState state);

    /// <summary>Locks or releases and shows or hides the pointer.</summary>
    void ApplyCursor(CursorLockMode lockState, bool visible);
}
