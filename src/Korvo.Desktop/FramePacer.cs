using System;
using System.Diagnostics;
using System.Threading;

namespace Korvo.Desktop;

/// <summary>
/// Keeps frames to a steady rate: sleeps most of the wait and spins the last millisecond, since a sleep alone
/// overshoots by a scheduler tick. A frame that runs late starts the next one at once instead of catching up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _interval;
    private double _next;
    private double _last;

    public FramePacer(int framesPerSecond)
    {
        _interval = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0.0;
        _last = _clock.Elapsed.TotalSeconds;
        _next = _last + _interval;
    }

    /// <summary>Changes the rate kept to (0: no waiting).</summary>
    public void SetRate(int framesPerSecond)
    {
        var interval = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0.0;
        if (interval != _interval)
        {
            _interval = interval;
            _next = _clock.Elapsed.TotalSeconds + _interval;
        }
    }

    /// <summary>Seconds since the previous call (the frame time to step the world by).</summary>
    public float NextFrameSeconds()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = now - _last;
        _last = now;
        return (float)dt;
    }

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        if (_interval <= 0.0)
        {
            return;
        }

        var now = _clock.Elapsed.TotalSeconds;
        if (now >= _next)
        {
            _next = now + _interval;
            return;
        }

        var remaining = _next - now;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        }

        while (_clock.Elapsed.TotalSeconds < _next)
        {
            Thread.SpinWait(64);
        }

        _next += _interval;
    }
}
