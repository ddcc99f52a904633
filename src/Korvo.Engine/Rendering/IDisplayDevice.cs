using System.Collections.Generic;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The window and its monitor, as settings change them: the sizes the monitor offers, the window mode, the
/// frame pacing. A world without a window has none (<c>world.Services.Get&lt;IDisplayDevice&gt;()</c> is null).
/// </summary>
public interface IDisplayDevice
{
    /// <summary>The sizes the current monitor offers, smallest first, without repeats.</summary>
    IReadOnlyList<DisplayMode> modes { get; }

    /// <summary>The size of the current monitor's desktop.</summary>
    DisplayMode monitorSize { get; }

    WindowMode windowMode { get; }

    /// <summary>
    /// Puts the window in <paramref name="mode"/> at <paramref name="size"/> (borderless always covers the
    /// monitor). False with the reason, and the window as it was, when the monitor refuses the size.
    /// </summary>
    bool TryApply(WindowMode mode, DisplayMode size, out string error);

    /// <summary>Waits for the monitor's refresh before showing each frame.</summary>
    bool vsync { get; set; }

    /// <summary>Frames per second the main loop keeps to; 0 leaves it to the monitor's rate (or unlimited with vsync off).</summary>
    int frameRateCap { get; set; }

    /// <summary>True when a graphics card draws (multisampling is worth having); false on a software renderer.</summary>
    bool hardwareRenderer { get; }

    /// <summary>Whether the window was opened with multisampling.</summary>
    bool antialiased { get; }
}
