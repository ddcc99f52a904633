using System;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>The game's one native window. Raylib state is global, so at most one is open at a time.</summary>
public sealed class RaylibWindow : IDisposable
{
    private const uint GlRenderer = 0x1F01;

    // Names Mesa and others give their CPU renderers; on those, multisampling costs more than it is worth.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader"];

    private static bool _open;
    private bool _disposed;

    private RaylibWindow(bool antialiased)
    {
        this.antialiased = antialiased;
        rendererName = QueryRendererName();
    }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool antialiased { get; }

    /// <summary>The OpenGL renderer's name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public string rendererName { get; }

    /// <summary>True when OpenGL draws on the CPU (Mesa's llvmpipe and the like).</summary>
    public bool softwareRenderer
    {
        get
        {
            foreach (var name in SoftwareRenderers)
            {
                if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int width => RL.GetRenderWidth();
    public int height => RL.GetRenderHeight();

    /// <summary>True once the user asked to close the window (close button; Esc is left to the game).</summary>
    public bool closeRequested => RL.WindowShouldClose();

    /// <summary>
    /// Whether a window can be opened at all. On Linux raylib crashes the process when no display server is
    /// reachable, so DISPLAY or WAYLAND_DISPLAY must be set before trying.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && !RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD))
        {
            reason = "";
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "";
            return true;
        }

        reason = "No display found (DISPLAY and WAYLAND_DISPLAY are unset): start an X server or Xvfb, or run with --headless.";
        return false;
    }

    /// <summary>Opens the window with antialiasing; see the overload.</summary>
    public static RaylibWindow? Open(int width, int height, string title, bool hidden, out string error)
        => Open(width, height, title, hidden, antialias: true, out error);

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display or it cannot open.
    /// Antialiasing (4× multisampling) is nearly free on a graphics card but about doubles the drawing time of
    /// Mesa's software renderer.
    /// </summary>
    public static RaylibWindow? Open(int width, int height, string title, bool hidden, bool antialias, out string error)
    {
        if (_open)
        {
            error = "A window is already open.";
            return null;
        }

        if (!DisplayAvailable(out error))
        {
            return null;
        }

        // Raylib's warnings are mostly font rasteriser notes about oversized accented glyphs.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            error = "The window could not be opened (no usable OpenGL 3.3 display).";
            return null;
        }

        // Esc belongs to the game's menus, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        _open = true;
        error = "";
        return new RaylibWindow(antialias);
    }

    /// <summary>
    /// Opens the window for play: antialiased on a graphics card (unless the player turned it off), not on a software renderer, where 4×
    /// multisampling about doubles the drawing time. The renderer is only known once a window is open, so a
    /// hidden one is opened first and shown if it will do, else replaced by an antialiased one.
    /// </summary>
    public static RaylibWindow? OpenForPlay(int width, int height, string title, out string error, bool antialias = true)
    {
        var probe = Open(width, height, title, hidden: true, antialias: false, out error);
        if (probe is null || probe.softwareRenderer || !antialias)
        {
            if (probe is not null)
            {
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
            }

            return probe;
        }

        probe.Dispose();
        return Open(width, height, title, hidden: false, antialias: true, out error)
            ?? Open(width, height, title, hidden: false, antialias: false, out error);
    }

    /// <summary>True in the frame after F<paramref name="number"/> (1–12) went down; debug keys that need no input mapping.</summary>
    public bool FunctionKeyPressed(int number) =>
        number is >= 1 and <= 12 && RL.IsKeyPressed((KeyboardKey)((int)KeyboardKey.F1 + number - 1));

    /// <summary>The refresh rate of the window's monitor, or 0 when unknown.</summary>
    public int monitorRefreshRate => RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());

    /// <summary>Caps the frame rate (0 = uncapped); raylib sleeps in the frame's end to keep the pace.</summary>
    public static void SetTargetFrameRate(int framesPerSecond) => RL.SetTargetFPS(Math.Max(0, framesPerSecond));

    private static string QueryRendererName()
    {
        try
        {
            return Marshal.PtrToStringAnsi(OperatingSystem.IsWindows() ? WindowsGl.glGetString(GlRenderer) : LinuxGl.glGetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _open = false;
        RL.CloseWindow();
    }
}
