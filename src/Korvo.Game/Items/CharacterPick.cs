using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>On a character's hand collider (tagged "Mao"): the character a touched world item goes to.</summary>
public class CharacterPick : Behaviour
{
    public CharacterSystem? Player;

    protected override void Awake() => Player ??= GetComponentInParent<CharacterSystem>();
}
