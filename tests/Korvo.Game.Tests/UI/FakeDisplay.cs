/*
 * Stands in for the window device: TryApply checks a size against the monitor, logs accepted
 * requests and updates windowMode.
 */
using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Tests.UI;

/// <summary>A window whose monitor is 1920×1080: bigger sizes are refused, as a real monitor would.</summary>
internal sealed class FakeDisplay : IDisplayDevice
{
    public readonly List<(WindowMode Mode, DisplayMode Size)> applied = [];

    public IReadOnlyList<DisplayMode> modes { get; } = [new(1280, 720), new(1920, 1080)];

    public DisplayMode monitorSize { get; } = new(1920, 1080);

    public WindowMode windowMode { get; private set; }

    public bool TryApply(WindowMode mode, DisplayMode size, out string error)
    {
        // One side too large is enough: 1280×1200 fails on height, while exactly 1920×1080 passes.
        // A refusal changes neither the list nor windowMode. Sizes missing from modes are accepted
        // if they fit.
        if (size.width > monitorSize.width || size.height > monitorSize.height)
        {
            error = "the monitor is " + monitorSize;
            return false;
        }

        applied.Add((mode, size));
        windowMode = mode;
        error = string.Empty;
        return true;
    }

    public bool vsync { get; set; }

    public int frameRateCap { get; set; }

    public bool hardwareRenderer => true;

    public bool antialiased => true;
}
