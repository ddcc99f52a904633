using Korvo.Engine.Core;
using Korvo.Engine.Net.Lobby;

namespace Korvo.Game.Network;

/// <summary>Where a scene may move state from a lobby player to the game player that replaces it.</summary>
public class LobbyHook : Behaviour
{
    public virtual void OnLobbyServerSceneLoadedForPlayer(NetworkLobbyManager manager, GameObject lobbyPlayer, GameObject gamePlayer)
    {
    }
}
