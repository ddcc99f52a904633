using Korvo.Engine.Net;

namespace Korvo.Game.Network;

/// <summary>Server to one client: the round begins now. Carries nothing.</summary>
public sealed class BeginkMsg : MessageBase
{
}
