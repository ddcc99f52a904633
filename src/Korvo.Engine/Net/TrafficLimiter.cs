using System;

namespace Korvo.Engine.Net;

/// <summary>
/// Token buckets for one connection's messages and bytes. Each bucket refills at its rate and holds at
/// most one second's worth, so short bursts pass and a sustained flood is cut to the rate.
/// </summary>
public sealed class TrafficLimiter
{
    private readonly double _messageRate;
    private readonly double _byteRate;
    private double _messages;
    private double _bytes;
    private double _lastTime = double.NaN;

    public TrafficLimiter(int messagesPerSecond, int bytesPerSecond)
    {
        _messageRate = Math.Max(1, messagesPerSecond);
        _byteRate = Math.Max(1, bytesPerSecond);
        _messages = _messageRate;
        _bytes = _byteRate;
    }

    /// <summary>Messages refused so far.</summary>
    public long Dropped { get; private set; }

    /// <summary>True when a message of <paramref name="size"/> bytes arriving at <paramref name="now"/> fits the limits.</summary>
    public bool Allow(int size, double now)
    {
        if (!double.IsNaN(_lastTime) && now > _lastTime)
        {
            double elapsed = now - _lastTime;
            _messages = Math.Min(_messageRate, _messages + (elapsed * _messageRate));
            _bytes = Math.Min(_byteRate, _bytes + (elapsed * _byteRate));
        }

        if (double.IsNaN(_lastTime) || now > _lastTime)
        {
            _lastTime = now;
        }

        if (_messages < 1 || _bytes < size)
        {
            Dropped++;
            return false;
        }

        _messages -= 1;
        _bytes -= size;
        return true;
    }
}
