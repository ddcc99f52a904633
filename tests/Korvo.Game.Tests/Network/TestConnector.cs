using Korvo.Engine.Net;

namespace Korvo.Game.Tests.Network;

/// <summary>Stands in for the player connector: the connection's game player in the play scene.</summary>
public sealed class TestConnector : NetworkBehaviour
{
}
