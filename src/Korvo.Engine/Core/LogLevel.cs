namespace Korvo.Engine.Core;

public enum LogLevel
{
    /// <summary>Detail for a developer (frame by frame), kept only when the log's level lets it through.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
