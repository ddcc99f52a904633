using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Characters;

namespace Korvo.Content.Weapons;

/// <summary>Shows the held item's status text (rounds in the magazine / rounds carried) in a text label.</summary>
public sealed class AmmoCounter : Behaviour
{
    public Text? label;

    protected override void LateUpdate()
    {
        if (!label.IsAlive())
        {
            return;
        }

        CharacterSystem? me = Korvo.Game.Korvo.playerManager?.PlayingCharacter;
        string info = me.IsAlive() && me.IsAlive && me.inventory?.FPSEquipment is { } view && view.IsAlive() ? view.Info : string.Empty;
        label.text = info;
        label.enabled = info.Length > 0;
    }
}
