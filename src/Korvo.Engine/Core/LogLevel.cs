/*
 * Grades log lines by severity; Log records exceptions as Error.
 */
namespace Korvo.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
