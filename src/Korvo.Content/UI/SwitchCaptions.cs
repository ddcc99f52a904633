using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>The Options' music and sound switch captions in play, shown from what is stored.</summary>
public sealed class SwitchCaptions : SettingsFollower
{
    public Text? music;
    public Text? sound;

    public void Set(OptionsLayout.Switches switches)
    {
        music = switches.Music;
        sound = switches.Sound;
    }

    public override void Refresh()
    {
        AudioSwitches.ShowStored(AudioSwitches.MusicKey, music);
        AudioSwitches.ShowStored(AudioSwitches.SoundKey, sound);
    }
}
