using System;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The X display window tests draw on: the session's own DISPLAY, or a private Xvfb started once for the test
/// run (and stopped when the run ends). Null when neither exists; window tests then skip.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> Display = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? s_xvfb;

    public static string? Name => Display.Value;

    public static string SkipReason => "No DISPLAY is set and no Xvfb is installed (apt-get install xvfb) to start one.";

    public static bool Available => XvfbPath() is not null || HasSessionDisplay();

    private static bool HasSessionDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? Start()
    {
        if (HasSessionDisplay())
        {
            return Environment.GetEnvironmentVariable("DISPLAY");
        }

        var xvfb = XvfbPath();
        if (xvfb is null)
        {
            return null;
        }

        for (var n = 140; n < 180; n++)
        {
            if (!Free(n))
            {
                continue;
            }

            // Big enough for the 1920×1080 window tests as well as the 1280×720 ones. Without -noreset the
            // server resets when its last client leaves and hangs up on a window opened meanwhile.
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1920x1080x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                continue;
            }

            // Wait for the server's socket instead of a fixed sleep.
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited; i++)
            {
                Thread.Sleep(50);
            }

            if (process.HasExited)
            {
                continue;
            }

            s_xvfb = process;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $":{n}";
        }

        return null;
    }

    /// <summary>
    /// A display number is free when no server holds it. A lock left by a server that was killed outright names
    /// a process that is gone; Xvfb takes such a number over, so it counts as free (else they run out).
    /// </summary>
    private static bool Free(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return !File.Exists($"/tmp/.X11-unix/X{n}");
        }

        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && pid > 0 && !Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Asks the server to end (SIGTERM), so it removes its lock and socket; kills it if it will not.</summary>
    private static void Stop()
    {
        try
        {
            if (s_xvfb is not { HasExited: false } xvfb)
            {
                return;
            }

            using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
            {
                term?.WaitForExit(2000);
            }

            if (!xvfb.WaitForExit(2000))
            {
                xvfb.Kill();
                xvfb.WaitForExit(2000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    private static string? XvfbPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
