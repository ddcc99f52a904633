using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>A placeholder the scenes carry where an advertisement would be shown; it does nothing.</summary>
public class InterestitialShow : Behaviour
{
}
