using System;
using System.Collections.Generic;
using System.IO;

namespace Korvo.Engine.Core;

/// <summary>
/// A world's log. Lines are kept (up to <see cref="Capacity"/>) so tests can assert the system's own texts,
/// and raised through <see cref="LineWritten"/> for the console or a log file.
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly Func<int> _frame;

    public Log(Func<int>? frame = null)
    {
        _frame = frame ?? (() => 0);
    }

    public int Capacity { get; set; } = 20000;

    /// <summary>Lines below this level are dropped: by default the debug lines are, so a run's log stays readable.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public IReadOnlyList<LogLine> Lines => _lines;

    public event Action<LogLine>? LineWritten;

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var line = new LogLine(level, text ?? string.Empty, _frame());
        if (_lines.Count >= Capacity && Capacity > 0)
        {
            _lines.RemoveRange(0, Math.Max(1, Capacity / 10));
        }
        _lines.Add(line);
        try
        {
            LineWritten?.Invoke(line);
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException)
        {
            // A sink that cannot write (a closed or full log file) must never take the game down with it.
            Console.Error.WriteLine($"log sink failed: {exception.Message}");
        }
    }

    public bool Contains(string text)
    {
        foreach (LogLine line in _lines)
        {
            if (line.Text == text)
            {
                return true;
            }
        }
        return false;
    }

    public bool ContainsPart(string fragment)
    {
        foreach (LogLine line in _lines)
        {
            if (line.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public void Clear() => _lines.Clear();
}
