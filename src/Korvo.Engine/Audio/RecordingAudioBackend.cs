/*
 * Records backend calls as PlayedSound entries instead of making sound. Start adds a record to the
 * history and to a lookup by voice id; Update and Pause change the record found there, while Stop
 * and Ended mark it and take it out of the lookup. Calls for an unknown or finished voice are
 * therefore ignored, and the history keeps the final state.
 */
using System.Collections.Generic;
using System.Linq;

namespace Korvo.Engine.Audio;

/// <summary>A silent backend that keeps a record of what was played and how it was mixed (headless runs and tests).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> _played = [];
    private readonly Dictionary<int, PlayedSound> _byVoice = [];
    private int _order;

    /// <summary>The most starts kept; older records are dropped so long headless runs stay small.</summary>
    public int capacity { get; set; } = 4096;

    public IReadOnlyList<PlayedSound> played => _played;

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the state at that moment; copy it to keep a
    /// snapshot.
    /// </summary>
    public IEnumerable<PlayedSound> playing => _byVoice.Values.Where(p => p.playing);

    public IEnumerable<PlayedSound> PlayedClip(string clipName) => _played.Where(p => p.clip.name == clipName);

    /// <summary>
    /// The order counter is not reset, so later records continue the numbering.
    /// </summary>
    public void Clear()
    {
        _played.Clear();
        _byVoice.Clear();
    }

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
        var record = new PlayedSound(voice, clip, mix, loop, _order++);
        _played.Add(record);
        _byVoice[voice] = record;
        // Drops one oldest record per start; a capacity of 0 or less turns trimming off.
        if (_played.Count > capacity && capacity > 0)
        {
            PlayedSound dropped = _played[0];
            _played.RemoveAt(0);
            // The id may since have been started again, in which case the lookup holds a newer
            // record that must stay.
            if (_byVoice.TryGetValue(dropped.voice, out PlayedSound? current) && current == dropped)
            {
                _byVoice.Remove(dropped.voice);
            }
        }
    }

    public void Update(int voice, VoiceMix mix)
    {
        if (_byVoice.TryGetValue(voice, out PlayedSound? record))
        {
            record.mix = mix;
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (_byVoice.TryGetValue(voice, out PlayedSound? record))
        {
            record.paused = paused;
        }
    }

    public void Stop(int voice)
    {
        if (_byVoice.Remove(voice, out PlayedSound? record))
        {
            record.stopped = true;
        }
    }

    public void Ended(int voice)
    {
        if (_byVoice.Remove(voice, out PlayedSound? record))
        {
            record.ended = true;
        }
    }
}
