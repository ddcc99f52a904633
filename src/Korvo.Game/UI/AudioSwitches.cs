using Korvo.Engine.Audio;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.UI;

/// <summary>
/// The music and sound switches shared by the main menu and the in-game menu: stored as 1 (on) or 0 (off)
/// under "MUSIC" and "SOUND"; the caption shows the localised "ON" in green or "OFF" in red. Any other stored
/// value is left alone.
/// </summary>
public static class AudioSwitches
{
    public const string MusicKey = "MUSIC";
    public const string SoundKey = "SOUND";
    public const float MusicOnVolume = 0.1f;
    public const float SoundOnVolume = 1f;

    public static readonly Color OnColor = Color.FromHex("#5CB85C");
    public static readonly Color OffColor = Color.FromHex("#D9534F");

    public static void CheckMusic(Text? caption, AudioSource? music) => Check(MusicKey, caption, v => SetMusic(music, v), writeMissing: true);

    /// <summary>With <paramref name="writeMissing"/> false a missing key reads as 0 (off) and stays missing.</summary>
    public static void CheckSound(Text? caption, bool writeMissing = true) => Check(SoundKey, caption, SetMaster, writeMissing);

    public static void ToggleMusic(Text? caption, AudioSource? music) => Toggle(MusicKey, caption, v => SetMusic(music, v));

    public static void ToggleSound(Text? caption) => Toggle(SoundKey, caption, SetMaster);

    private static void Check(string key, Text? caption, System.Action<bool> apply, bool writeMissing)
    {
        IPreferenceStore store = GamePreferences.Store;
        if (writeMissing && !store.HasKey(key))
        {
            Show(caption, true);
            apply(true);
            store.SetInt(key, 1);
        }
        switch (store.GetInt(key, 0))
        {
            case 1:
                Show(caption, true);
                apply(true);
                break;
            case 0:
                Show(caption, false);
                apply(false);
                break;
        }
    }

    private static void Toggle(string key, Text? caption, System.Action<bool> apply)
    {
        IPreferenceStore store = GamePreferences.Store;
        switch (store.GetInt(key, 0))
        {
            case 0:
                Show(caption, true);
                apply(true);
                store.SetInt(key, 1);
                break;
            case 1:
                Show(caption, false);
                apply(false);
                store.SetInt(key, 0);
                break;
        }
    }

    /// <summary>Shows the caption for what is stored under <paramref name="key"/> (a language switch redraws it this way); changes nothing.</summary>
    public static void ShowStored(string key, Text? caption)
    {
        switch (GamePreferences.Store.GetInt(key, -1))
        {
            case 1:
                Show(caption, true);
                break;
            case 0:
                Show(caption, false);
                break;
        }
    }

    private static void Show(Text? caption, bool on)
    {
        if (caption != null)
        {
            caption.text = Localisation.GetString(on ? "ON" : "OFF");
            caption.color = on ? OnColor : OffColor;
        }
    }

    private static void SetMusic(AudioSource? music, bool on)
    {
        if (music != null)
        {
            music.volume = on ? MusicOnVolume : 0f;
        }
    }

    private static void SetMaster(bool on) => AudioListener.volume = on ? SoundOnVolume : 0f;
}
