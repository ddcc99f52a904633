using Korvo.Engine.Net;

namespace Korvo.Game.Network;

/// <summary>Server to one client: you are removed from the game. Carries nothing.</summary>
public sealed class KickMsg : MessageBase
{
}
