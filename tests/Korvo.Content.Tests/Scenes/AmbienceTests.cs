/*
 * Checks the background sound in three independent parts: how the ambience mixes its loops by hour
 * and height, where the zone's hum is placed, and whether the generated clips can loop. The first
 * builds a small world with a recording audio backend, so no sound device is needed, and reads the
 * volumes after two frames. The other two call the code directly, without a world.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Match;
using Korvo.Content.Scenes.Behaviours;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Extras;

namespace Korvo.Content.Tests.Scenes;

public class AmbienceTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0.25f, 0f, true)]
    [InlineData(0.75f, 0f, false)]
    [InlineData(0.25f, 600f, true)]
    public void BirdsSingByDayCricketsByNightAndTheWindRisesHighUp(float hour, float height, bool day)
    {
        using var world = new World("ambience", new ManualClock());
        AudioSystem.Install(world, new RecordingAudioBackend());
        using (world.Enter())
        {
            var ear = new GameObject("Ear");
            ear.transform.position = new Vector3(0f, height, 0f);
            ear.AddComponent<AudioListener>();
            DayNightCycle clock = new GameObject("Clock").AddComponent<DayNightCycle>();
            clock.Freeze = true;
            // The clock is frozen, so the hour stays as given: 0.25 is expected to sound like day
            // and 0.75 like night.
            clock.Timer = hour;
            Ambience ambience = new GameObject("Ambience").AddComponent<Ambience>();
            ambience.clock = clock;
            world.Step(Frame);
            world.Step(Frame);

            float wind = Volume(ambience, "Wind"), birds = Volume(ambience, "Birds"), crickets = Volume(ambience, "Crickets");
            // All three loops keep playing even when unheard; the mix is made by volume alone, so
            // silence must not be tested through isPlaying.
            Assert.True(Playing(ambience, "Wind") && Playing(ambience, "Birds") && Playing(ambience, "Crickets"));
            if (height > 300f)
            {
                // In the sky only the wind is heard, and louder than on the ground.
                Assert.True(wind > ambience.windVolume * 2f, $"wind {wind}");
                Assert.Equal(0f, birds + crickets, 3);
            }
            else if (day)
            {
                Assert.True(birds > 0.2f && crickets < 0.01f, $"birds {birds} crickets {crickets}");
            }
            else
            {
                Assert.True(crickets > 0.15f && birds < 0.01f, $"birds {birds} crickets {crickets}");
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 100f)]
    [InlineData(95f, 0f, 100f, 5f)]
    [InlineData(130f, 0f, 100f, 30f)]
    [InlineData(0f, -100f, 100f, 0f)]
    public void TheZoneHumsFromTheNearestPointOfItsWall(float x, float z, float radius, float distance)
    {
        (Vector3 point, float d) = ZoneHum.Nearest(new Vector3(0f, 5f, 0f), radius, new Vector3(x, 20f, z));
        // The distance counts from the wall, inside or out: at 95 of 100 it is 5, at 130 it is 30.
        // At the very centre no direction is nearest, yet a point on the wall at distance 100 must
        // still come back.
        Assert.Equal(distance, d, 3);
        Assert.Equal(radius, new Vector2(point.X, point.Z).Length(), 3);
        // The height is the listener's 20, not the centre's 5, so the hum stays level with the
        // ear.
        Assert.Equal(20f, point.Y);
    }

    [Fact]
    public void TheLoopsAreAudibleAndJoinWithoutAClick()
    {
        foreach (AudioClip clip in new[] { AmbientSounds.WindClip, AmbientSounds.BirdsClip, AmbientSounds.CricketsClip, AmbientSounds.ZoneHum })
        {
            float[] d = clip.data.ToArray();
            float peak = d.Max(System.MathF.Abs);
            // The lower bound keeps the loop audible; the upper one keeps samples within full
            // scale.
            Assert.InRange(peak, 0.2f, 1f);
            Assert.InRange(clip.length, 3f, 15f);

            // The jump from the last sample to the first is no bigger than the loop's usual step.
            float usual = Enumerable.Range(1, d.Length - 1).Max(i => System.MathF.Abs(d[i] - d[i - 1]));
            // The bound is the largest step between neighbouring samples, not an average, so the
            // seam may be as steep as the steepest place inside the loop.
            Assert.True(System.MathF.Abs(d[0] - d[^1]) <= usual, $"{clip.name}: seam {System.MathF.Abs(d[0] - d[^1])} against {usual}");
        }
    }

    /// <summary>
    /// The sources are children found by name, so renaming one in the ambience breaks these tests.
    /// </summary>
    private static AudioSource Source(Ambience ambience, string name) => ambience.transform.Find(name)!.GetComponent<AudioSource>()!;

    private static float Volume(Ambience ambience, string name) => Source(ambience, name).volume;

    private static bool Playing(Ambience ambience, string name) => Source(ambience, name).isPlaying;
}
