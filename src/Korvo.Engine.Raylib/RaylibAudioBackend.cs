/*
 * Turns numbered engine voices into raylib playback. Start sends a looping voice to a music stream
 * of its own and a one-shot to a slot, a reusable alias of the clip's uploaded sound. The _voices
 * table links each number to what it plays, and Update, Pause, Stop and Ended look it up there and
 * ignore numbers they don't find. EndFrame has to run regularly, because it feeds the music
 * streams. Dispose stops voices first, then frees clips, then closes the device if this object
 * opened it.
 */
using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Korvo.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>
/// Plays the engine's voices on the sound card. Each clip is uploaded once as a raylib sound; overlapping plays
/// use aliases of it, and looping voices stream the clip as music so the loop is seamless. Without a sound
/// device it logs one line and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// With twelve slots busy, the thirteenth overlapping play of a clip takes over the slot that
    /// started longest ago.
    /// </summary>
    private const int MaxAliasesPerClip = 12;

    private readonly Action<string>? _log;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An entry leaves this table through Stop, through Ended, or when Rent takes the voice's slot
    /// for a newer play.
    /// </summary>
    private readonly Dictionary<int, Playing> _voices = [];
    /// <summary>
    /// True only when the constructor itself opened the device, so Dispose leaves a device opened
    /// elsewhere running.
    /// </summary>
    private readonly bool _ownsDevice;
    /// <summary>
    /// Counts one-shot starts; the value stamped on a slot lets Rent tell which play is oldest.
    /// </summary>
    private long _starts;
    private bool _disposed;
    /// <summary>
    /// One flag covers every failure message, so after the first report later ones are dropped,
    /// even for other clips.
    /// </summary>
    private bool _reportedFailure;

    /// <summary>Opens the sound device (unless one is open already). <paramref name="log"/> gets problems, once each.</summary>
    public RaylibAudioBackend(Action<string>? log = null)
    {
        _log = log;
        if (!RL.IsAudioDeviceReady())
        {
            RL.InitAudioDevice();
            _ownsDevice = RL.IsAudioDeviceReady();
        }
        deviceReady = RL.IsAudioDeviceReady();
        if (!deviceReady)
        {
            _log?.Invoke("Audio: no sound device; the game plays without sound");
        }
    }

    public bool deviceReady { get; }

    /// <summary>Voices playing on the device right now (for the debug overlay).</summary>
    public int voiceCount => _voices.Count;

    /// <summary>
    /// Replaces whatever the voice was playing. The mix is applied before playback begins, so the
    /// first samples already have the right volume, pitch and pan.
    /// </summary>
    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
        if (!deviceReady || _disposed)
        {
            return;
        }
        // Overwriting the table entry without this would lose the only handle to an old music
        // stream, which then could not be unloaded.
        Stop(voice);
        ClipSounds sounds = Sounds(clip);
        if (loop)
        {
            Music music = sounds.OpenMusic();
            if (!RL.IsMusicValid(music))
            {
                Report($"Audio: clip \"{clip.name}\" could not be streamed");
                return;
            }
            // Music is a struct, so the flag is set on this local before it is copied into the
            // table.
            music.Looping = true;
            Apply(music, mix);
            RL.PlayMusicStream(music);
            _voices[voice] = new Playing(sounds, null, music);
            return;
        }
        Slot slot = Rent(sounds);
        slot.voice = voice;
        slot.order = ++_starts;
        Apply(slot.sound, mix);
        RL.PlaySound(slot.sound);
        _voices[voice] = new Playing(sounds, slot, null);
    }

    /// <summary>
    /// A voice whose slot was taken over is no longer in the table, so a late update cannot alter
    /// the newer sound.
    /// </summary>
    public void Update(int voice, VoiceMix mix)
    {
        if (!_voices.TryGetValue(voice, out Playing playing))
        {
            return;
        }
        if (playing.music is { } music)
        {
            Apply(music, mix);
        }
        else if (playing.slot is { } slot)
        {
            Apply(slot.sound, mix);
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out Playing playing))
        {
            return;
        }
        if (playing.music is { } music)
        {
            if (paused)
            {
                RL.PauseMusicStream(music);
            }
            else
            {
                RL.ResumeMusicStream(music);
            }
        }
        else if (playing.slot is { } slot)
        {
            if (paused)
            {
                RL.PauseSound(slot.sound);
            }
            else
            {
                RL.ResumeSound(slot.sound);
            }
        }
    }

    /// <summary>
    /// A music stream belongs to one voice and is unloaded with it, while a slot goes back to its
    /// clip for reuse. Stopping an unknown voice does nothing, so calling it twice is harmless.
    /// </summary>
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Playing playing))
        {
            return;
        }
        if (playing.music is { } music)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
        }
        else if (playing.slot is { } slot)
        {
            RL.StopSound(slot.sound);
            slot.voice = 0;
        }
    }

    public void Ended(int voice)
    {
        // The engine's clock may run a little ahead of the device: let the sound finish on its own.
        if (_voices.TryGetValue(voice, out Playing playing) && playing.slot is { } slot)
        {
            // The voice is forgotten but the slot plays on; Rent checks the device before treating
            // such a slot as free. Looping voices have no natural end and take the other branch.
            _voices.Remove(voice);
            slot.voice = 0;
        }
        else
        {
            Stop(voice);
        }
    }

    /// <summary>
    /// Streams hold only a short buffer, which this call refills. Slots play from fully loaded
    /// samples and need no feeding.
    /// </summary>
    public void EndFrame()
    {
        foreach (Playing playing in _voices.Values)
        {
            if (playing.music is { } music)
            {
                RL.UpdateMusicStream(music);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the teardown, so from here on Start returns at once.
        _disposed = true;
        // Stop removes entries from the table, so the loop walks a copy of the keys. The streams
        // must go before the clips, whose memory they read.
        foreach (int voice in new List<int>(_voices.Keys))
        {
            Stop(voice);
        }
        foreach (ClipSounds sounds in _clips.Values)
        {
            sounds.Dispose();
        }
        _clips.Clear();
        if (_ownsDevice)
        {
            RL.CloseAudioDevice();
        }
    }

    /// <summary>Raylib pans with 0.5 in the middle and 1 fully left; the engine's pan is −1 left .. 1 right.</summary>
    internal static float RaylibPan(float pan) => Math.Clamp(0.5f - (pan * 0.5f), 0f, 1f);

    private static void Apply(Sound sound, VoiceMix mix)
    {
        RL.SetSoundVolume(sound, mix.gain);
        RL.SetSoundPitch(sound, mix.pitch);
        // A pan of −1 becomes 1, 0 becomes 0.5 and 1 becomes 0; values beyond that range are
        // clamped.
        RL.SetSoundPan(sound, RaylibPan(mix.pan));
    }

    private static void Apply(Music music, VoiceMix mix)
    {
        RL.SetMusicVolume(music, mix.gain);
        RL.SetMusicPitch(music, mix.pitch);
        RL.SetMusicPan(music, RaylibPan(mix.pan));
    }

    /// <summary>
    /// Returns the device copy of a clip, uploading it on first use and again when the clip's
    /// version has changed.
    /// </summary>
    private ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out ClipSounds? sounds))
        {
            if (sounds.version == clip.version)
            {
                return sounds;
            }
            // Voices on the outdated copy are stopped before its memory is freed. The list is a
            // copy because Stop changes the table.
            foreach (KeyValuePair<int, Playing> entry in new List<KeyValuePair<int, Playing>>(_voices))
            {
                if (entry.Value.clip == sounds)
                {
                    Stop(entry.Key);
                }
            }
            sounds.Dispose();
        }
        sounds = new ClipSounds(clip);
        _clips[clip] = sounds;
        return sounds;
    }

    /// <summary>
    /// Prefers an idle slot, then adds an alias while the clip has fewer than twelve, and last
    /// takes over the oldest. The slot returned has no owner; Start fills in voice and order.
    /// </summary>
    private Slot Rent(ClipSounds sounds)
    {
        Slot? oldest = null;
        foreach (Slot slot in sounds.slots)
        {
            // Both tests are needed: an ended voice may still be sounding with no owner, and a
            // paused one is silent but still owned.
            if (slot.voice == 0 && !RL.IsSoundPlaying(slot.sound))
            {
                return slot;
            }
            if (oldest is null || slot.order < oldest.order)
            {
                oldest = slot;
            }
        }
        if (sounds.slots.Count < MaxAliasesPerClip || oldest is null)
        {
            var slot = new Slot(RL.LoadSoundAlias(sounds.sound));
            sounds.slots.Add(slot);
            return slot;
        }
        // Removing the old owner keeps a later Stop or Update for that voice from reaching the new
        // play. A slot left by Ended has no owner to remove.
        if (oldest.voice != 0)
        {
            _voices.Remove(oldest.voice);
        }
        RL.StopSound(oldest.sound);
        oldest.voice = 0;
        return oldest;
    }

    private void Report(string message)
    {
        if (!_reportedFailure)
        {
            _reportedFailure = true;
            _log?.Invoke(message);
        }
    }

    /// <summary>
    /// Start fills either slot or music and leaves the other null, and the methods above branch on
    /// which one is set.
    /// </summary>
    private readonly record struct Playing(ClipSounds clip, Slot? slot, Music? music);

    private sealed class Slot(Sound sound)
    {
        public readonly Sound sound = sound;
        /// <summary>
        /// Zero means no owner, so voice numbers in use have to be non-zero.
        /// </summary>
        public int voice;
        public long order;
    }

    /// <summary>One clip on the device: its sound, the aliases that play it, and its WAV image for streaming loops.</summary>
    private sealed class ClipSounds : IDisposable
    {
        /// <summary>
        /// The clip's version at upload time; Sounds compares it with the current one to spot stale
        /// samples.
        /// </summary>
        public readonly int version;
        public readonly Sound sound;
        public readonly List<Slot> slots = [];
        private readonly AudioClip _clip;
        /// <summary>
        /// Unmanaged memory, because a pin on a managed array would end when OpenMusic returns. It
        /// is built on the first loop and shared by the clip's later streams until Dispose.
        /// </summary>
        private byte* _wav;
        private int _wavLength;

        public ClipSounds(AudioClip clip)
        {
            _clip = clip;
            version = clip.version;
            short[] pcm = ToPcm16(clip.data);
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.channels,
                    Data = data,
                };
                // Raylib copies the samples into the device format; the managed buffer may go afterwards.
                sound = RL.LoadSoundFromWave(wave);
            }
        }

        /// <summary>
        /// Each call opens a separate stream with its own position over the same bytes; the caller
        /// has to unload it.
        /// </summary>
        public Music OpenMusic()
        {
            if (_wav is null)
            {
                byte[] image = WavImage(_clip);
                // The stream decoder reads from this memory for as long as the music lives.
                _wav = (byte*)NativeMemory.Alloc((nuint)image.Length);
                image.CopyTo(new Span<byte>(_wav, image.Length));
                _wavLength = image.Length;
            }
            fixed (byte* type = ".wav\0"u8)
            {
                return RL.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
            }
        }

        public void Dispose()
        {
            // Aliases share the sample data of the main sound, so they are unloaded before it.
            foreach (Slot slot in slots)
            {
                RL.StopSound(slot.sound);
                RL.UnloadSoundAlias(slot.sound);
            }
            slots.Clear();
            RL.UnloadSound(sound);
            if (_wav is not null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }
        }

        private static short[] ToPcm16(ReadOnlySpan<float> data)
        {
            var pcm = new short[data.Length];
            for (int i = 0; i < data.Length; i++)
            {
                // Full scale maps to ±32767, so 0.5 gives 16384 after rounding. Clamping comes
                // before the cast, so 1.5 becomes 32767 and does not wrap to a negative sample.
                pcm[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32767f, 32767f);
            }
            return pcm;
        }

        /// <summary>
        /// Builds a complete WAV file in memory: a 44-byte header followed by 16-bit samples.
        /// </summary>
        private static byte[] WavImage(AudioClip clip)
        {
            short[] pcm = ToPcm16(clip.data);
            int dataBytes = pcm.Length * 2;
            var image = new byte[44 + dataBytes];
            var span = image.AsSpan();
            "RIFF"u8.CopyTo(span);
            // The RIFF size leaves out the first 8 bytes of the file, so it is the other 36 header
            // bytes plus the samples.
            BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
            "WAVE"u8.CopyTo(span[8..]);
            "fmt "u8.CopyTo(span[12..]);
            BitConverter.TryWriteBytes(span[16..], 16);
            // Format 1 is uncompressed PCM, which matches the 16-bit samples written below.
            BitConverter.TryWriteBytes(span[20..], (short)1);
            BitConverter.TryWriteBytes(span[22..], (short)clip.channels);
            BitConverter.TryWriteBytes(span[24..], clip.frequency);
            // Bytes per second: 44100 Hz stereo gives 44100 × 2 × 2 = 176400. The next field is
            // the size of one frame, 4 bytes in that case.
            BitConverter.TryWriteBytes(span[28..], clip.frequency * clip.channels * 2);
            BitConverter.TryWriteBytes(span[32..], (short)(clip.channels * 2));
            BitConverter.TryWriteBytes(span[34..], (short)16);
            "data"u8.CopyTo(span[36..]);
            BitConverter.TryWriteBytes(span[40..], dataBytes);
            MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
            return image;
        }
    }
}
