using System;
using System.Collections.Generic;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// An in-process network for tests: transports created from it find each other by port, with seeded
/// latency, jitter, loss and reordering. Time comes from the given clock, or from <see cref="Advance"/>.
/// </summary>
public sealed class MemoryNetwork
{
    private readonly Func<double>? _clock;
    private readonly Dictionary<int, MemoryTransport> _listeners = new();
    private readonly Dictionary<string, double> _cut = new(StringComparer.Ordinal);
    private ulong _random;
    private double _manualTime;
    private long _order;
    private int _nextEphemeralPort = 50000;

    public MemoryNetwork(MemoryNetworkOptions? options = null, Func<double>? clock = null)
    {
        Options = options ?? new MemoryNetworkOptions();
        _clock = clock;
        _random = (ulong)(uint)Options.Seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    public MemoryNetworkOptions Options { get; }

    /// <summary>Current network time in seconds.</summary>
    public double Time => _clock?.Invoke() ?? _manualTime;

    /// <summary>Moves the network's own clock forward (only when it was made without a clock).</summary>
    public void Advance(double seconds)
    {
        if (_clock != null)
        {
            throw new InvalidOperationException("This network follows an external clock.");
        }

        _manualTime += Math.Max(0, seconds);
    }

    /// <summary>
    /// Cuts <paramref name="address"/> off the network (an outage on its path) or, with false, puts it back. While cut
    /// nothing reaches it or leaves it; a connection cut for longer than its timeout ends on both sides as timed out.
    /// </summary>
    public void Cut(string address, bool cut = true)
    {
        if (cut)
        {
            _cut.TryAdd(address, Time);
        }
        else
        {
            _cut.Remove(address);
        }
    }

    /// <summary>Since when <paramref name="a"/> or <paramref name="b"/> has been cut off, or null when neither is.</summary>
    internal double? CutSince(string a, string b)
    {
        double? since = _cut.TryGetValue(a, out double x) ? x : null;
        if (_cut.TryGetValue(b, out double y) && (since == null || y < since))
        {
            since = y;
        }

        return since;
    }

    /// <summary>A new transport; <paramref name="address"/> is how servers see its connections.</summary>
    public MemoryTransport CreateTransport(string address = "127.0.0.1") => new(this, address);

    internal long NextOrder() => ++_order;

    internal int NextEphemeralPort() => _nextEphemeralPort++;

    internal double NextRandom()
    {
        _random += 0x9E3779B97F4A7C15UL;
        ulong z = _random;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    internal double NextDelay()
    {
        double delay = Options.LatencySeconds;
        if (Options.JitterSeconds > 0)
        {
            delay += NextRandom() * Options.JitterSeconds;
        }

        return delay;
    }

    internal bool Listen(int port, MemoryTransport transport)
    {
        if (_listeners.ContainsKey(port))
        {
            return false;
        }

        _listeners[port] = transport;
        return true;
    }

    internal void Unlisten(int port, MemoryTransport transport)
    {
        if (_listeners.TryGetValue(port, out MemoryTransport? current) && current == transport)
        {
            _listeners.Remove(port);
        }
    }

    internal MemoryTransport? FindListener(int port) => _listeners.GetValueOrDefault(port);
}
