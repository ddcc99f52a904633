using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>The widgets of one lobby row; its lobby player fills them.</summary>
public class PlayerLobbyRow : Behaviour
{
    public Text? Name;
    public Text? Status;
    public Button? RemoveButton;
}
