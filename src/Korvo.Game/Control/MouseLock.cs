using Korvo.Engine.Core;
using Korvo.Engine.Input;

namespace Korvo.Game.Control;

/// <summary>
/// Whether look and fire input from the pointer are accepted, per device (world). Writing it locks or releases
/// the pointer; once the on-screen controls drive a character the pointer stays released.
/// </summary>
public static class MouseLock
{
    public static bool mouseLocked
    {
        get => State?.mouseLocked ?? false;
        set
        {
            if (State is { } state)
            {
                state.mouseLocked = value;
            }
        }
    }

    public static bool IsMobileControl
    {
        get => State?.isMobileControl ?? false;
        set
        {
            if (State is { } state)
            {
                state.isMobileControl = value;
            }
        }
    }

    public static bool MouseLocked
    {
        get => mouseLocked;
        set
        {
            bool locked = !IsMobileControl && value;
            mouseLocked = locked;
            Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
            Cursor.visible = !locked;
        }
    }

    private static MouseLockState? State => World.Current?.Services.GetOrCreate(static () => new MouseLockState());

    private sealed class MouseLockState
    {
        public bool mouseLocked;
        public bool isMobileControl;
    }
}
