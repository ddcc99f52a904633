/*
 * Fills two text blocks, one with action names and one with their controls, by walking
 * InputActionTable.Actions once and reading this world's current bindings. Both blocks get one
 * line per action in the same order, which is what keeps a name level with its keys.
 */
using System.Text;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>The read-only list of every action and the key and pad button it is bound to now, in two columns.</summary>
public sealed class KeyOverview : SettingsFollower
{
    public Text? rows;
    public Text? keys;

    public override void Refresh()
    {
        if (rows == null)
        {
            return;
        }
        InputBindings table = InputSystem.Of(CurrentWorld).bindings;
        var names = new StringBuilder();
        var bound = new StringBuilder();
        foreach (RebindableAction action in InputActionTable.Actions)
        {
            string key = KeyNames.Of(InputActionTable.Get(table, action, BindingSlot.Key));
            // An action without a pad slot shows its own localised caption where the pad binding
            // would stand.
            string pad = action.hasPadSlot ? KeyNames.Of(InputActionTable.Get(table, action, BindingSlot.Pad)) : Localisation.GetString(action.padCaptionKey);
            names.Append(Localisation.GetString(action.labelKey)).Append('\n');
            bound.Append("<color=#FFC266>").Append(key).Append("</color>   <color=#9AA4AD>").Append(pad).Append("</color>\n");
        }
        rows.text = names.ToString();
        if (keys != null)
        {
            keys.text = bound.ToString();
        }
    }
}
