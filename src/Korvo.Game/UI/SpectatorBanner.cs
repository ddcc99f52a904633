using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.UI.Options;

namespace Korvo.Game.UI;

/// <summary>
/// While spectating after a death: who is watched ("Watching Scout 7"), and the keys that switch to the next or
/// previous living player, as they are bound now.
/// </summary>
public sealed class SpectatorBanner : Behaviour
{
    public Text? Watching;
    public Text? Keys;

    protected override void Update()
    {
        CharacterSystem? watched = Korvo.playerManager is { spectreMode: true } players && players.IsAlive()
            && players.Spectre is { } camera && camera.IsAlive() && camera.Following is { } followed && followed.IsAlive()
            ? followed
            : null;
        HudWidgets.ShowText(Watching, watched != null ? Format("SpectatingName", watched.DisplayName) : string.Empty);
        HudWidgets.ShowText(Keys, watched != null ? Format("SpectatingKeys", KeyNames.ForAction("Fire"), KeyNames.ForAction("Aim")) : string.Empty);
    }

    private static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Localisation.GetString(key), values);
}
