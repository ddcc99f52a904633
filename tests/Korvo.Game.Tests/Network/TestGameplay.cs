using Korvo.Engine.Net;
using Korvo.Game.Match;

namespace Korvo.Game.Tests.Network;

/// <summary>Stands in for the battle-royale manager: registers itself when it is created, as the real one does.</summary>
public sealed class TestGameplay : NetworkBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        Korvo.NetworkGameplay = GetComponent<NetworkGameplayManager>();
    }
}
