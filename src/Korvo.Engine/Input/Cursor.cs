using Korvo.Engine.Core;

namespace Korvo.Engine.Input;

/// <summary>The current world's pointer lock and visibility, applied to the devices by its input backend.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => World.Current is { } world ? InputSystem.Of(world).lockState : CursorLockMode.None;
        set
        {
            if (World.Current is { } world)
            {
                InputSystem.Of(world).lockState = value;
            }
        }
    }

    public static bool visible
    {
        get => World.Current is not { } world || InputSystem.Of(world).cursorVisible;
        set
        {
            if (World.Current is { } world)
            {
                InputSystem.Of(world).cursorVisible = value;
            }
        }
    }
}
