using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using Korvo.Content;
using Korvo.Content.Scenes;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Game.Network;
using Korvo.Game.UI.Options;
using Korvo.Engine.UI;

namespace Korvo.Desktop;

/// <summary>Builds the world, then runs it in a window or headless until quit or the asked number of frames.</summary>
internal static class GameHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Korvo";

    /// <summary>Frames per second when drawing and the monitor's rate is unknown, and for headless runs.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Fixed frame time for runs of a set number of frames, so screenshots come out the same each time.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!options.headless && !RaylibWindow.DisplayAvailable(out var reason))
        {
            stderr.WriteLine($"Korvo: {reason}");
            return ExitCodes.NoDisplay;
        }

        StreamWriter? logFile = null;
        if (options.logPath is { } logPath)
        {
            try
            {
                var full = Path.GetFullPath(logPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                logFile = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"Korvo: cannot write the log file \"{logPath}\": {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        using var world = new World("local", new SystemClock());
        world.Log.MinimumLevel = options.logLevel;
        world.Log.LineWritten += line =>
        {
            logFile?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} frame {line.Frame} {line}");
            if (line.Level >= LogLevel.Warning)
            {
                stderr.WriteLine(line.ToString());
            }
        };
        // Ctrl+C and a polite kill end the frame loop, so the log and the preference store close properly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            world.Application.Quit();
        }

        IDisposable? openStore = null;
        RunReportWriter? report = null;
        try
        {
            world.Services.Set(options);
            world.Services.Set(new GameLaunch
            {
                Host = options.host,
                JoinAddress = options.joinAddress,
                JoinPort = options.joinPort,
                Level = options.level,
                Bots = options.bots,
                MatchmakerUrl = options.matchmakerUrl,
                HostPort = options.port,
                RoomName = options.room,
                Passwords = options.passwords,
                Ready = options.ready,
                AutoStartPlayers = options.autoStart,
            });
            // A headless run (a dedicated server) never draws: its levels are built without the terrain's drawn meshes.
            RenderRegistry.Of(world).drawsNothing = options.headless;
            report = options.reportPath is { } reportPath ? new RunReportWriter(reportPath) : null;
            report?.Attach(world);
            world.Log.Info($"Korvo {world.Application.version} starting ({(options.headless ? "headless" : "window")})");
            var notice = new NoticeBanner();
            openStore = OpenPreferences(world, options, notice);
            ContentLibrary.Install(world);
            world.Scenes.LoadScene(ContentScenes.FirstScene(options.level));
            int code = options.headless ? RunHeadless(world, options) : RunWindow(world, options, notice, stderr);
            if (report != null && !report.TryWrite(world.Time.time, out string reportError))
            {
                world.Log.Error(reportError);
                stderr.WriteLine($"Korvo: {reportError}");
                return ExitCodes.Failed;
            }

            return code;
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "Korvo stopped");
            stderr.WriteLine($"Korvo stopped: {e.Message}");
            return ExitCodes.Failed;
        }
        finally
        {
            // The world goes first: what its objects do and log while they are destroyed still reaches the
            // preference store and the log file.
            // A loop ended between frames (the window closed, a signal) still lets the game save what it keeps on quitting.
            world.Application.Quit();
            world.RunQuitHandlers();
            world.Log.Info("Korvo stopped");
            world.Dispose();
            openStore?.Dispose();
            var closing = logFile;
            logFile = null;
            closing?.Dispose();
        }
    }

    /// <summary>
    /// Opens the profile's preference file. When it cannot be used the game still starts, on a store kept in
    /// memory, and says so on screen and in the log; the file is left untouched so none of its keys are lost.
    /// </summary>
    private static IDisposable? OpenPreferences(World world, LaunchOptions options, NoticeBanner notice)
    {
        var location = options.profileDirectory is { } dir ? new ProfileLocation(dir) : ProfileLocation.Default;
        if (SqlitePreferenceStore.TryOpen(location, out var store, out var error))
        {
            world.Services.Set<IPreferenceStore>(store);
            world.Log.Info($"Preferences: {store.FilePath}");
            // The caller takes over the store and must dispose it after the world.
            return store;
        }

        world.Log.Error(error);
        notice.text = error + "\nSettings and progress will not be saved until this is fixed.";
        world.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        return null;
    }

    /// <summary>
    /// With a frame count it runs unpaced at a fixed step; without one it runs in real time at
    /// DefaultFrameRate until the application quits.
    /// </summary>
    private static int RunHeadless(World world, LaunchOptions options)
    {
        var registry = RenderRegistry.Of(world);
        var frame = new RenderFrame();
        if (options.frames is { } count)
        {
            // A set number of frames runs as fast as it can with a fixed frame time, like a test.
            for (var i = 0; i < count && !world.Application.isQuitting; i++)
            {
                world.Step(FixedFrameSeconds);
                // Frames are built although nothing draws them, so a counted run exercises that
                // code as well.
                registry.BuildFrame(frame);
            }

            return ExitCodes.Ok;
        }

        var pacer = new FramePacer(DefaultFrameRate);
        while (!world.Application.isQuitting)
        {
            world.Step(pacer.NextFrameSeconds());
            pacer.Wait();
        }

        return ExitCodes.Ok;
    }

    private static int RunWindow(World world, LaunchOptions options, NoticeBanner notice, TextWriter stderr)
    {
        var settings = GameOptions.Of(world);
        using var window = RaylibWindow.OpenForPlay(options.windowWidth, options.windowHeight, WindowTitle, out var error, settings.settings.antialiasing);
        if (window is null)
        {
            stderr.WriteLine($"Korvo: {error}");
            world.Log.Error(error);
            return ExitCodes.NoDisplay;
        }

        world.Log.Info($"Renderer: {(window.rendererName.Length > 0 ? window.rendererName : "unknown")}, antialiasing {(window.antialiased ? "on" : "off")}");

        using var renderer = new RaylibRenderer(message => world.Log.Warning(message));
        InputSystem.Install(world, new RaylibInputBackend());
        using var audio = new RaylibAudioBackend(message => world.Log.Warning(message));
        AudioSystem.Install(world, audio);
        UISystem.Get(world).clipboard = new RaylibClipboard();
        var display = new RaylibDisplay(window);
        world.Services.Set<IDisplayDevice>(display);
        if (options.frames is null)
        {
            // A scripted run of N frames keeps the size it was asked for, so its screenshots stay comparable.
            settings.ApplyDisplay();
        }
        var registry = RenderRegistry.Of(world);
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();
        var debug = new DebugOverlay();
        var screenshotResult = ExitCodes.Ok;
        renderer.ScreenshotSaved += (path, problem) =>
        {
            if (problem is null)
            {
                world.Log.Info($"Screenshot saved to {path}");
            }
            else
            {
                world.Log.Error(problem);
                screenshotResult = ExitCodes.ScreenshotFailed;
            }
        };

        var rate = window.monitorRefreshRate is > 0 and var hz ? hz : DefaultFrameRate;
        var pacer = new FramePacer(options.frames is null ? rate : 0);
        var stopwatch = new Stopwatch();
        var drawn = 0;
        while (!window.closeRequested && !world.Application.isQuitting)
        {
            if (options.frames is null)
            {
                pacer.SetRate(display.frameRateCap > 0 ? display.frameRateCap : rate);
            }

            var dt = pacer.NextFrameSeconds();
            if (options.frames is not null)
            {
                dt = FixedFrameSeconds;
            }

            registry.screenWidth = renderer.width;
            registry.screenHeight = renderer.height;
            if (window.FunctionKeyPressed(3))
            {
                debug.visible = !debug.visible;
            }

            stopwatch.Restart();
            world.Step(dt);
            var tickMs = stopwatch.Elapsed.TotalMilliseconds;
            notice.Draw(registry.overlay, registry.screenWidth, registry.screenHeight);
            debug.Draw(registry.overlay, world, frame);

            stopwatch.Restart();
            registry.BuildFrame(frame);
            drawn++;
            var last = options.frames is { } total && drawn >= total;
            if (last && options.screenshotPath is { } shot)
            {
                renderer.RequestScreenshot(shot);
            }

            renderer.Render(frame);
            debug.Record(dt, tickMs, stopwatch.Elapsed.TotalMilliseconds);
            if (last)
            {
                break;
            }

            pacer.Wait();
        }

        return screenshotResult;
    }
}
