/*
 * Stores one bone's keys in three separate lists and evaluates them at a given time. Position,
 * Rotation and Scale add keys through Insert, which keeps each list sorted with no two keys at the
 * same time. The sampling methods rely on that order: Segment finds the surrounding pair by binary
 * search, and the caller blends the two according to the interpolation mode. Times outside the
 * keys hold the nearest end value; nothing here wraps for looping, so the caller must pass a time
 * already folded into the clip.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Animation;

/// <summary>
/// Key frames of one bone's local position, rotation and scale. The bone is found under the animated object by
/// <see cref="path"/>: a path of names ("Hips/Spine/Chest"), a single name searched at any depth ("Chest"), or
/// "" for the animated object itself. Channels without keys are left to other clips or the rest pose.
/// </summary>
public sealed class BoneTrack
{
    private readonly List<Vector3Key> _positions = [];
    private readonly List<RotationKey> _rotations = [];
    private readonly List<Vector3Key> _scales = [];

    /// <summary>
    /// A null path becomes "", which stands for the animated object itself.
    /// </summary>
    public BoneTrack(string path) => this.path = path ?? string.Empty;

    public string path { get; }

    /// <summary>
    /// Shared by the three channels and read when sampling, so changing it also affects keys
    /// already added.
    /// </summary>
    public TrackInterpolation interpolation { get; set; } = TrackInterpolation.Smooth;

    public IReadOnlyList<Vector3Key> positions => _positions;

    public IReadOnlyList<RotationKey> rotations => _rotations;

    public IReadOnlyList<Vector3Key> scales => _scales;

    public bool hasPosition => _positions.Count > 0;

    public bool hasRotation => _rotations.Count > 0;

    public bool hasScale => _scales.Count > 0;

    /// <summary>The time of the last key.</summary>
    public float lastTime
    {
        get
        {
            // Each list is sorted, so its last key is its latest. Starting from 0 means a track
            // without keys, or with only negative times, reports 0.
            float last = 0f;
            if (_positions.Count > 0)
            {
                last = MathF.Max(last, _positions[^1].time);
            }
            if (_rotations.Count > 0)
            {
                last = MathF.Max(last, _rotations[^1].time);
            }
            if (_scales.Count > 0)
            {
                last = MathF.Max(last, _scales[^1].time);
            }
            return last;
        }
    }

    public BoneTrack Position(float time, Vector3 value)
    {
        Insert(_positions, new Vector3Key(time, value), static k => k.time);
        return this;
    }

    public BoneTrack Rotation(float time, Quaternion value)
    {
        // Normalised here because Slerp expects unit quaternions.
        Insert(_rotations, new RotationKey(time, Quaternion.Normalize(value)), static k => k.time);
        return this;
    }

    /// <summary>A rotation given as Euler angles in degrees (applied Z, X, then Y).</summary>
    public BoneTrack Rotation(float time, float x, float y, float z) => Rotation(time, Quat.Euler(x, y, z));

    public BoneTrack Scale(float time, Vector3 value)
    {
        Insert(_scales, new Vector3Key(time, value), static k => k.time);
        return this;
    }

    public Vector3 SamplePosition(float time) => SampleVector(_positions, time);

    public Quaternion SampleRotation(float time)
    {
        if (_rotations.Count == 0)
        {
            return Quaternion.Identity;
        }
        int i = Segment(_rotations, time, static k => k.time, out float t);
        if (i < 0)
        {
            return _rotations[0].value;
        }
        if (i >= _rotations.Count - 1)
        {
            return _rotations[^1].value;
        }
        // Smooth eases in and out of each key: t = 0.25 becomes 0.0625 × 2.5 = 0.15625, while 0,
        // 0.5 and 1 stay put.
        t = interpolation switch
        {
            TrackInterpolation.Step => 0f,
            TrackInterpolation.Smooth => t * t * (3f - (2f * t)),
            _ => t,
        };
        return Quaternion.Slerp(_rotations[i].value, _rotations[i + 1].value, t);
    }

    /// <summary>
    /// An empty scale list gives one rather than the zero SampleVector would return, which would
    /// collapse the bone.
    /// </summary>
    public Vector3 SampleScale(float time) => _scales.Count == 0 ? Vector3.One : SampleVector(_scales, time);

    private Vector3 SampleVector(List<Vector3Key> keys, float time)
    {
        if (keys.Count == 0)
        {
            return Vector3.Zero;
        }
        int i = Segment(keys, time, static k => k.time, out float t);
        if (i < 0)
        {
            return keys[0].value;
        }
        if (i >= keys.Count - 1)
        {
            return keys[^1].value;
        }
        Vector3 p1 = keys[i].value;
        Vector3 p2 = keys[i + 1].value;
        switch (interpolation)
        {
            case TrackInterpolation.Step:
                return p1;
            case TrackInterpolation.Linear:
                return Vector3.Lerp(p1, p2, t);
        }
        // Catmull-Rom needs a neighbour on either side; at the ends of the list the nearer key
        // stands in for the missing one.
        Vector3 p0 = i > 0 ? keys[i - 1].value : p1;
        Vector3 p3 = i + 2 < keys.Count ? keys[i + 2].value : p2;
        float t2 = t * t;
        float t3 = t2 * t;
        // Passes exactly through p1 at t = 0 and p2 at t = 1. With just two keys, 0 and 10, t =
        // 0.25 gives 0.5 × (2.5 + 1.875 − 0.3125) = 2.03, against 2.5 for a straight line.
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    /// <summary>The key before <paramref name="time"/> (−1 before the first) and how far toward the next one it is.</summary>
    private static int Segment<T>(List<T> keys, float time, Func<T, float> timeOf, out float t)
    {
        t = 0f;
        if (keys.Count == 0 || time < timeOf(keys[0]))
        {
            return -1;
        }
        int lo = 0;
        int hi = keys.Count - 1;
        // At or past the last key there is no next one, so its index is returned with t = 0 and
        // callers must test for it before reading i + 1.
        if (time >= timeOf(keys[hi]))
        {
            return hi;
        }
        // Keeps the time of lo at or before the requested time and that of hi after it. For keys
        // at 0, 1, 2, 4 and time 3, lo moves 0, 1, 2 while hi stays 3, giving index 2 and t = (3 −
        // 2) / 2 = 0.5.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = timeOf(keys[hi]) - timeOf(keys[lo]);
        // Keys almost on top of each other would divide by a tiny span, so the earlier one is
        // used.
        t = span > 1e-6f ? (time - timeOf(keys[lo])) / span : 0f;
        return lo;
    }

    private static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        float time = timeOf(key);
        // NaN compares false with everything and would break the sort order; throwing here leaves
        // the list untouched.
        if (!float.IsFinite(time))
        {
            throw new ArgumentException("A key needs a finite time.", nameof(key));
        }
        // Scans from the end, so keys added in time order are appended without a search.
        int index = keys.Count;
        while (index > 0 && timeOf(keys[index - 1]) > time)
        {
            index--;
        }
        // A key at exactly the same time replaces the old one: adding time 1 to 0, 1, 2 stops at
        // index 2 and overwrites entry 1.
        if (index > 0 && timeOf(keys[index - 1]) == time)
        {
            keys[index - 1] = key;
            return;
        }
        keys.Insert(index, key);
    }
}
