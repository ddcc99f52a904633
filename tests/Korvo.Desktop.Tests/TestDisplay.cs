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
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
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

    private static void Stop()
    {
        try
        {
            if (s_xvfb is { HasExited: false })
            {
                s_xvfb.Kill();
                s_xvfb.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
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
