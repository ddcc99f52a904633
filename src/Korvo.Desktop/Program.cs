/*
 * Turns the command line into a checked LaunchOptions and hands it to GameHost.Run, whose result
 * becomes the process exit code. Main declares the options and an action that copies the parsed
 * values into a record, then passes it through Validate and ValidateLogLevel. Each validator takes
 * the record it is given and returns an amended copy with an error text, and the first failure is
 * printed to standard error and ends the run with ExitCodes.BadArguments. The checks run before
 * any window, log file or world is opened, so rejected arguments leave nothing to undo.
 */
using System;
using System.CommandLine;
using System.IO;

namespace Korvo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the same world with no window and no drawing." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as a PNG to FILE, then exit.", HelpName = "FILE" };
        // Number options are nullable so that leaving one out differs from giving zero: without
        // --frames the value is null and the game runs until quit, while --frames 0 reaches
        // Validate and is refused.
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit (with --screenshot: the frame saved).", HelpName = "N" };
        var profile = new Option<string?>("--profile") { Description = "Keep saved data in DIR instead of the user's data folder.", HelpName = "DIR" };
        var log = new Option<string?>("--log") { Description = "Also write the log to FILE.", HelpName = "FILE" };
        var logLevel = new Option<string?>("--log-level")
        {
            Description = "The least important lines logged: debug (frame-by-frame detail), info (the default), warning or error.",
            HelpName = "LEVEL",
        };
        var host = new Option<bool>("--host") { Description = "Host a game." };
        var join = new Option<string?>("--join") { Description = "Join the game at ADDRESS[:PORT].", HelpName = "ADDRESS[:PORT]" };
        var level = new Option<string?>("--level") { Description = "Level to play.", HelpName = "NAME" };
        var bots = new Option<int?>("--bots") { Description = "Number of computer-controlled players.", HelpName = "N" };
        var matchmaker = new Option<string?>("--matchmaker") { Description = "Room service address.", HelpName = "URL" };
        var windowSize = new Option<string?>("--window-size") { Description = "Open the window at this size in pixels (default 1280x720).", HelpName = "WIDTHxHEIGHT" };
        var port = new Option<int?>("--port") { Description = "With --host: the port to host on (default 7777).", HelpName = "N" };
        var room = new Option<string?>("--room") { Description = "With --host: the room's name; alone: join the listed room of that name.", HelpName = "NAME" };
        // An array option gathers repeated uses in order, so --password a --password b gives a
        // then b, the order in which a room's prompt is answered.
        var password = new Option<string[]>("--password")
        {
            Description = "With --host: the room's password; with --room: the password to answer with (repeat it to try several in turn).",
            HelpName = "TEXT",
        };
        var ready = new Option<bool>("--ready") { Description = "With --join or --room: say ready once in the lobby." };
        var report = new Option<string?>("--report") { Description = "With --headless: write a JSON summary of the run's rounds to FILE at exit.", HelpName = "FILE" };
        var autoStart = new Option<int?>("--auto-start") { Description = "With --host: start the round once N players (host included) are ready.", HelpName = "N" };

        var root = new RootCommand("Korvo, a multiplayer survival shooter.")
        {
            headless, screenshot, frames, profile, log, logLevel, host, join, level, bots, matchmaker, windowSize, port, room, password, ready, autoStart, report,
        };
        // The action runs from Invoke only when parsing succeeded; for an unknown option or a
        // non-numeric N, the library reports the error itself and returns a non-zero code.
        root.SetAction(result =>
        {
            // The values of --join, --window-size and --log-level are left out here because they
            // are still raw text; the validators parse them and fill in the matching properties.
            var options = new LaunchOptions
            {
                headless = result.GetValue(headless),
                screenshotPath = result.GetValue(screenshot),
                frames = result.GetValue(frames),
                profileDirectory = result.GetValue(profile),
                logPath = result.GetValue(log),
                host = result.GetValue(host),
                level = result.GetValue(level),
                bots = result.GetValue(bots),
                matchmakerUrl = result.GetValue(matchmaker),
                port = result.GetValue(port),
                room = result.GetValue(room),
                passwords = result.GetValue(password) ?? [],
                ready = result.GetValue(ready),
                autoStart = result.GetValue(autoStart),
                reportPath = result.GetValue(report),
            };
            // The second check starts from the options the first one produced, so the window size,
            // join address and frame count it set are kept. If the first fails, the second is
            // skipped and its error text stands.
            if (!Validate(options, result.GetValue(join), result.GetValue(windowSize), out options, out var error)
                || !ValidateLogLevel(options, result.GetValue(logLevel), out options, out error))
            {
                Console.Error.WriteLine($"Korvo: {error}");
                return ExitCodes.BadArguments;
            }

            return GameHost.Run(options, Console.Out, Console.Error);
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// A null level succeeds and leaves the record's own default, Info, in place.
    /// </summary>
    private static bool ValidateLogLevel(LaunchOptions given, string? level, out LaunchOptions options, out string error)
    {
        options = given;
        error = "";
        if (level is null)
        {
            return true;
        }

        // Enum.TryParse also accepts digits, so a number could pass as a level that is defined;
        // the int.TryParse test turns those away and leaves names only, in any letter case.
        if (!Enum.TryParse(level, ignoreCase: true, out Korvo.Engine.Core.LogLevel parsed) || !Enum.IsDefined(parsed) || int.TryParse(level, out _))
        {
            error = $"--log-level: \"{level}\" is not one of debug, info, warning, error.";
            return false;
        }

        options = options with { logLevel = parsed };
        return true;
    }

    /// <summary>
    /// Checks read the untouched given record while changes build up in options. On false, options
    /// may already hold some of those changes, so callers must use only the error.
    /// </summary>
    private static bool Validate(LaunchOptions given, string? join, string? windowSize, out LaunchOptions options, out string error)
    {
        options = given;
        error = "";
        if (windowSize is not null)
        {
            if (!WindowSize.TryParse(windowSize, out var width, out var height))
            {
                error = $"--window-size: \"{windowSize}\" is not WIDTHxHEIGHT between {WindowSize.Min}x{WindowSize.Min} and {WindowSize.Max}x{WindowSize.Max}.";
                return false;
            }

            options = options with { windowWidth = width, windowHeight = height };
        }

        // A null count does not match this pattern, so leaving --frames out passes.
        if (given.frames is < 1)
        {
            error = "--frames must be at least 1.";
            return false;
        }

        // The path must be non-blank and not an existing folder. Missing parent folders are fine,
        // since RunReportWriter creates them when it writes.
        if (given.reportPath is { } reportPath && (!given.headless || string.IsNullOrWhiteSpace(reportPath) || Directory.Exists(reportPath)))
        {
            error = given.headless ? "--report needs a file name." : "--report is for --headless.";
            return false;
        }

        if (given.bots is < 0)
        {
            error = "--bots cannot be negative.";
            return false;
        }

        if (given.screenshotPath is not null)
        {
            if (given.headless)
            {
                error = "--screenshot needs a window and cannot be used with --headless.";
                return false;
            }

            if (string.IsNullOrWhiteSpace(given.screenshotPath) || !given.screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = "--screenshot needs a file name ending in .png.";
                return false;
            }

            // The window loop asks for the screenshot on its last counted frame, so a null count
            // would never save one. With no --frames it becomes 1; with --frames 120 the 120th
            // frame is saved.
            options = options with { frames = given.frames ?? 1 };
        }

        if (given.host && join is not null)
        {
            error = "--host and --join cannot be used together.";
            return false;
        }

        if (join is not null)
        {
            if (!JoinAddress.TryParse(join, out var address, out var port, out error))
            {
                return false;
            }

            options = options with { joinAddress = address, joinPort = port };
        }

        // Joining is passed separately because the parsed address is stored in options, not in
        // given.
        if (!ValidateRoomOptions(given, join is not null, out error))
        {
            return false;
        }

        // Absolute alone is not enough: a file or ftp address also parses, so the scheme is
        // checked too.
        if (given.matchmakerUrl is { } url && (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
        {
            error = $"--matchmaker: \"{url}\" is not an http or https address.";
            return false;
        }

        if (given.profileDirectory is { } dir)
        {
            try
            {
                // The blank test comes first because GetFullPath throws on an empty path. A folder
                // that does not exist yet is accepted; only an existing file is refused.
                if (string.IsNullOrWhiteSpace(dir) || File.Exists(Path.GetFullPath(dir)))
                {
                    error = "--profile needs a folder.";
                    return false;
                }
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                error = $"--profile: \"{dir}\" is not a usable folder name.";
                return false;
            }
        }

        if (given.logPath is { } logPath && (string.IsNullOrWhiteSpace(logPath) || Directory.Exists(logPath)))
        {
            error = "--log needs a file name.";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Success is judged by the error staying empty, so each failing branch must set a message. The
    /// chain stops at the first match, which lets later branches rely on earlier ones having
    /// passed.
    /// </summary>
    private static bool ValidateRoomOptions(LaunchOptions given, bool joining, out string error)
    {
        error = "";
        if (given.port is { } port && (!given.host || port is < 1 or > 65535))
        {
            error = given.host ? "--port must be between 1 and 65535." : "--port is for --host.";
        }
        else if (given.autoStart is { } players && (!given.host || players < 1))
        {
            error = given.host ? "--auto-start must be at least 1." : "--auto-start is for --host.";
        }
        else if (given.room is { } name && (joining || string.IsNullOrWhiteSpace(name)))
        {
            error = joining ? "--room and --join cannot be used together." : "--room needs a name.";
        }
        else if (given.passwords.Count > 0 && !given.host && given.room is null)
        {
            // This also refuses a password with --join, since --room together with --join was
            // turned away above.
            error = "--password is for --host or --room.";
        }
        else if (given.passwords.Count > 1 && given.host)
        {
            // A hosted room has one password; several make sense only as successive answers when
            // joining a listed room.
            error = "--host takes one --password.";
        }
        else if (given.passwords.Count > 0 && given.host && given.matchmakerUrl is null)
        {
            // A game on the local network has no password: hosting one unprotected would not be what was asked.
            error = "--password with --host needs --matchmaker (games on the local network have no password).";
        }
        else if (given.ready && (given.host || (!joining && given.room is null)))
        {
            error = "--ready is for --join or --room.";
        }

        return error.Length == 0;
    }
}
