using System;
using Korvo.Engine.Core;
using Korvo.Game.Match;

namespace Korvo.Game.UI;

/// <summary>The heads-up display. Declared for the registry; it is drawn once the interface work arrives.</summary>
public class PlayerHUDCanvas : Behaviour
{
    /// <summary>The kill popup shown on the killer's screen.</summary>
    public KillFeedPopup? KillFeed;

    public virtual void OpenPanelByName(string name) => throw new NotImplementedException("PlayerHUDCanvas.OpenPanelByName is not built yet.");
}
