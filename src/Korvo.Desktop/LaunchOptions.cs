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
    public bool host { get; init; }
    public string? joinAddress { get; init; }
    public int joinPort { get; init; }
    public string? level { get; init; }
    public int? bots { get; init; }
    public string? matchmakerUrl { get; init; }
    public int windowWidth { get; init; } = GameHost.WindowWidth;
    public int windowHeight { get; init; } = GameHost.WindowHeight;
}
