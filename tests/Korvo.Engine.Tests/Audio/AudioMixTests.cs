/*
 * Checks how audio sources turn distance, direction, volume and pitch into a gain and pan for a
 * voice, and when voices end. The distance curve is tested on its own; the other tests play
 * through an AudioSource and read PlayedSound entries back from a recording backend, except the
 * last, which installs no backend. A PlayedSound keeps the values it began with in startMix, while
 * mix follows the source, so a test steps the world before reading mix again. Listener volume and
 * pause are static and are set inside World.Enter.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// Logarithmic gain is min / distance with the distance held between min and max: 2 gives 1/2,
    /// 0.5 stays at full gain, and 1000 stops at 1/500 = 0.002. Linear gain is (max - distance) /
    /// (max - min), so 5 gives 6/10 and anything past max gives 0. A NaN distance has to come out
    /// as silence rather than spread into the mix.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 500f, AudioRolloffMode.Logarithmic, 1f)]
    [InlineData(2f, 1f, 500f, AudioRolloffMode.Logarithmic, 0.5f)]
    [InlineData(10f, 1f, 500f, AudioRolloffMode.Logarithmic, 0.1f)]
    [InlineData(1000f, 1f, 500f, AudioRolloffMode.Logarithmic, 0.002f)]
    [InlineData(5f, 1f, 11f, AudioRolloffMode.Linear, 0.6f)]
    [InlineData(20f, 1f, 11f, AudioRolloffMode.Linear, 0f)]
    [InlineData(float.NaN, 1f, 11f, AudioRolloffMode.Linear, 0f)]
    public void GainFallsWithDistance(float distance, float min, float max, AudioRolloffMode mode, float expected) =>
        Assert.Equal(expected, AudioAttenuation.DistanceGain(distance, min, max, mode), 4);

    private sealed class Rig : System.IDisposable
    {
        public readonly World World = new();
        public readonly RecordingAudioBackend Played = new();
        public readonly AudioClip Shot = AudioSynth.ToClip("shot", AudioSynth.Noise(0.5f, 1));
        public readonly AudioSource Source;
        public readonly AudioListener Listener;

        public Rig()
        {
            AudioSystem.Install(World, Played);
            // The GameObject constructor takes no world, so objects are created inside Enter,
            // which makes this world the current one.
            using (World.Enter())
            {
                Listener = new GameObject("camera").AddComponent<AudioListener>();
                Source = new GameObject("gun").AddComponent<AudioSource>();
                // Tests start from a fully placed sound; those that need gain free of distance set
                // this back to 0.
                Source.spatialBlend = 1f;
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void PlacedSoundsFadeAndPanFromTheListenerAndFollowTheirSource()
    {
        using var rig = new Rig();
        rig.Source.transform.position = new Vector3(10f, 0f, 0f);
        rig.Source.PlayOneShot(rig.Shot);
        PlayedSound shot = Assert.Single(rig.Played.played);
        Assert.Equal(0.1f, shot.startMix.gain, 4);
        Assert.Equal(1f, shot.startMix.pan, 4);

        rig.Source.transform.position = new Vector3(-2f, 0f, 0f);
        // The step carries the move into the voice already playing: distance 2 gives gain 1/2, and
        // negative x lies fully to the left.
        rig.World.Step(0.016f);
        Assert.Equal(0.5f, shot.mix.gain, 4);
        Assert.Equal(-1f, shot.mix.pan, 4);

        // Turning the listener around swaps the ears.
        rig.Listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        rig.World.Step(0.016f);
        Assert.Equal(1f, shot.mix.pan, 3);

        using (rig.World.Enter())
        {
            AudioListener.volume = 0f;
        }
        rig.World.Step(0.016f);
        Assert.Equal(0f, shot.mix.gain);
    }

    [Fact]
    public void FlatSoundsIgnoreDistanceAndVolumeAndPitchReachTheMix()
    {
        using var rig = new Rig();
        rig.Source.spatialBlend = 0f;
        rig.Source.volume = 0.8f;
        rig.Source.pitch = 1.5f;
        rig.Source.transform.position = new Vector3(0f, 0f, 300f);
        rig.Source.PlayOneShot(rig.Shot, 0.5f);
        VoiceMix mix = Assert.Single(rig.Played.played).startMix;
        // The source volume and the one-shot's own scale multiply, 0.8 * 0.5 = 0.4, while the 300
        // units of distance leave no trace in gain or pan.
        Assert.Equal(new VoiceMix(0.4f, 0f, 1.5f), mix);
    }

    [Fact]
    public void OneShotsAreRecordedOnceAndEndByTheClockAtTheirPitch()
    {
        using var rig = new Rig();
        rig.Source.pitch = 2f;
        rig.Source.PlayOneShot(rig.Shot);
        rig.Source.PlayOneShot(rig.Shot);
        Assert.Equal(2, rig.Played.PlayedClip("shot").Count());
        // isPlaying answers for the clip started by Play, so two sounding one-shots leave it false
        // and are counted in voiceCount instead.
        Assert.False(rig.Source.isPlaying);
        Assert.Equal(2, rig.Source.voiceCount);

        // Half a second of sound at pitch 2 takes 0.25 s of clock time. Both voices are expected
        // to last through the third 0.1 s step and to end in the fourth.
        rig.World.Step(0.1f);
        for (int i = 0; i < 2; i++)
        {
            rig.World.Step(0.1f);
        }
        Assert.All(rig.Played.played, p => Assert.True(p.playing));
        rig.World.Step(0.1f);
        Assert.All(rig.Played.played, p => Assert.True(p.ended));
        Assert.Equal(0, rig.Source.voiceCount);
    }

    [Fact]
    public void PlayRestartsTheClipAndDisablingOrDestroyingStopsEverything()
    {
        using var rig = new Rig();
        rig.Source.clip = rig.Shot;
        rig.Source.loop = true;
        rig.Source.Play();
        rig.Source.Play();
        Assert.True(rig.Source.isPlaying);
        // The second Play cuts the first voice and starts a new one, so in play order the first is
        // stopped and the second is not.
        Assert.Equal(new[] { true, false }, rig.Played.played.Select(p => p.stopped));
        rig.Source.PlayOneShot(rig.Shot);
        // Two seconds pass, four lengths of the clip, so only looping can keep the source playing,
        // and its time has to wrap to stay below the clip length.
        for (int i = 0; i < 40; i++)
        {
            rig.World.Step(0.05f);
        }
        Assert.True(rig.Source.isPlaying);
        Assert.True(rig.Source.time < rig.Shot.length);

        rig.Source.enabled = false;
        Assert.False(rig.Source.isPlaying);
        Assert.Empty(rig.Played.playing);

        // A source that plays on awake starts again when enabled; destroying its object cuts it.
        rig.Source.enabled = true;
        Assert.True(rig.Source.isPlaying);
        using (rig.World.Enter())
        {
            EngineObject.Destroy(rig.Source.gameObject);
        }
        rig.World.Step(0.016f);
        Assert.Empty(rig.Played.playing);
    }

    [Fact]
    public void TooManyVoicesMakeTheQuietestOneShotGiveWay()
    {
        using var rig = new Rig();
        rig.World.GetSystem<AudioSystem>()!.maxVoices = 2;
        rig.Source.spatialBlend = 0f;
        rig.Source.PlayOneShot(rig.Shot, 0.9f);
        rig.Source.PlayOneShot(rig.Shot, 0.2f);
        rig.Source.PlayOneShot(rig.Shot, 0.5f);
        rig.Source.PlayOneShot(rig.Shot, 0.1f);
        // With room for two voices, 0.5 pushes out 0.2. The last one-shot, at 0.1, is quieter than
        // both survivors and is never handed to the backend, which is why three sounds are
        // recorded and not four.
        Assert.Equal(new[] { 0.9f, 0.5f }, rig.Played.playing.Select(p => p.startMix.gain).OrderDescending());
        Assert.Equal(3, rig.Played.played.Count);
    }

    [Fact]
    public void ClipAtAPointAndPausingWork()
    {
        using var rig = new Rig();
        using (rig.World.Enter())
        {
            AudioSource.PlayClipAtPoint(rig.Shot, new Vector3(0f, 0f, 4f), 0.5f);
            AudioListener.pause = true;
        }
        PlayedSound sound = Assert.Single(rig.Played.played);
        // Distance 4 gives 1/4, times the volume of 0.5 makes 0.125.
        Assert.Equal(0.125f, sound.startMix.gain, 4);
        Assert.True(sound.paused);
        // Two seconds of steps would outlast the half-second clip, so the voice survives only if
        // paused time doesn't count towards its end.
        for (int i = 0; i < 20; i++)
        {
            rig.World.Step(0.1f);
        }
        Assert.True(sound.playing);
    }

    [Fact]
    public void WithoutABackendSourcesStillKnowWhatTheyPlay()
    {
        using var world = new World();
        using (world.Enter())
        {
            AudioSource source = new GameObject("radio").AddComponent<AudioSource>();
            source.clip = AudioSynth.ToClip("tone", AudioSynth.Tone(440f, 0.2f));
            source.Play();
            Assert.True(source.isPlaying);
        }
        world.Step(0.3f);
        world.Step(0.3f);
        // The 0.2 s tone must be dropped by the clock alone, since no backend can report its end,
        // and a missing backend must not fill the log.
        Assert.Equal(0, world.GetSystem<AudioSystem>()!.voiceCount);
        Assert.Empty(world.Log.Lines);
    }
}
