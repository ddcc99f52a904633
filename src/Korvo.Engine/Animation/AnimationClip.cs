using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Animation;

/// <summary>
/// Key-framed bone motion with named events, built by content code and shared by every animator that uses it.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<BoneTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private readonly Dictionary<string, BoneTrack> _byPath = new(StringComparer.Ordinal);
    private float _length;

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    /// <summary>Whether the clip starts over at its end (walk cycles) or holds its last pose (a shot, a death).</summary>
    public bool loop { get; set; }

    /// <summary>Seconds; when not set, the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length > 0f)
            {
                return _length;
            }
            float last = 0f;
            foreach (BoneTrack track in _tracks)
            {
                last = MathF.Max(last, track.lastTime);
            }
            foreach (AnimationEvent e in _events)
            {
                last = MathF.Max(last, e.time);
            }
            return last;
        }
        set => _length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<BoneTrack> tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>The track of that bone, made when it does not exist yet.</summary>
    public BoneTrack Track(string bonePath)
    {
        bonePath ??= string.Empty;
        if (!_byPath.TryGetValue(bonePath, out BoneTrack? track))
        {
            track = new BoneTrack(bonePath);
            _byPath[bonePath] = track;
            _tracks.Add(track);
        }
        return track;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var e = new AnimationEvent(Math.Max(0f, time), functionName, parameter);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].time > e.time)
        {
            index--;
        }
        _events.Insert(index, e);
        return this;
    }

    internal override World? OwnerWorld => null;
}
