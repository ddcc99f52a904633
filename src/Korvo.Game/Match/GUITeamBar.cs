using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Match;

/// <summary>A team's header row on the score board.</summary>
public class GUITeamBar : Behaviour
{
    public Text? TeamName;
}
