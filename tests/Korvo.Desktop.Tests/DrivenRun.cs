using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Korvo.Desktop.Tests;

/// <summary>
/// Runs the program in a window while a script drives it with real X input (xdotool), then waits for it to end;
/// with no display, runs it headless for a test that only reads its log. Disposing kills it if it still runs.
/// Keys and buttons are held at least ~50 ms, as a shorter press can fall between two frames.
/// </summary>
internal sealed class DrivenRun : IDisposable
{
    public const int HoldMs = 60;

    private readonly Process _process;
    private readonly string _profile;
    private readonly bool _ownsProfile;
    private string? _window;

    /// <summary>
    /// Runs on a fresh profile deleted afterwards (holding a saved character unless <paramref name="withCharacter"/>
    /// is false, so the menu opens at home), or on <paramref name="profile"/>, which is kept (for a restart on it).
    /// </summary>
    public DrivenRun(IEnumerable<string> args, string? display, string logPath, bool withCharacter = true, string? profile = null)
    {
        _ownsProfile = profile is null;
        _profile = profile ?? ProgramRun.FreshProfile(withCharacter);
        Display = display;
        LogPath = logPath;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = RepoPaths.Root };
        info.ArgumentList.Add(RepoPaths.Program);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add("--profile");
        info.ArgumentList.Add(_profile);
        info.ArgumentList.Add("--log");
        info.ArgumentList.Add(logPath);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string? Display { get; }

    public string LogPath { get; }

    public static bool XdotoolInstalled => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>ImageMagick's <c>import</c>, which takes a picture of a window as it is on the screen.</summary>
    public static bool ImportInstalled => File.Exists("/usr/bin/import") || File.Exists("/usr/local/bin/import");

    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : string.Empty;

    /// <summary>Waits until the log holds <paramref name="text"/>; false after the time-out.</summary>
    public bool WaitForLog(string text, int seconds = 60) => WaitFor(() => Log.Contains(text, StringComparison.Ordinal), seconds);

    /// <summary>Waits until <paramref name="done"/> holds; false after the time-out or when the program has ended.</summary>
    public bool WaitFor(Func<bool> done, int seconds)
    {
        for (int i = 0; i < seconds * 20; i++)
        {
            if (done())
            {
                return true;
            }

            if (_process.HasExited)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>Finds the game's window and gives it the keyboard.</summary>
    public void Focus()
    {
        string window = Xdotool("search --sync --name Korvo").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool("windowfocus --sync " + window);

        // Give the window's input a moment to follow the focus.
        Thread.Sleep(250);
    }

    public void Hold(string key, int milliseconds)
    {
        Xdotool("keydown " + key);
        Thread.Sleep(Math.Max(HoldMs, milliseconds));
        Xdotool("keyup " + key);
    }

    public void Tap(string key) => Hold(key, HoldMs);

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Holds a key (or, for "mouse1", a button) until <paramref name="done"/> or the program ends or the time is up.
    /// A loaded machine draws fewer frames per second, so a fixed hold would move the player less.
    /// </summary>
    public void HoldUntil(string key, Func<bool> done, int seconds = 40)
    {
        bool mouse = key.StartsWith("mouse", StringComparison.Ordinal);
        Xdotool(mouse ? "mousedown " + key[5..] : "keydown " + key);
        Thread.Sleep(HoldMs);
        for (int i = 0; i < seconds * 20 && !done() && !_process.HasExited; i++)
        {
            Thread.Sleep(50);
        }

        Xdotool(mouse ? "mouseup " + key[5..] : "keyup " + key);
    }

    /// <summary>
    /// Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in the game's window, lets a frame see it
    /// there, then presses the left button for <see cref="HoldMs"/>.
    /// </summary>
    public void Click(int x, int y)
    {
        _window ??= Xdotool("search --sync --name Korvo").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool($"mousemove --window {_window} {x} {y}");
        Thread.Sleep(150);
        HoldButton(1, HoldMs);
    }

    /// <summary>Presses the left button at the first point, moves there to the second in small steps, and lets go.</summary>
    public void Drag(int x0, int y0, int x1, int y1)
    {
        _window ??= Xdotool("search --sync --name Korvo").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool($"mousemove --window {_window} {x0} {y0}");
        Thread.Sleep(150);
        Xdotool("mousedown 1");
        Thread.Sleep(HoldMs);
        for (int i = 1; i <= 8; i++)
        {
            Xdotool($"mousemove --window {_window} {x0 + ((x1 - x0) * i / 8)} {y0 + ((y1 - y0) * i / 8)}");
            Thread.Sleep(40);
        }

        Thread.Sleep(HoldMs);
        Xdotool("mouseup 1");
    }

    /// <summary>Asks the program to quit as a polite kill does (it ends its frame loop and closes its files).</summary>
    public void Terminate()
    {
        using Process kill = Process.Start("kill", "-TERM " + _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        kill.WaitForExit(10_000);
    }

    /// <summary>Ends the program at once, with no chance to save (SIGKILL), and waits until it is gone.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    /// <summary>Types text into whatever has the keyboard, a key at a time.</summary>
    public void Type(string text) => Xdotool("type --delay 90 " + text);

    /// <summary>Saves what the game's window shows now.</summary>
    public void Screenshot(string path)
    {
        _window ??= Xdotool("search --sync --name Korvo").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var info = new ProcessStartInfo("import", $"-window {_window} {path}") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display ?? throw new InvalidOperationException("a screenshot needs a display");
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException("import did not start");
        if (!tool.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            tool.Kill();
            throw new TimeoutException("import did not finish");
        }
    }

    /// <summary>Moves the pointer by (<paramref name="dx"/>, <paramref name="dy"/>) pixels, as a mouse does while the game has it locked (a look).</summary>
    public void Look(int dx, int dy) => Xdotool($"mousemove_relative -- {dx} {dy}");

    public void HoldButton(int button, int milliseconds)
    {
        Xdotool("mousedown " + button);
        Thread.Sleep(Math.Max(HoldMs, milliseconds));
        Xdotool("mouseup " + button);
    }

    /// <summary>Saves what the game's window shows now, as the X server has it, to a PNG file.</summary>
    public void Capture(string path)
    {
        _window ??= Xdotool("search --sync --name Korvo").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var info = new ProcessStartInfo("import", $"-window {_window.Trim()} {path}") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display ?? throw new InvalidOperationException("a picture needs a display");
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException("import did not start");
        if (!tool.WaitForExit(TimeSpan.FromSeconds(30)) || tool.ExitCode != 0)
        {
            throw new InvalidOperationException("import failed: " + tool.StandardError.ReadToEnd());
        }
    }

    public int WaitForExit(int seconds = 120)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("Korvo did not finish in time");
        }

        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);

            // Gone before its profile is deleted, so nothing it writes lands in a folder being removed.
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        if (_ownsProfile)
        {
            Directory.Delete(_profile, recursive: true);
        }
    }

    private string Xdotool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display ?? throw new InvalidOperationException("xdotool needs a display");
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string output = tool.StandardOutput.ReadToEnd();
        if (!tool.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            tool.Kill();
            throw new TimeoutException("xdotool " + arguments + " did not finish");
        }

        return output;
    }
}
