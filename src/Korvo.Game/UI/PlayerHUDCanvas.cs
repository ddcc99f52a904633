using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Match;

namespace Korvo.Game.UI;

/// <summary>The heads-up display. Declared for the registry; it is drawn once the interface work arrives.</summary>
public class PlayerHUDCanvas : Behaviour
{
    /// <summary>The crosshair, driven by the held item's crosshair.</summary>
    public Image? Crosshair;

    /// <summary>The hit mark shown briefly after the local player's shot has damaged something.</summary>
    public Image? CrosshairHit;

    /// <summary>The zoomed crosshair shown while aiming through a scope.</summary>
    public Image? CrosshairScope;

    /// <summary>The kill popup shown on the killer's screen.</summary>
    public KillFeedPopup? KillFeed;
}
