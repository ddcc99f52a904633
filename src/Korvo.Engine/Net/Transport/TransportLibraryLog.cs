using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.Threading;
using Korvo.Engine.Core;
using LiteNetLib;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// LiteNetLib writes its own complaints (one per bad datagram) to standard output unless it is given a logger,
/// and a flood of junk would print a line per packet. This logger takes the lines on any thread into a small
/// bounded queue; each UDP transport drains it into its world's log on the main thread, at most one line per kind
/// a second with a count of the rest. What does not fit the queue is only counted.
/// </summary>
internal sealed class TransportLibraryLog : INetLogger
{
    private const int QueueLimit = 256;
    private const int KeyLength = 24;

    private static readonly TransportLibraryLog Shared = new();

    private readonly ConcurrentQueue<(NetLogLevel Level, string Text)> _lines = new();
    private int _queued;
    private long _overflow;

    /// <summary>Lines the library wrote that did not fit the queue.</summary>
    public static long Overflow => Interlocked.Read(ref Shared._overflow);

    /// <summary>Routes the library's output here; idempotent.</summary>
    public static void Install()
    {
        if (!ReferenceEquals(NetDebug.Logger, Shared))
        {
            NetDebug.Logger = Shared;
        }
    }

    /// <summary>Writes what the library said since the last drain into <paramref name="log"/>.</summary>
    public static void DrainInto(RateLimitedLog log)
    {
        while (Shared._lines.TryDequeue(out (NetLogLevel Level, string Text) line))
        {
            Interlocked.Decrement(ref Shared._queued);
            string key = line.Text.Length > KeyLength ? line.Text[..KeyLength] : line.Text;
            LogLevel level = line.Level == NetLogLevel.Error ? LogLevel.Warning : LogLevel.Info;
            log.Write(level, "net:" + key, "Transport: " + line.Text);
        }

        long overflow = Interlocked.Exchange(ref Shared._overflow, 0);
        if (overflow > 0)
        {
            log.Write(LogLevel.Warning, "net:overflow", $"Transport: {overflow} more lines from the transport library not logged");
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (Interlocked.Increment(ref _queued) > QueueLimit)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _overflow);
            return;
        }

        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }

        _lines.Enqueue((level, text.Length > 300 ? text[..300] : text));
    }
}
