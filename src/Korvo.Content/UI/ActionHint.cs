using System.Globalization;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>A hint naming an action's current key ("M  close map"): the text is a localised pattern with the key as {0}.</summary>
public sealed class ActionHint : SettingsFollower
{
    public string key = string.Empty;
    public string action = string.Empty;

    public override void Refresh()
    {
        if (GetComponent<Text>() is { } label && key.Length > 0)
        {
            label.text = string.Format(CultureInfo.CurrentCulture, Localisation.GetString(key), KeyNames.ForAction(action));
        }
    }
}
