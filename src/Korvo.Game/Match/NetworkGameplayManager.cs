using Korvo.Engine.Core;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// The battle-royale round. Declared with the chat log the bootstrap clears; the round itself arrives with the
/// match work (it will become a networked object then).
/// </summary>
public class NetworkGameplayManager : Behaviour
{
    public ChatLog? chatLog;
}
