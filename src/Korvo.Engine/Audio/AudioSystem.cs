/*
 * Keeps a list of playing voices and mirrors it to an optional backend through Call. Sources
 * start, stop and pause voices by integer id; Start works out a first mix, makes room if the list
 * is full, then tells the backend. Once a frame Mix advances each voice's time, drops ended ones
 * and sends an update where the mix has moved. MixOf turns source, listener and volume settings
 * into a VoiceMix for both paths. The list is the truth: voices start, advance and end in it even
 * when no backend is set.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Audio;

/// <summary>
/// A world's sound: the playing voices of its sources, the listener and the master volume. After LateUpdate
/// each frame it works out every voice's gain, pan and pitch from where the source and the listener are and
/// hands changes to the backend. Without a backend nothing is heard but sources still know what they play.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Voice> _voices = [];
    private readonly List<AudioListener> _listeners = [];
    private IAudioBackend? _backend;
    /// <summary>
    /// Ids start at 1 because 0 means "no voice": Start returns it for a dropped sound and IndexOf
    /// rejects it.
    /// </summary>
    private int _nextVoice = 1;
    private float _masterVolume = 1f;
    /// <summary>
    /// Indexed by the AudioGroup value, so a new group needs an entry here; without one its volume
    /// reads as 1 and cannot be set.
    /// </summary>
    private readonly float[] _groupVolumes = [1f, 1f];
    private bool _paused;
    /// <summary>
    /// Set by master and group volume changes alike; the next Mix then sends every remaining voice
    /// its new mix, however small the difference.
    /// </summary>
    private bool _masterChanged;
    private bool _backendFailed;

    private AudioSystem(World world, IAudioBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _backend = backend;
    }

    /// <summary>The world's audio system, installed without a backend when it has none.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AudioSystem? system = world.Services.Get<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(world);
            world.Services.Set(system);
            world.AddSystem(system);
        }
        return system;
    }

    public static AudioSystem Install(World world, IAudioBackend? backend)
    {
        AudioSystem system = Of(world);
        system.backend = backend;
        return system;
    }

    /// <summary>The device; voices already playing stay on the old one's books and new ones go to this.</summary>
    public IAudioBackend? backend
    {
        get => _backend;
        set
        {
            _backend = value;
            // A new backend gets its own first failure logged.
            _backendFailed = false;
        }
    }

    /// <summary>Master (listener) volume 0..1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            // NaN and infinities become 0, so a bad value silences the world instead of spreading
            // through every gain.
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v != _masterVolume)
            {
                _masterVolume = v;
                _masterChanged = true;
            }
        }
    }

    /// <summary>The volume 0..1 of one group (music, effects), on top of the master volume.</summary>
    public float GetGroupVolume(AudioGroup group) => (uint)group < (uint)_groupVolumes.Length ? _groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float value)
    {
        // The cast turns a negative value into a huge one, so one comparison rejects both ends of
        // the range.
        if ((uint)group >= (uint)_groupVolumes.Length)
        {
            return;
        }
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (v != _groupVolumes[(int)group])
        {
            _groupVolumes[(int)group] = v;
            _masterChanged = true;
        }
    }

    /// <summary>Pauses every voice (time does not run for them) until cleared.</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }
            _paused = value;
            foreach (Voice voice in _voices)
            {
                // Voices paused on their own are already paused in the backend and must stay so
                // when the world resumes.
                if (!voice.paused)
                {
                    Call(b => b.Pause(voice.id, value));
                }
            }
        }
    }

    /// <summary>More voices than this at once: the quietest one-shot gives way (or the new sound is dropped).</summary>
    public int maxVoices { get; set; } = 32;

    public int voiceCount => _voices.Count;

    /// <summary>The listener sounds are heard from: the last one enabled. Without one, sounds are heard unplaced.</summary>
    public AudioListener? activeListener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Plays a clip at a fixed point in the world, fully placed (3D), with the default distances.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.samples == 0)
        {
            return;
        }
        Start(null, clip, volume, loop: false, oneShot: true, position);
    }

    /// <summary>
    /// Unscaled time keeps voices running while game time is slowed or stopped; only the pause
    /// flags hold them.
    /// </summary>
    void IWorldSystem.OnPostLateUpdate() => Mix(_world.Time.unscaledDeltaTime);

    void IWorldSystem.Dispose()
    {
        foreach (Voice voice in _voices)
        {
            Call(b => b.Stop(voice.id));
        }
        _voices.Clear();
    }

    internal void AddListener(AudioListener listener)
    {
        // Removing first moves a listener that is enabled again to the end, where activeListener
        // looks, and prevents duplicates.
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal int Start(AudioSource? source, AudioClip clip, float volumeScale, bool loop, bool oneShot, Vector3? fixedPosition)
    {
        var voice = new Voice(_nextVoice++, source, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, loop, oneShot, fixedPosition);
        // The mix comes before the room check because MakeRoom weighs the new sound's gain against
        // those playing.
        voice.mix = MixOf(voice);
        if (_voices.Count >= Math.Max(1, maxVoices) && !MakeRoom(voice.mix.gain))
        {
            return 0;
        }
        _voices.Add(voice);
        Call(b => b.Start(voice.id, clip, voice.mix, loop));
        // A voice started while the world is paused is held at once, and the paused setter
        // releases it later.
        if (_paused)
        {
            Call(b => b.Pause(voice.id, true));
        }
        return voice.id;
    }

    internal void Stop(int id)
    {
        int index = IndexOf(id);
        if (index >= 0)
        {
            _voices.RemoveAt(index);
            Call(b => b.Stop(id));
        }
    }

    internal void StopAll(AudioSource source)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].source == source)
            {
                int id = _voices[i].id;
                _voices.RemoveAt(i);
                Call(b => b.Stop(id));
            }
        }
    }

    internal void SetPaused(int id, bool value)
    {
        int index = IndexOf(id);
        if (index >= 0 && _voices[index].paused != value)
        {
            _voices[index].paused = value;
            // While the whole world is paused the backend already holds this voice, so only the
            // flag changes; the paused setter reads it on resuming.
            if (!_paused)
            {
                Call(b => b.Pause(id, value));
            }
        }
    }

    internal bool IsPlaying(int id) => IndexOf(id) >= 0;

    internal bool IsPaused(int id) => IndexOf(id) is var i && i >= 0 && _voices[i].paused;

    internal float TimeOf(int id) => IndexOf(id) is var i && i >= 0 ? _voices[i].time : 0f;

    internal int CountFor(AudioSource source)
    {
        int count = 0;
        foreach (Voice voice in _voices)
        {
            if (voice.source == source)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Advances the voices by <paramref name="dt"/> real seconds and sends mix changes (the world calls this).</summary>
    internal void Mix(float dt)
    {
        // A bad or negative step counts as zero, so playback time never runs backwards or turns
        // into NaN.
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }
        bool force = _masterChanged;
        _masterChanged = false;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice voice = _voices[i];
            // Must come before MixOf, which reads the source's settings and transform.
            if (voice.source is { } source && source.IsDestroyed)
            {
                _voices.RemoveAt(i);
                Call(b => b.Stop(voice.id));
                continue;
            }
            VoiceMix mix = MixOf(voice);
            // The first Mix after Start adds no time, since this frame's step covers time before
            // the sound began. Later steps scale with pitch: 0.02 s at pitch 2 moves 0.04 s
            // through the clip.
            if (voice.fresh)
            {
                voice.fresh = false;
            }
            else if (!_paused && !voice.paused)
            {
                voice.time += dt * mix.pitch;
            }
            // A voice that runs out is reported with Ended, not Stop, so the backend can tell a
            // natural end from a cut.
            if (!voice.loop && voice.time >= voice.clip.length)
            {
                _voices.RemoveAt(i);
                Call(b => b.Ended(voice.id));
                continue;
            }
            // The remainder keeps the overshoot: 2.5 s into a 2 s loop becomes 0.5 s.
            if (voice.loop && voice.clip.length > 0f && voice.time >= voice.clip.length)
            {
                voice.time %= voice.clip.length;
            }
            // voice.mix is replaced only when sent, so slow drift is measured against what the
            // backend last heard and adds up until it is passed on.
            if (force || !mix.Near(voice.mix))
            {
                voice.mix = mix;
                Call(b => b.Update(voice.id, mix));
            }
        }
        Call(static b => b.EndFrame());
    }

    /// <summary>
    /// Without a usable listener the spatial blend is forced to 0, so distance and direction play
    /// no part.
    /// </summary>
    private VoiceMix MixOf(Voice voice)
    {
        Vector3 listenerPosition = Vector3.Zero;
        Vector3 listenerRight = Vector3.UnitX;
        float listenerVolume = 1f;
        bool placed = false;
        if (activeListener is { } listener && !listener.IsDestroyed)
        {
            listenerPosition = listener.transform.position;
            listenerRight = listener.transform.right;
            listenerVolume = listener.volumeScale;
            placed = true;
        }
        float master = _masterVolume * listenerVolume;
        if (voice.source is { } s)
        {
            Vector3 at = voice.fixedPosition ?? (s.gameObject.IsDestroyed ? Vector3.Zero : s.transform.position);
            // Muting only zeroes the gain; the voice keeps its place and its time runs on.
            // AudioAttenuation.Mix clamps the product, so 0.5 × a scale of 3 is heard as 1.
            float volume = s.mute ? 0f : s.volume * voice.volumeScale * GetGroupVolume(s.group);
            return AudioAttenuation.Mix(volume, s.pitch, s.panStereo, placed ? s.spatialBlend : 0f, s.minDistance, s.maxDistance,
                s.rolloffMode, at, listenerPosition, listenerRight, master);
        }
        // A voice without a source counts as an effect at normal pitch. With a listener 10 units
        // away its distance gain is 1 / 10 = 0.1.
        return AudioAttenuation.Mix(voice.volumeScale * GetGroupVolume(AudioGroup.Effects), 1f, 0f, placed ? 1f : 0f, 1f, 500f, AudioRolloffMode.Logarithmic,
            voice.fixedPosition ?? Vector3.Zero, listenerPosition, listenerRight, master);
    }

    /// <summary>
    /// Frees one slot for a sound of the given gain. Only one-shots can be displaced, so if every
    /// voice is a source's main clip the new sound is dropped.
    /// </summary>
    private bool MakeRoom(float gain)
    {
        int quietest = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].oneShot && (quietest < 0 || _voices[i].mix.gain < _voices[quietest].mix.gain))
            {
                quietest = i;
            }
        }
        // On equal gain the newcomer wins, and among equally quiet one-shots the earliest in the
        // list goes.
        if (quietest < 0 || _voices[quietest].mix.gain > gain)
        {
            return false;
        }
        int id = _voices[quietest].id;
        _voices.RemoveAt(quietest);
        Call(b => b.Stop(id));
        return true;
    }

    private int IndexOf(int id)
    {
        if (id <= 0)
        {
            return -1;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Every backend call passes through here, so an exception from the device cannot break the
    /// voice list or the frame. Later calls are still tried after a failure, but only the first is
    /// logged until a backend is set again.
    /// </summary>
    private void Call(Action<IAudioBackend> action)
    {
        if (_backend is null)
        {
            return;
        }
        try
        {
            action(_backend);
        }
        catch (Exception exception)
        {
            if (!_backendFailed)
            {
                _backendFailed = true;
                _world.Log.Exception(exception, "Audio backend");
            }
        }
    }

    private sealed class Voice(int id, AudioSource? source, AudioClip clip, float volumeScale, bool loop, bool oneShot, Vector3? fixedPosition)
    {
        public readonly int id = id;
        public readonly AudioSource? source = source;
        public readonly AudioClip clip = clip;
        public readonly float volumeScale = volumeScale;
        public readonly bool loop = loop;
        public readonly bool oneShot = oneShot;
        public readonly Vector3? fixedPosition = fixedPosition;
        /// <summary>
        /// The mix last handed to the backend; MakeRoom also reads its gain as the voice's
        /// loudness.
        /// </summary>
        public VoiceMix mix;
        /// <summary>
        /// Seconds into the clip itself, not real seconds since the start.
        /// </summary>
        public float time;
        public bool paused;
        public bool fresh = true;
    }
}
