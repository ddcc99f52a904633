using System;
using System.Numerics;

namespace Korvo.Game.Characters;

/// <summary>
/// A remote character's recent position samples, played back a little behind the newest one so that motion stays
/// smooth between samples, through a lost one (carried on along the last velocity for a while) and through
/// uneven arrival. Samples are placed on the sender's clock: a late datagram shifts nothing.
/// </summary>
public sealed class PoseTrack
{
    /// <summary>Least time the playback stays behind the newest sample, in seconds.</summary>
    public const float InterpolationDelay = 0.1f;

    /// <summary>Longest a lost stream is carried on along its last velocity before the copy waits where it is.</summary>
    public const float MaxExtrapolation = 0.5f;

    // Faster than anything a character does (a free fall is 80 m/s at most): a jump like it is a teleport.
    private const float TeleportSpeed = 120f;

    // How fast the clock offset may creep up when no sample comes in as fast as before (the network got slower).
    private const float OffsetRelaxPerSecond = 0.02f;

    private const int Capacity = 8;

    // Well inside the 655 s after which a stamp wraps around.
    private const double StaleSeconds = 300.0;

    private readonly double[] _times = new double[Capacity];
    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly float[] _headings = new float[Capacity];
    private int _count;
    private int _first;
    private ushort _lastStamp;
    private double _senderSeconds;
    private double _offset = double.NaN;
    private double _offsetAt;
    private double _lastArrival;
    private float _interval = InterpolationDelay;

    /// <summary>Samples taken since the track was made (for the traffic a copy gets).</summary>
    public int Received { get; private set; }

    /// <summary>Samples held now.</summary>
    public int Count => _count;

    /// <summary>The current time between samples (seconds, smoothed), from which the playback delay follows.</summary>
    public float Interval => _interval;

    /// <summary>Forgets every sample (a teleport, a seat): the next one starts the track afresh.</summary>
    public void Clear()
    {
        _count = 0;
        _first = 0;
    }

    /// <summary>
    /// A sample stamped <paramref name="stamp"/> (hundredths of a second on the sender's clock) arrived at local
    /// time <paramref name="now"/>. Older or repeated samples are ignored; returns whether it was taken.
    /// </summary>
    public bool Add(ushort stamp, Vector3 position, float heading, double now)
    {
        if (_count > 0 && now - _lastArrival > StaleSeconds)
        {
            // Silent for longer than the stamp can tell apart (a character long out of sight): start afresh.
            Clear();
            _offset = double.NaN;
        }

        _lastArrival = now;
        double at;
        if (_count == 0 && double.IsNaN(_offset))
        {
            at = stamp / 100.0;
        }
        else
        {
            // The stamp wraps every 655 s: it is read as the nearest time to the last one.
            short ahead = (short)(stamp - _lastStamp);
            if (ahead < 0 && _count > 0)
            {
                return false;
            }

            if (ahead == 0 && _count > 0)
            {
                // Two samples within one hundredth of a second: the newer one stands for both.
                _positions[Index(_count - 1)] = position;
                _headings[Index(_count - 1)] = heading;
                Received++;
                return true;
            }

            at = _senderSeconds + (ahead / 100.0);
        }

        _lastStamp = stamp;
        _senderSeconds = at;
        if (_count > 0)
        {
            double gap = at - _times[Index(_count - 1)];
            Vector3 last = _positions[Index(_count - 1)];
            if (gap <= 0.0 || Vector3.Distance(last, position) > TeleportSpeed * gap)
            {
                Clear();
            }
            else if (last != position)
            {
                // A character standing still is sent seldom: only samples of a move tell the stream's pace.
                _interval = Math.Clamp(_interval + (((float)gap - _interval) * 0.25f), 0.02f, 2f);
            }
        }

        // The offset from the sender's clock to ours is the least delivery time seen, allowed to grow slowly.
        double offset = now - at;
        if (double.IsNaN(_offset) || offset < _offset + ((now - _offsetAt) * OffsetRelaxPerSecond) || offset - _offset > 1.0)
        {
            _offset = offset;
            _offsetAt = now;
        }

        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        int slot = Index(_count);
        _times[slot] = at;
        _positions[slot] = position;
        _headings[slot] = heading;
        _count++;
        Received++;
        return true;
    }

    /// <summary>Where the copy is at local time <paramref name="now"/>; false while the track holds no sample.</summary>
    public bool Sample(double now, out Vector3 position, out float heading)
    {
        position = default;
        heading = 0f;
        if (_count == 0)
        {
            return false;
        }

        double delay = Math.Max(InterpolationDelay, _interval * 1.2f);
        double playback = now - _offset - delay;
        int newest = Index(_count - 1);
        if (_count == 1 || playback <= _times[Index(0)])
        {
            int index = playback <= _times[Index(0)] ? Index(0) : newest;
            position = _positions[index];
            heading = _headings[index];
            return true;
        }

        if (playback >= _times[newest])
        {
            // Past the newest sample: carried on along the last velocity, for a while.
            int before = Index(_count - 2);
            double span = _times[newest] - _times[before];
            float ahead = (float)Math.Min(playback - _times[newest], MaxExtrapolation);
            Vector3 velocity = span > 0.0 ? (_positions[newest] - _positions[before]) / (float)span : Vector3.Zero;
            position = _positions[newest] + (velocity * ahead);
            heading = _headings[newest];
            return true;
        }

        for (int i = _count - 2; i >= 0; i--)
        {
            int a = Index(i);
            if (_times[a] <= playback)
            {
                int b = Index(i + 1);
                float t = (float)((playback - _times[a]) / (_times[b] - _times[a]));
                position = Vector3.Lerp(_positions[a], _positions[b], t);
                heading = LerpDegrees(_headings[a], _headings[b], t);
                return true;
            }
        }

        position = _positions[newest];
        heading = _headings[newest];
        return true;
    }

    private int Index(int i) => (_first + i) % Capacity;

    private static float LerpDegrees(float from, float to, float t)
    {
        float delta = ((to - from + 540f) % 360f) - 180f;
        return from + (delta * t);
    }
}
