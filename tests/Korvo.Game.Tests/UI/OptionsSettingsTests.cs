/*
 * Checks that settings edited through GameOptions.Change are written to the preference store, take
 * effect in the sound, input, window and camera, and are repaired when the stored value cannot be
 * used. Most tests run on a Bed, a small world with a store, a scripted input backend and a
 * recording audio backend. Tests of persistence hand one store to two beds in turn, the second
 * playing the part of the restarted game. Input and sound are read after the world has stepped,
 * while stored values, bindings and display calls are read straight after the change. The camera
 * test needs a spawned player and so uses PlayPeers instead.
 */
using System;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Game.Control;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Tests.UI;

/// <summary>The settings kept in the preference store: what goes in comes back, takes effect, and bad stored values do no harm.</summary>
public class OptionsSettingsTests
{
    private sealed class Bed : WorldBed
    {
        /// <summary>
        /// Keys and Sound are property initialisers, which C# runs before the constructor body, so
        /// both backends exist by the time they are installed here. The store goes into the
        /// services before GameOptions.Of, so the options find it there when they are first asked
        /// for.
        /// </summary>
        public Bed(IPreferenceStore? store = null)
            : base("options")
        {
            Store = store ?? new MemoryPreferenceStore();
            World.Services.Set(Store);
            InputSystem.Install(World, Keys);
            AudioSystem.Install(World, Sound);
            Options = GameOptions.Of(World);
        }

        public IPreferenceStore Store { get; }

        public ScriptedInputBackend Keys { get; } = new();

        public RecordingAudioBackend Sound { get; } = new();

        public GameOptions Options { get; }
    }

    /// <summary>
    /// Rows carry only the name of an edit; the test looks the action up in Edit, which lets it run
    /// the same edit twice on different objects. The body is evaluated on access, so it does not
    /// matter that Edit is declared further down.
    /// </summary>
    public static TheoryData<string> Edits => new(Edit.Keys);

    private static readonly System.Collections.Generic.Dictionary<string, Action<GameSettings>> Edit = new()
    {
        ["volumes"] = s => (s.masterVolume, s.musicVolume, s.effectsVolume) = (40, 25, 0),
        ["mouse"] = s => (s.mouseSensitivity, s.invertY, s.padSensitivity) = (250, true, 35),
        ["keys"] = s => (s.bindings[("Jump", BindingSlot.Key)], s.bindings[("Reload", BindingSlot.Pad)]) = (KeyCode.J, InputBindings.Pad(GamepadButton.North)),
        ["window"] = s => (s.windowMode, s.resolution) = (WindowMode.Fullscreen, new DisplayMode(1920, 1080)),
        ["view"] = s => (s.uiScale, s.fieldOfView, s.drawDistance) = (125, 90, DrawDistance.Near),
        ["pacing"] = s => (s.frameCap, s.vsync, s.antialiasing) = (144, false, false),
        ["touch"] = s => s.touch = TouchMode.On,
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_changed_setting_comes_back_from_the_store_after_a_restart(string edit)
    {
        // The store outlives both beds and is the only thing they share, so whatever the second
        // bed loads must have passed through it.
        var store = new MemoryPreferenceStore();
        GameSettings saved;
        using (var bed = new Bed(store))
        {
            bed.Options.Change(Edit[edit]);
            saved = bed.Options.settings;
        }

        using var restarted = new Bed(store);
        GameSettings loaded = restarted.Options.settings;
        Assert.Equivalent(saved, loaded, strict: true);
        // A line above Info level here would mean the loader disliked a value that the game itself
        // had written.
        Assert.DoesNotContain(restarted.World.Log.Lines, l => l.Level != LogLevel.Info);
        // Comparing saved with loaded would miss an edit that was dropped or altered before
        // saving, as both sides would then agree. Running the same edit on fresh defaults gives an
        // expectation that does not depend on Change.
        var defaults = new GameSettings();
        Edit[edit](defaults);
        Assert.Equivalent(defaults, loaded, strict: true);
    }

    [Fact]
    public void Volumes_reach_the_audio_layer_by_group_and_the_switches_still_mute()
    {
        using var bed = new Bed();
        AudioSource music = null!;
        AudioSource shot = null!;
        bed.Do(() =>
        {
            music = new GameObject("Music").AddComponent<AudioSource>();
            music.group = AudioGroup.Music;
            // The shot keeps the group a new AudioSource starts with, and the gain expected below
            // shows that the effects volume governs it.
            shot = new GameObject("Shot").AddComponent<AudioSource>();
            foreach (AudioSource source in new[] { music, shot })
            {
                source.clip = new AudioClip(source.gameObject.name, new float[22050]);
                source.loop = true;
                source.Play();
            }
        });
        // Both loops are already playing before the volumes change, so the new gains have to reach
        // running sounds and not just ones started later.
        bed.Step();
        bed.Options.Change(s => (s.masterVolume, s.musicVolume, s.effectsVolume) = (50, 40, 80));
        bed.Step();
        // Gain is master times group: 0.5 × 0.4 = 0.2 for the music and 0.5 × 0.8 = 0.4 for the
        // shot.
        Assert.Equal(0.2f, bed.Sound.PlayedClip("Music").Single().mix.gain, 3);
        Assert.Equal(0.4f, bed.Sound.PlayedClip("Shot").Single().mix.gain, 3);

        // The listener's volume multiplies on top of the settings, which still stand at 50 and 80,
        // so zero here silences the shot exactly and needs no tolerance.
        bed.Do(() => AudioListener.volume = 0f);
        bed.Step();
        Assert.Equal(0f, bed.Sound.PlayedClip("Shot").Single().mix.gain);
    }

    [Theory]
    [InlineData(100, false, 0.05f, 0.05f)]
    [InlineData(300, false, 0.15f, 0.15f)]
    [InlineData(50, true, 0.025f, -0.025f)]
    public void Mouse_sensitivity_scales_the_look_input_and_invert_flips_it(int percent, bool invert, float perPixelX, float perPixelY)
    {
        using var bed = new Bed();
        bed.Options.Change(s => (s.mouseSensitivity, s.invertY) = (percent, invert));
        // Moving by -10 in Y reads as +0.5 at 100 percent, since the axis runs opposite to the
        // backend's Y. At 50 percent with invert on, X gives 0.25 and Y gives -0.25: the flip
        // touches Y alone.
        bed.Keys.MoveMouse(new Vector2(10f, -10f));
        bed.Step();
        InputSystem input = InputSystem.Of(bed.World);
        Assert.Equal(10f * perPixelX, input.GetAxis("Mouse X"), 4);
        Assert.Equal(10f * perPixelY, input.GetAxis("Mouse Y"), 4);
    }

    [Theory]
    [InlineData(100, 0.35f)]
    [InlineData(200, 0.7f)]
    public void Gamepad_look_speed_scales_the_right_stick(int percent, float perFrame)
    {
        using var bed = new Bed();
        bed.Options.Change(s => s.padSensitivity = percent);
        // A stick held fully right feeds the same "Mouse X" axis as the mouse: 0.35 a frame at 100
        // percent and twice that at 200.
        bed.Keys.Gamepad().SetAxis(GamepadAxis.RightX, 1f);
        bed.Step();
        Assert.Equal(perFrame, InputSystem.Of(bed.World).GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void A_rebound_key_fires_its_action_and_the_old_one_no_longer_does()
    {
        using var bed = new Bed();
        var rebinder = new KeyRebinder(bed.Options);
        RebindableAction jump = InputActionTable.Find("Jump")!;
        rebinder.Begin(jump, BindingSlot.Key);
        // A gamepad button offered to a keyboard slot is ignored without ending the capture, so
        // the next offer can still be assigned.
        Assert.Equal(RebindResult.Ignored, rebinder.Offer(InputBindings.Pad(GamepadButton.South)));
        Assert.Equal(RebindResult.Assigned, rebinder.Offer(KeyCode.J));
        InputSystem input = InputSystem.Of(bed.World);

        bed.Keys.Press(KeyCode.J);
        bed.Step();
        Assert.True(input.GetButtonDown(GameActions.Jump));
        // J is let go before Space goes down in the same step. Were it still held, GetButton would
        // be true through the new binding and say nothing about the old one.
        bed.Keys.ReleaseAll();
        bed.Keys.Press(KeyCode.Space);
        bed.Step();
        Assert.False(input.GetButton(GameActions.Jump));
        // The assignment is in the store already, as the key code's number, with no separate save
        // call.
        Assert.Equal(KeyCode.J, (KeyCode)bed.Store.GetInt(SettingsStore.BindingKey("Jump", BindingSlot.Key)));
    }

    [Fact]
    public void Taking_another_actions_only_key_asks_first_and_escape_keeps_everything()
    {
        using var bed = new Bed();
        var rebinder = new KeyRebinder(bed.Options);
        RebindableAction jump = InputActionTable.Find("Jump")!;
        RebindableAction use = InputActionTable.Find(GameActions.Use)!;
        rebinder.Begin(jump, BindingSlot.Key);
        // F is the only key of the Use action, so the offer changes nothing yet: it names the
        // owner in pendingOwner and waits for Confirm or Cancel.
        Assert.Equal(RebindResult.NeedsConfirmation, rebinder.Offer(KeyCode.F));
        Assert.Equal(use, rebinder.pendingOwner);
        rebinder.Cancel();
        Assert.Equal(KeyCode.F, InputActionTable.Get(bed.Options.BuildBindings(), use, BindingSlot.Key));

        rebinder.Begin(jump, BindingSlot.Key);
        // Escape ends the capture instead of becoming the new key, so Jump stays on Space.
        Assert.Equal(RebindResult.Cancelled, rebinder.Offer(KeyCode.Escape));
        Assert.Equal(KeyCode.Space, InputActionTable.Get(bed.Options.BuildBindings(), jump, BindingSlot.Key));

        rebinder.Begin(jump, BindingSlot.Key);
        rebinder.Offer(KeyCode.F);
        rebinder.Confirm();
        // The table is built after Confirm, so it holds the outcome: Jump has F, and Use is left
        // with no key at all instead of sharing it.
        InputBindings table = bed.Options.BuildBindings();
        Assert.Equal(KeyCode.F, InputActionTable.Get(table, jump, BindingSlot.Key));
        Assert.Equal(KeyCode.None, InputActionTable.Get(table, use, BindingSlot.Key));

        rebinder.ResetBindings();
        Assert.Equal(KeyCode.F, InputActionTable.Get(bed.Options.BuildBindings(), use, BindingSlot.Key));
    }

    /// <summary>
    /// The value is typed as object because rows store either a number or a text. In the third
    /// column the part before '=' picks which setting the test reads. Numbers outside a range go to
    /// its nearest end (250 becomes 100, -5 becomes 0); values of the wrong kind or unknown ones
    /// fall back to the default.
    /// </summary>
    public static TheoryData<string, object, string> BadValues => new()
    {
        // Key, hand-edited value, and what must be read instead.
        { SettingsStore.MasterVolumeKey, 250, "masterVolume=100" },
        { SettingsStore.MusicVolumeKey, -5, "musicVolume=0" },
        { SettingsStore.MouseSensitivityKey, "fast", "mouseSensitivity=100" },
        { SettingsStore.InvertYKey, 7, "invertY=False" },
        { SettingsStore.WindowModeKey, "Huge", "windowMode=Windowed" },
        { SettingsStore.WindowModeKey, 2, "windowMode=Windowed" },
        { SettingsStore.ResolutionKey, "99999x1", "resolution=0×0" },
        { SettingsStore.FrameCapKey, 75, "frameCap=0" },
        { SettingsStore.LanguageKey, "Klingon", "language=" },
        { SettingsStore.TouchKey, "Sideways", "touch=Auto" },
        { SettingsStore.BindingKey("Jump", BindingSlot.Key), 99999, "Jump=Space" },
        { SettingsStore.BindingKey("Jump", BindingSlot.Key), (int)KeyCode.JoystickButton2, "Jump=Space" },
        { SettingsStore.BindingKey("Crouch", BindingSlot.Pad), (int)KeyCode.K, "Crouch pad=JoystickButton1" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_hand_edited_value_is_clamped_or_reset_with_one_log_line(string key, object stored, string expected)
    {
        var store = new MemoryPreferenceStore();
        // The value's type picks the setter, so "fast" lands as text under a key that should hold
        // a number, and 2 as a number under one that should hold a name.
        if (stored is int number)
        {
            store.SetInt(key, number);
        }
        else
        {
            store.SetString(key, (string)stored);
        }

        using var bed = new Bed(store);
        GameSettings s = bed.Options.settings;
        InputBindings table = bed.Options.BuildBindings();
        // Only the setting named by the row is read back. The last arm takes whatever is not
        // listed, so a row for another setting needs an arm of its own or it will be compared with
        // the Crouch button.
        string actual = expected.Split('=')[0] switch
        {
            "masterVolume" => "masterVolume=" + s.masterVolume,
            "musicVolume" => "musicVolume=" + s.musicVolume,
            "mouseSensitivity" => "mouseSensitivity=" + s.mouseSensitivity,
            "invertY" => "invertY=" + s.invertY,
            "windowMode" => "windowMode=" + s.windowMode,
            "resolution" => "resolution=" + s.resolution,
            "frameCap" => "frameCap=" + s.frameCap,
            "language" => "language=" + s.language,
            "touch" => "touch=" + s.touch,
            "Jump" => "Jump=" + InputActionTable.Get(table, InputActionTable.Find("Jump")!, BindingSlot.Key),
            _ => "Crouch pad=" + InputActionTable.Get(table, InputActionTable.Find("Crouch")!, BindingSlot.Pad),
        };
        Assert.Equal(expected, actual);
        // Exactly one warning must name the key; a second one for the same value fails the test
        // too.
        Assert.Single(bed.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key, StringComparison.Ordinal));

        // Written back: the next start reads it quietly.
        using var again = new Bed(store);
        // The first bed is still open here, as both are disposed at the end of the method, so the
        // repaired value must have been stored without waiting for shutdown.
        Assert.DoesNotContain(again.World.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_window_takes_the_chosen_mode_and_a_size_the_monitor_refuses_falls_back_with_a_message()
    {
        using var bed = new Bed();
        bed.Do(() => TextResources.Current.Register("Localisation/English",
            "<strings><string name=\"ResolutionRefused\">The monitor refused {0}: back to a window.</string></strings>"));
        var display = new FakeDisplay();
        // The display is registered after the options were created, so Change has to pick it up
        // from the services at that point.
        bed.World.Services.Set<IDisplayDevice>(display);
        bed.Options.Change(s => (s.windowMode, s.resolution, s.vsync, s.frameCap) = (WindowMode.Fullscreen, new DisplayMode(1920, 1080), false, 144));
        Assert.Equal((WindowMode.Fullscreen, new DisplayMode(1920, 1080)), display.applied[^1]);
        Assert.False(display.vsync);
        Assert.Equal(144, display.frameRateCap);
        Assert.Equal(string.Empty, bed.Options.message);

        bed.Options.Change(s => (s.windowMode, s.resolution) = (WindowMode.Windowed, new DisplayMode(3840, 2160)));
        // The refused size is replaced by a 1280×720 window, and the last call the display
        // received must be that fallback.
        Assert.Equal((WindowMode.Windowed, new DisplayMode(1280, 720)), display.applied[^1]);
        Assert.Contains("3840×2160", bed.Options.message, StringComparison.Ordinal);
        Assert.Contains(bed.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("refused", StringComparison.Ordinal));
        // The refused size is forgotten in memory and in the store, so it is not there to be asked
        // for again at the next start.
        Assert.Equal(default, bed.Options.settings.resolution);
        Assert.False(bed.Store.HasKey(SettingsStore.ResolutionKey));
    }

    [Fact]
    public void Field_of_view_and_draw_distance_reach_the_players_camera()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        GameOptions options = GameOptions.Of(peers.Host);
        FPSController controls = PlayPeers.Mine(peers.Host).GetComponent<FPSController>()!;
        options.Change(s => (s.fieldOfView, s.drawDistance) = (90, DrawDistance.Near));
        // No step is taken after Change, so the current and the target field of view must both be
        // set at once, not eased from one to the other.
        Assert.Equal(90f, controls.fovTemp);
        Assert.Equal(90f, controls.fovTarget);
        Assert.Equal(250f, controls.PlayerView!.FPSCamera!.MainCamera!.farClipPlane);
    }

    [Fact]
    public void Reset_to_defaults_puts_every_setting_back()
    {
        using var bed = new Bed();
        bed.Options.Change(s => (s.masterVolume, s.touch, s.bindings[("Jump", BindingSlot.Key)]) = (10, TouchMode.Off, KeyCode.J));
        bed.Options.ResetToDefaults();
        Assert.Equivalent(new GameSettings(), bed.Options.settings, strict: true);
        // The two kinds of setting are reset differently in the store: a volume is written back as
        // its default of 100, while a binding's key is removed.
        Assert.Equal(100, bed.Store.GetInt(SettingsStore.MasterVolumeKey));
        Assert.False(bed.Store.HasKey(SettingsStore.BindingKey("Jump", BindingSlot.Key)));
    }
}
