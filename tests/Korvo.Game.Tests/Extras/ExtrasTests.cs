using System;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Extras;

namespace Korvo.Game.Tests.Extras;

public class ExtrasTests
{
    /// <summary>
    /// The caller owns the world and disposes of it, so no component or setting carries over from
    /// one test to the next.
    /// </summary>
    private static World NewWorld() => new("extras", new ManualClock());

    [Fact]
    public void Stepped_cycle_advances_a_twentieth_every_tenth_of_a_second_and_restarts_after_two_seconds()
    {
        using var world = NewWorld();
        DayNightCycle cycle;
        using (world.Enter())
        {
            cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
        }

        // Frames of exactly a tenth of a second: one notch each.
        for (var frame = 1; frame <= 19; frame++)
        {
            using (world.Enter())
            {
                world.Step(0.1f);
            }

            Assert.Equal(frame * 0.05f, cycle.fade, 4);
            // The timer eases a tenth of the way toward the target, never past it.
            Assert.True(cycle.Timer > 0f && cycle.Timer < cycle.fade);
        }

        // The twentieth notch sums past 1 in single precision, so the day starts over at two seconds.
        using (world.Enter())
        {
            world.Step(0.1f);
        }

        Assert.Equal(2f, world.Time.time, 4);
        Assert.Equal(0f, cycle.fade);
        Assert.Equal(0f, cycle.Timer);
    }

    [Fact]
    public void Stepped_cycle_waits_for_the_notch_time_between_short_frames()
    {
        using var world = NewWorld();
        DayNightCycle cycle;
        using (world.Enter())
        {
            cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
        }

        var notches = 0;
        var last = 0f;
        for (var frame = 0; frame < 50; frame++)
        {
            using (world.Enter())
            {
                world.Step(0.02f);
            }

            // Counts rises of the fade. One second brings it to about 0.5 at most, so no restart
            // can drop the value and hide a notch.
            if (cycle.fade > last)
            {
                notches++;
                last = cycle.fade;
            }
        }

        // One second of 20 ms frames: a notch every 0.1 s, give or take the frame a sum lands in.
        Assert.InRange(notches, 8, 10);
    }

    [Fact]
    public void Continuous_cycle_runs_with_frame_time_and_wraps_once_past_one()
    {
        using var world = NewWorld();
        DayNightCycle cycle;
        using (world.Enter())
        {
            cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
            // Selects the mode in which the timer follows frame time directly instead of moving in
            // notches.
            cycle.FadeOnTime = false;
        }

        using (world.Enter())
        {
            world.Step(0.25f);
        }

        // A quarter of a second moves the timer by 0.125, a rate of one half per second, so this
        // mode also takes two seconds for a day.
        Assert.Equal(0.125f, cycle.Timer, 4);
        cycle.Timer = 1.01f;
        using (world.Enter())
        {
            world.Step(0.1f);
        }

        // The wrap goes to exactly zero and drops the excess: 1.01 plus 0.05 for the frame is not
        // carried over as 0.06.
        Assert.Equal(0f, cycle.Timer);

        cycle.Freeze = true;
        cycle.Timer = 0.3f;
        using (world.Enter())
        {
            world.Step(0.25f);
        }

        Assert.Equal(0.3f, cycle.Timer);
    }

    [Fact]
    public void Gradients_set_sky_fog_ambient_and_sun_and_the_sun_turns_with_the_day()
    {
        using var world = NewWorld();
        var sky = Gradient(Color.black, Color.white);
        var ambient = Gradient(Color.red, Color.blue);
        // Both ends are green, so the sun's expected colour does not depend on the time of day.
        var sunColours = Gradient(Color.green, Color.green);
        Light sun;
        DayNightCycle cycle;
        using (world.Enter())
        {
            sun = new GameObject("Sun").AddComponent<Light>();
            cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
            cycle.DirectionLight = sun;
            cycle.SkyColors = sky;
            cycle.AmbientColor = ambient;
            cycle.LightColor = sunColours;
            // Freezing holds the timer at exactly 0.5 through the step, while colours and sun
            // rotation are still applied from it.
            cycle.Freeze = true;
            cycle.LightRotation = true;
            cycle.Timer = 0.5f;
            world.Step(0.02f);
        }

        var settings = RenderRegistry.Of(world).settings;
        // Halfway along a two-texel gradient is the even mix of its two ends.
        Assert.Equal(0.5f, settings.skyTint.r, 2);
        Assert.Equal(settings.skyTint, settings.fogColor);
        Assert.Equal(0.5f, settings.ambientLight.r, 2);
        Assert.Equal(0.5f, settings.ambientLight.b, 2);
        Assert.Equal(1f, sun.color.g, 2);
        // Half a day is half a turn, 0.5 × 360 = 180 degrees about X. The angle between the
        // rotations is compared because two quaternions with opposite signs describe the same
        // rotation.
        Assert.True(Quat.Angle(Quat.Euler(180f, 0f, 0f), sun.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Circle_has_segments_plus_one_points_from_twenty_degrees_and_floats_100_up()
    {
        using var world = NewWorld();
        using (world.Enter())
        {
            var go = new GameObject("Circle");
            var line = go.AddComponent<LineStrip>();
            var circle = go.AddComponent<CircleRenderer>();
            var points = circle.CreatePoints(10f);
            // Fifty segments need fifty-one points, since the last one repeats the first to close
            // the ring.
            Assert.Equal(51, points.Length);
            var a = 20f * MathF.PI / 180f;
            // Compared without tolerance, so the component has to compute sine and cosine in
            // single precision just as this line does. The point lies near (3.42, 0, 9.40).
            Assert.Equal(new Vector3(MathF.Sin(a) * 10f, 0f, MathF.Cos(a) * 10f), points[0]);
            Assert.True(Vector3.Distance(points[0], points[50]) < 1e-4f);
            Assert.All(points, p => Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 3));

            circle.SetCircle(new Vector3(5f, 2f, -3f), 40f);
            Assert.Equal(new Vector3(5f, 102f, -3f), go.transform.position);
            Assert.Equal(51, line.positionCount);
            // Two triangles for each of the fifty segments give the minimum of 100.
            Assert.True(go.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount >= 100);
        }
    }

    [Fact]
    public void GetSkin_counts_a_negative_index_as_zero_and_gives_nothing_past_the_end()
    {
        using var world = NewWorld();
        using (world.Enter())
        {
            var styles = new GameObject("Styles").AddComponent<StyleManager>();
            styles.Skins = [new GUISkin(), new GUISkin()];
            Assert.Same(styles.Skins[0], styles.GetSkin(-3));
            Assert.Same(styles.Skins[1], styles.GetSkin(1));
            Assert.Null(styles.GetSkin(2));
        }
    }

    /// <summary>
    /// The first value is the stored choice, and only 1 means sound on: 2 is silent like 0. It wins
    /// over the menu's switch, as 1 with 0 still gives full volume. The menu's value counts only
    /// when nothing is stored, and with neither present the sound is on.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1f)]
    [InlineData(0, null, 0f)]
    [InlineData(2, null, 0f)]
    [InlineData(1, 0, 1f)]
    [InlineData(null, null, 1f)]
    [InlineData(null, 0, 0f)]
    [InlineData(null, 1, 1f)]
    public void Sound_switch_keeps_a_stored_choice_and_leaves_a_fresh_profile_with_sound(int? stored, int? menuSwitch, float volume)
    {
        using var world = NewWorld();
        var store = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            store.SetInt(AudioController.SoundsKey, s);
        }

        if (menuSwitch is { } m)
        {
            store.SetInt(global::Korvo.Game.UI.AudioSwitches.SoundKey, m);
        }

        // The store has to be in place before the component is added, because the volume is
        // checked straight afterwards without a step.
        world.Services.Set<IPreferenceStore>(store);
        using (world.Enter())
        {
            // Half volume matches no expected result, so a component that left the volume alone
            // would fail in every case.
            AudioListener.volume = 0.5f;
            new GameObject("Switch").AddComponent<AudioController>();
            Assert.Equal(volume, AudioListener.volume);
        }
    }

    [Fact]
    public void Spinner_turns_by_axis_times_frame_time()
    {
        using var world = NewWorld();
        GameObject go;
        using (world.Enter())
        {
            go = new GameObject("Fan");
            // The axis is in degrees per second: ten frames of 0.1 s make one second and therefore
            // 90 degrees about Y. The small tolerance takes up the rounding of ten added turns.
            go.AddComponent<Rotation>().Axis = new Vector3(0f, 90f, 0f);
        }

        for (var i = 0; i < 10; i++)
        {
            using (world.Enter())
            {
                world.Step(0.1f);
            }
        }

        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), go.transform.rotation) < 0.05f);
    }

    [Fact]
    public void Impact_sounds_play_one_of_the_clips_and_nothing_without_clips()
    {
        using var world = NewWorld();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(world, backend);
        using (world.Enter())
        {
            var go = new GameObject("Crate");
            var fx = go.AddComponent<BoundFX>();
            fx.Audiosource = go.AddComponent<AudioSource>();
            // Without clips the call must be silently ignored, so the twenty sounds counted at the
            // end come from the loop alone.
            fx.PlayImpact();
            world.Step(0.02f);
            Assert.Empty(backend.played);

            fx.Sounds = [new AudioClip("thud", new float[100]), new AudioClip("clonk", new float[100])];
            for (var i = 0; i < 20; i++)
            {
                fx.PlayImpact();
                world.Step(0.02f);
            }
        }

        Assert.Equal(20, backend.played.Count);
        // Both clips must turn up among the twenty plays. If they are picked at random with equal
        // odds, hearing only one has a chance of 2 in 2^20, about one in half a million.
        Assert.Equal(2, backend.played.Select(p => p.clip.name).Distinct().Count());
    }

    [Fact]
    public void Hud_components_hide_and_show_panels_and_place_the_gun_text()
    {
        using var world = NewWorld();
        using (world.Enter())
        {
            var bar = new GameObject("EquipBaixo");
            var hud = new GameObject("PlayerHUD");
            var holder = new GameObject("Holder");
            // The holder is inactive while the component is added and its fields are set, so that
            // enabling happens with both targets known. Activating it then hides the two objects,
            // and deactivating it shows them again.
            holder.SetActive(false);
            var toggle = holder.AddComponent<enable>();
            toggle.EquipBaixo = bar;
            toggle.PlayerHUD = hud;
            holder.SetActive(true);
            Assert.False(bar.activeSelf || hud.activeSelf);
            holder.SetActive(false);
            Assert.True(bar.activeSelf && hud.activeSelf);

            var text = new GameObject("Gun text");
            var rect = text.AddComponent<RectTransform>();
            rect.anchoredPosition = new Vector2(10f, 33f);
            text.AddComponent<EpuipGunText>();
            world.Step(0.02f);
            // Only the horizontal position is replaced; the height of 33 set above has to survive.
            Assert.Equal(new Vector2(-72f, 33f), rect.anchoredPosition);
            Assert.Equal(new Vector2(132f, 19f), rect.sizeDelta);

            var kept = new GameObject("Kept");
            kept.AddComponent<DontDestroyOnLoad>();
            world.Step(0.02f);
            Assert.Equal(SceneManager.KeepSceneName, kept.scene!.name);
        }
    }

    /// <summary>
    /// Builds a strip of two texels, start colour on the left and end colour on the right. Clamping
    /// keeps sampling near one edge from blending in the colour of the other.
    /// </summary>
    private static Texture2D Gradient(Color from, Color to)
    {
        var t = new Texture2D(2, 1) { wrapMode = TextureWrap.Clamp };
        t.SetPixel(0, 0, from);
        t.SetPixel(1, 0, to);
        return t;
    }
}
