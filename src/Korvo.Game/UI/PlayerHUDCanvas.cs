using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>The heads-up display. Declared for the registry; it is drawn once the interface work arrives.</summary>
public class PlayerHUDCanvas : Behaviour
{
}
