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
/// bounded queue for each running UDP transport (the library's lines name no transport, so each hears them all);
/// each transport drains its queue into its world's log on the main thread, at most one line per kind a second
/// with a count of the rest. What does not fit a queue is only counted.
/// </summary>
internal sealed class TransportLibraryLog : INetLogger
{
    private const int QueueLimit = 256;
    private const int KeyLength = 24;

    private static readonly TransportLibraryLog Shared = new();

    private readonly ConcurrentDictionary<Sink, byte> _sinks = new();

    /// <summary>Routes the library's output here; idempotent.</summary>
    public static void Install()
    {
        if (!ReferenceEquals(NetDebug.Logger, Shared))
        {
            NetDebug.Logger = Shared;
        }
    }

    /// <summary>Starts collecting the library's lines for one transport; <see cref="Sink.Dispose"/> stops.</summary>
    public static Sink Open()
    {
        Install();
        var sink = new Sink();
        Shared._sinks[sink] = 0;
        return sink;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (_sinks.IsEmpty)
        {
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

        text = text.Length > 300 ? text[..300] : text;
        foreach (Sink sink in _sinks.Keys)
        {
            sink.Add(level, text);
        }
    }

    /// <summary>One transport's share of the library's lines.</summary>
    public sealed class Sink : IDisposable
    {
        private readonly ConcurrentQueue<(NetLogLevel Level, string Text)> _lines = new();
        private int _queued;
        private long _overflow;

        /// <summary>Writes what the library said since the last drain into <paramref name="log"/>.</summary>
        public void DrainInto(RateLimitedLog log)
        {
            while (_lines.TryDequeue(out (NetLogLevel Level, string Text) line))
            {
                Interlocked.Decrement(ref _queued);
                string key = line.Text.Length > KeyLength ? line.Text[..KeyLength] : line.Text;
                LogLevel level = line.Level == NetLogLevel.Error ? LogLevel.Warning : LogLevel.Info;
                log.Write(level, "net:" + key, "Transport: " + line.Text);
            }

            long overflow = Interlocked.Exchange(ref _overflow, 0);
            if (overflow > 0)
            {
                log.Write(LogLevel.Warning, "net:overflow", $"Transport: {overflow} more lines from the transport library not logged");
            }
        }

        public void Dispose() => Shared._sinks.TryRemove(this, out _);

        internal void Add(NetLogLevel level, string text)
        {
            if (Interlocked.Increment(ref _queued) > QueueLimit)
            {
                Interlocked.Decrement(ref _queued);
                Interlocked.Increment(ref _overflow);
                return;
            }

            _lines.Enqueue((level, text));
        }
    }
}
