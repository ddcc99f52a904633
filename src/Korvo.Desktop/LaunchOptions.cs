using System.Collections.Generic;

namespace Korvo.Desktop;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record LaunchOptions
{
    public bool headless { get; init; }
    public string? screenshotPath { get; init; }

    /// <summary>Frames to run before exiting; null runs until quit.</summary>
    public int? frames { get; init; }

    public string? profileDirectory { get; init; }
    public string? logPath { get; init; }

    /// <summary>The least important log lines kept: info by default, debug for frame-by-frame detail.</summary>
    public Korvo.Engine.Core.LogLevel logLevel { get; init; } = Korvo.Engine.Core.LogLevel.Info;
    public bool host { get; init; }
    public string? joinAddress { get; init; }
    public int joinPort { get; init; }
    public string? level { get; init; }
    public int? bots { get; init; }
    public string? matchmakerUrl { get; init; }

    /// <summary>Port to host on; null keeps the game's default.</summary>
    public int? port { get; init; }

    /// <summary>Hosting: the room's name; otherwise the listed room to join.</summary>
    public string? room { get; init; }

    /// <summary>The hosted room's password, or the answers to a joined room's prompt in turn. Never logged.</summary>
    public IReadOnlyList<string> passwords { get; init; } = [];

    public bool ready { get; init; }

    /// <summary>Host: players (the host too) ready in the lobby that start the round by themselves.</summary>
    public int? autoStart { get; init; }

    /// <summary>Headless: where the run's JSON summary is written at exit, or null.</summary>
    public string? reportPath { get; init; }

    public int windowWidth { get; init; } = GameHost.WindowWidth;
    public int windowHeight { get; init; } = GameHost.WindowHeight;
}
