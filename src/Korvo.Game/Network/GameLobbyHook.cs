using Korvo.Engine.Core;
using Korvo.Engine.Net.Lobby;

namespace Korvo.Game.Network;

/// <summary>The game's lobby hook; nothing carries over from the lobby player so far.</summary>
public class GameLobbyHook : LobbyHook
{
    public override void OnLobbyServerSceneLoadedForPlayer(NetworkLobbyManager manager, GameObject lobbyPlayer, GameObject gamePlayer)
    {
    }
}
