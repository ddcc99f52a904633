/*
 * Answers questions about the open window and changes its size and mode through raylib's global
 * state, so it needs the window passed in to stay open. Monitor size and current mode are read
 * from raylib on each call, while vsync and the frame cap are remembered here. TryApply checks a
 * request first, then drops back to a plain window and enters the requested mode from there.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>
/// The open window's modes on raylib. Raylib does not list a monitor's video modes, so the sizes offered are the
/// usual 16:9 and 16:10 ones that fit the monitor, and the monitor's own size.
/// </summary>
public sealed class RaylibDisplay(RaylibWindow window) : IDisplayDevice
{
    private static readonly DisplayMode[] CommonSizes =
    [
        new(1024, 576), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900), new(1600, 900), new(1680, 1050),
        new(1920, 1080), new(1920, 1200), new(2560, 1440), new(2560, 1600), new(3840, 2160),
    ];

    /// <summary>
    /// Starts false, matching RaylibWindow.Open, which does not ask for VSyncHint.
    /// </summary>
    private bool _vsync;

    /// <summary>
    /// Built afresh on each read, so it follows the window to another monitor. A 1920x1080 monitor
    /// gets the sizes from 1024x576 up to its own, but not 1920x1200, which is too tall.
    /// </summary>
    public IReadOnlyList<DisplayMode> modes
    {
        get
        {
            DisplayMode monitor = monitorSize;
            var list = new List<DisplayMode>();
            foreach (DisplayMode size in CommonSizes)
            {
                if (size.width <= monitor.width && size.height <= monitor.height)
                {
                    list.Add(size);
                }
            }
            // With a monitor width of 0 no common size fits either, so the list stays empty.
            if (!list.Contains(monitor) && monitor.width > 0)
            {
                list.Add(monitor);
            }
            // Width decides and height breaks ties: 1280x720 comes before 1280x800.
            list.Sort((a, b) => a.width != b.width ? a.width.CompareTo(b.width) : a.height.CompareTo(b.height));
            return list;
        }
    }

    public DisplayMode monitorSize
    {
        get
        {
            int monitor = RL.GetCurrentMonitor();
            return new DisplayMode(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    public WindowMode windowMode =>
        RL.IsWindowFullscreen() ? WindowMode.Fullscreen
        : RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    /// <summary>
    /// A refused size returns before any raylib change, leaving the window as it was. Borderless
    /// ignores the size, yet it must still pass the check.
    /// </summary>
    public bool TryApply(WindowMode mode, DisplayMode size, out string error)
    {
        DisplayMode monitor = monitorSize;
        // The lower bound equals the minimum size set when the window opens; the upper one is
        // skipped when the monitor's width is unknown.
        if (size.width < 320 || size.height < 180 || (monitor.width > 0 && (size.width > monitor.width || size.height > monitor.height)))
        {
            error = $"the monitor is {monitor}";
            return false;
        }

        // Leave the current mode first: raylib's toggles only flip between one mode and a window.
        if (RL.IsWindowFullscreen())
        {
            RL.ToggleFullscreen();
        }
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            RL.ToggleBorderlessWindowed();
        }
        switch (mode)
        {
            case WindowMode.Borderless:
                RL.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // Sized before the toggle, so fullscreen is entered at the requested size.
                RL.SetWindowSize(size.width, size.height);
                RL.ToggleFullscreen();
                break;
            default:
                RL.SetWindowSize(size.width, size.height);
                int m = RL.GetCurrentMonitor();
                System.Numerics.Vector2 origin = RL.GetMonitorPosition(m);
                // Centres on the window's own monitor by adding its desktop origin: 1280x720 on
                // 1920x1080 is offset by 320 and 180. Max keeps the offset from going negative.
                RL.SetWindowPosition((int)origin.X + Math.Max(0, (monitor.width - size.width) / 2), (int)origin.Y + Math.Max(0, (monitor.height - size.height) / 2));
                break;
        }
        error = string.Empty;
        return true;
    }

    public bool vsync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (value)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int frameRateCap { get; set; }

    /// <summary>
    /// Judged by renderer name, so one that could not be read counts as hardware.
    /// </summary>
    public bool hardwareRenderer => !window.softwareRenderer;

    public bool antialiased => window.antialiased;
}
