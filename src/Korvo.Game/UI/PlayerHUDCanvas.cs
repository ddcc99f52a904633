using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Match;

namespace Korvo.Game.UI;

/// <summary>
/// The heads-up display, a panel manager whose panels all start closed. So far: the crosshair images, the
/// kill popup, the processing indicator the lobby shows and hides, and the reset the main menu asks for; the in-play display
/// arrives with the HUD work.
/// </summary>
public class PlayerHUDCanvas : PanelsManager
{
    /// <summary>The crosshair, driven by the held item's crosshair.</summary>
    public Image? Crosshair;

    /// <summary>The hit mark shown briefly after the local player's shot has damaged something.</summary>
    public Image? CrosshairHit;

    /// <summary>The zoomed crosshair shown while aiming through a scope.</summary>
    public Image? CrosshairScope;

    /// <summary>The kill popup shown on the killer's screen.</summary>
    public KillFeedPopup? KillFeed;

    /// <summary>The "processing" indicator shown while the lobby waits for an answer or counts down.</summary>
    public GameObject? ProcessPopup;

    protected override void Awake()
    {
        Korvo.Hud = this;
        if (Pages.Count > 0 && Pages[0] is { } first)
        {
            currentPanel = null;
            first.OpenPanel(false);
            StartRoutine(DisablePanelDeleyed(first));
        }
    }

    public void ResetAllHud() => CloseAllPanels();

    /// <summary>Shows or hides <see cref="ProcessPopup"/> when there is one.</summary>
    public void ShowProcessing(bool shown)
    {
        if (ProcessPopup.IsAlive())
        {
            ProcessPopup.SetActive(shown);
        }
    }
}
