using System;
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>
/// The character list with its preview. Declared for the main menu, which makes the selected character the one
/// to play before a game starts; the screen itself arrives with the selection screens.
/// </summary>
public class CharacterCreatorCanvas : Behaviour
{
    public virtual void SetCharacter() => throw new NotImplementedException("CharacterCreatorCanvas.SetCharacter is not built yet.");
}
