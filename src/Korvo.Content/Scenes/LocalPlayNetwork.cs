using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Game.Characters;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Scenes;

/// <summary>
/// A game on this device alone: a host over an in-process network (no socket is opened) that makes the local
/// player's character through the player manager, with the chosen preset, as the game's network manager does for
/// every connection. Started when the scene starts.
/// </summary>
public sealed class LocalPlayNetwork : NetworkManager
{
    /// <summary>The preset played when no character was chosen.</summary>
    public int CharacterIndex;

    [NonSerialized]
    private MemoryNetwork? _network;

    protected override void Start()
    {
        base.Start();
        _network = new MemoryNetwork(null, () => CurrentWorld.Time.realtimeSinceStartup);
        transportFactory = () => _network.CreateTransport("127.0.0.1");
        networkAddress = "127.0.0.1";
        if (StartHost() == null)
        {
            CurrentWorld.Log.Error("The local game could not start");
        }
    }

    public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (Registry.playerManager is not { } players || !players.IsAlive())
        {
            CurrentWorld.Log.Error("No player manager: no character for the local player");
            return;
        }

        int playerId = conn.connectionId + 1;
        var game = Registry.gameManager;
        int index = Registry.characterManager is { } characters && characters.IsAlive() ? characters.CharacterIndex : CharacterIndex;
        string userName = game is { } g && g.IsAlive() && g.UserName.Length > 0 ? g.UserName : "Player";
        GameObject? player = players.InstantiatePlayer(playerId, game?.UserID ?? string.Empty, userName, game?.CharacterKey ?? string.Empty, index, 0, -1);
        if (player == null)
        {
            return;
        }

        if (conn.connectionId == 0 && game is { } host && host.IsAlive())
        {
            host.PlayerNetID = playerId;
        }

        network.server.AddPlayerForConnection(conn, player, playerControllerId);
    }
}
