using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Extras;

/// <summary>
/// The global sound switch, applied when a level starts (also one started from the command line, which never
/// passes the menu that applies it there). A stored "Sounds" decides as it always has: sound is on exactly when it
/// is 1. Without it the menus' switch ("SOUND") decides: off when it is 0. A profile that stored neither has sound
/// on, as the menus do — a fresh profile must not start a level in silence.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string SoundsKey = "Sounds";

    protected override void OnEnable() => AudioListener.volume = SoundOn(GamePreferences.Store) ? AudioSwitches.SoundOnVolume : 0f;

    /// <summary>Whether the stored switches leave sound on.</summary>
    public static bool SoundOn(IPreferenceStore store)
    {
        System.ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(SoundsKey))
        {
            return store.GetInt(SoundsKey) == 1;
        }

        return !store.HasKey(AudioSwitches.SoundKey) || store.GetInt(AudioSwitches.SoundKey) != 0;
    }
}
