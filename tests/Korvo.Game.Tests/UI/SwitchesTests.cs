/*
 * Checks that the music and sound switches agree with the stored preferences in the main menu and
 * the in-game menu. A menu reads the store as it starts, so a test prepares the store first, then
 * looks at caption, colour and volume, toggles, and looks again. The stored number is 1 for on and
 * 0 for off.
 */
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

public class SwitchesTests
{
    [Fact]
    public void A_first_run_writes_both_switches_on_and_shows_the_localised_on_in_green()
    {
        // The store is empty, so the ones read next were written by the menu's own start.
        using var bed = new MenuBed();
        Assert.Equal(1, bed.Store.GetInt(AudioSwitches.MusicKey));
        Assert.Equal(1, bed.Store.GetInt(AudioSwitches.SoundKey));
        Assert.Equal(AudioSwitches.OnColor, bed.Menu.OnOffMusicText!.color);
        Assert.Equal(AudioSwitches.OnColor, bed.Menu.OnOffSoundText!.color);
        Assert.Equal(bed.Do(() => Game.Localisation.GetString("ON")), bed.Menu.OnOffMusicText.text);
        Assert.Equal(AudioSwitches.MusicOnVolume, bed.Music.volume);
        Assert.Equal(1f, bed.Do(() => AudioListener.volume));

        // Toggling turns each off (red, silent, stored 0) and on again; the choice is read back at the next start.
        bed.Do(bed.Menu.MusicControll);
        bed.Do(bed.Menu.SoundControll);
        Assert.Equal(0, bed.Store.GetInt(AudioSwitches.MusicKey));
        Assert.Equal(AudioSwitches.OffColor, bed.Menu.OnOffSoundText.color);
        Assert.Equal(0f, bed.Music.volume);
        Assert.Equal(0f, bed.Do(() => AudioListener.volume));
        // A second world over the same store stands for the next start of the game: the music must
        // begin silent and captioned as off.
        using var again = new MenuBed(bed.Store);
        Assert.Equal(0f, again.Music.volume);
        Assert.Equal(again.Do(() => Game.Localisation.GetString("OFF")), again.Menu.OnOffMusicText!.text);
        again.Do(again.Menu.MusicControll);
        Assert.Equal(AudioSwitches.MusicOnVolume, again.Music.volume);
    }

    [Fact]
    public void A_stored_value_other_than_0_or_1_is_left_alone_by_the_check_and_the_toggle()
    {
        var store = new MemoryPreferenceStore();
        // Stored before the bed is built, because the menu checks the value as it starts. With a 2
        // the caption stays empty, the volume keeps its 1, and toggling changes neither the store
        // nor the volume.
        store.SetInt(AudioSwitches.MusicKey, 2);
        using var bed = new MenuBed(store);
        Assert.Equal(string.Empty, bed.Menu.OnOffMusicText!.text);
        Assert.Equal(1f, bed.Music.volume);
        bed.Do(bed.Menu.MusicControll);
        Assert.Equal(2, store.GetInt(AudioSwitches.MusicKey));
        Assert.Equal(1f, bed.Music.volume);
    }

    [Fact]
    public void The_in_game_menu_reads_a_missing_sound_key_as_off_without_writing_it()
    {
        using var world = new World("game", new ManualClock());
        var store = new MemoryPreferenceStore();
        world.Services.Set<IPreferenceStore>(store);
        using (world.Enter())
        {
            var menu = new GameObject("In-game menu");
            // Inactive until the caption is assigned, so the canvas has it when activation makes
            // it read the switch.
            menu.SetActive(false);
            GameMenuCanvas canvas = menu.AddComponent<GameMenuCanvas>();
            canvas.OnOffSoundText = menu.AddComponent<Text>();
            menu.SetActive(true);
            // Unlike the main menu's first run, this start shows off and leaves the key missing.
            Assert.False(store.HasKey(AudioSwitches.SoundKey));
            Assert.Equal(AudioSwitches.OffColor, canvas.OnOffSoundText.color);
            // The missing key counts as off, so the first toggle turns the sound on and stores 1.
            canvas.SoundControll();
            Assert.Equal(1, store.GetInt(AudioSwitches.SoundKey));
            canvas.Resume();
            Assert.False(menu.activeSelf);
            Assert.Equal(1f, world.Time.timeScale);
        }
    }
}
