using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Core;

namespace Korvo.Game.UI;

/// <summary>The in-game menu panel: the sound switch, resume and leaving the game.</summary>
public class GameMenuCanvas : Behaviour
{
    public Text? OnOffSoundText;

    /// <summary>A missing "SOUND" key reads as off here and is not written.</summary>
    protected override void OnEnable() => AudioSwitches.CheckSound(OnOffSoundText, writeMissing: false);

    public void SoundControll() => AudioSwitches.ToggleSound(OnOffSoundText);

    public void Resume()
    {
        MouseLock.MouseLocked = true;
        CurrentWorld.Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public void Disconnect()
    {
        GameManager? gameManager = Korvo.gameManager;
        if (gameManager.IsAlive())
        {
            gameManager.QuitGame();
        }
        MouseLock.MouseLocked = false;
        gameObject.SetActive(false);
    }
}
