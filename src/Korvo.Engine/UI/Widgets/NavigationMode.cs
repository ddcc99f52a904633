namespace Korvo.Engine.UI;

public enum NavigationMode
{
    /// <summary>Not reachable by keys or gamepad (still clickable).</summary>
    None,

    /// <summary>Left and right go to the nearest selectable that way; up and down are ignored.</summary>
    Horizontal,

    /// <summary>Up and down go to the nearest selectable that way; left and right are ignored.</summary>
    Vertical,

    /// <summary>Each direction goes to the nearest selectable that way on screen.</summary>
    Automatic,

    /// <summary>Each direction goes where <see cref="Navigation"/> names (nowhere when unset).</summary>
    Explicit,
}
