/*
 * Runs a lobby on top of the network manager, with one slot array and one waiting list as its
 * shared state. On the server, OnServerAddPlayer fills a slot, ready messages lead to
 * CheckReadyToBegin, and that starts the change to the play scene. Clients then report the scene
 * loaded, and SceneLoadedForPlayer swaps each lobby player for a game player, at once or after the
 * server's own load. Lobby players stay in their slots during the round, so ServerChangeScene can
 * make them the connections' players again on the way back. The base class calls and the OnLobby
 * hooks run in a set order that overrides should keep.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Lobby;

/// <summary>
/// A network manager with a lobby: players take slots (up to <see cref="maxPlayers"/>, at most
/// <see cref="maxPlayersPerConnection"/> per connection), mark themselves ready, and when all are ready the server
/// changes to the play scene, where each lobby player is replaced by a game player. Subclasses handle the
/// <c>OnLobby…</c> events.
/// </summary>
public class NetworkLobbyManager : NetworkManager
{
    /// <summary>
    /// Filled by HandleSceneLoaded while the server is loading and emptied by OnServerSceneChanged.
    /// A connection's entries are removed when it disconnects, so no swap is tried for a client
    /// that has gone.
    /// </summary>
    private readonly List<PendingPlayer> _pendingPlayers = new();

    /// <summary>
    /// Reach this through lobbySlots, which first fits the length to maxPlayers; the field itself
    /// starts empty.
    /// </summary>
    [NonSerialized]
    private NetworkLobbyPlayer?[] _lobbySlots = Array.Empty<NetworkLobbyPlayer?>();

    /// <summary>
    /// Compared with loaded scene names by exact, case-sensitive equality, so it must match the
    /// scene's name and not merely its path.
    /// </summary>
    public string lobbyScene { get; set; } = string.Empty;

    public string playScene { get; set; } = string.Empty;

    /// <summary>Number of lobby slots.</summary>
    public int maxPlayers { get; set; } = 4;

    /// <summary>
    /// Counts only valid player controllers of a connection, and is checked before a slot is
    /// searched for.
    /// </summary>
    public int maxPlayersPerConnection { get; set; } = 1;

    /// <summary>Players needed before a round may start (0: any number).</summary>
    public int minPlayers { get; set; }

    /// <summary>Template of the lobby player (with a <see cref="NetworkLobbyPlayer"/>).</summary>
    public NetworkLobbyPlayer? lobbyPlayerPrefab { get; set; }

    /// <summary>Template of the player object each connection gets in the play scene.</summary>
    public GameObject? gamePlayerPrefab { get; set; }

    /// <summary>The lobby players by slot (null where a slot is free); kept on every peer.</summary>
    public NetworkLobbyPlayer?[] lobbySlots
    {
        get
        {
            // Resizing keeps the entries that still fit: going from 4 to 6 adds two free slots,
            // going from 4 to 2 drops slots 2 and 3. It also creates a new array, so a reference
            // taken earlier goes stale once maxPlayers changes. A negative maximum counts as 0.
            if (_lobbySlots.Length != Math.Max(0, maxPlayers))
            {
                Array.Resize(ref _lobbySlots, Math.Max(0, maxPlayers));
            }

            return _lobbySlots;
        }
    }

    /// <summary>Clients that reported the play scene loaded while the server was still loading it.</summary>
    public List<PendingPlayer> pendingPlayers => _pendingPlayers;

    /// <summary>True when <paramref name="sceneName"/> (or, for "", the first loaded scene) is the lobby scene.</summary>
    public bool IsOnLobbyScene(string sceneName = "")
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            IReadOnlyList<Scene> loaded = world!.Scenes.loadedScenes;
            sceneName = loaded.Count > 0 ? loaded[0].name : string.Empty;
        }

        return sceneName == lobbyScene;
    }

    /// <summary>
    /// Server: the client of <paramref name="conn"/> has the play scene; its lobby player is replaced by a game
    /// player (made by <see cref="OnLobbyServerCreateGamePlayer"/> or from <see cref="gamePlayerPrefab"/>).
    /// </summary>
    public void SceneLoadedForPlayer(NetworkConnection conn, GameObject lobbyPlayerGameObject)
    {
        NetworkLobbyPlayer? lobbyPlayer = lobbyPlayerGameObject.IsAlive() ? lobbyPlayerGameObject.GetComponent<NetworkLobbyPlayer>() : null;
        // Reports can arrive late or name an object that is already a game player; neither leads
        // to a swap, and neither does a report handled while the lobby scene is loaded.
        if (lobbyPlayer == null || IsOnLobbyScene())
        {
            return;
        }

        short controllerId = lobbyPlayer.playerControllerId;
        // The subclass is asked first, and the template is needed only when it returns null.
        GameObject? gamePlayer = OnLobbyServerCreateGamePlayer(conn, controllerId);
        if (gamePlayer == null)
        {
            if (gamePlayerPrefab == null)
            {
                world!.Log.Error("NetworkLobbyManager has no game player template");
                return;
            }

            gamePlayer = Instantiate(gamePlayerPrefab, Vector3.Zero, Quaternion.Identity);
        }

        if (!OnLobbyServerSceneLoadedForPlayer(lobbyPlayerGameObject, gamePlayer))
        {
            return;
        }

        // The game player takes over the same controller id, which ServerChangeScene later uses to
        // find it when returning to the lobby.
        network.server.ReplacePlayerForConnection(conn, gamePlayer, controllerId);
    }

    /// <summary>Server: starts the round when every lobby player is ready (and enough are there).</summary>
    public void CheckReadyToBegin()
    {
        if (!IsOnLobbyScene())
        {
            return;
        }

        // Free slots are skipped and one unready player ends the check. With minPlayers 2 and
        // slots ready, free, ready, the count is 2 and the round starts; with ready, free, unready
        // it returns at the third slot.
        int ready = 0;
        foreach (NetworkLobbyPlayer? player in lobbySlots)
        {
            if (!player.IsAlive())
            {
                continue;
            }

            if (!player.readyToBegin)
            {
                return;
            }

            ready++;
        }

        // The test for more than zero keeps an empty lobby from starting a round when minPlayers
        // is 0.
        if (ready > 0 && ready >= minPlayers)
        {
            OnLobbyServerPlayersReady();
        }
    }

    /// <summary>Server: back to the lobby; every lobby player becomes its connection's player again, not ready.</summary>
    public void ServerReturnToLobby()
    {
        if (!network.server.active)
        {
            world!.Log.Error("ServerReturnToLobby called on client");
            return;
        }

        ServerChangeScene(lobbyScene);
    }

    /// <summary>
    /// On the way to the lobby, each connection is given back its lobby player before the base
    /// class begins the scene change. Other scenes, or a call without an active server, go straight
    /// to the base class.
    /// </summary>
    public override void ServerChangeScene(string newSceneName)
    {
        if (newSceneName == lobbyScene && network.server.active)
        {
            foreach (NetworkLobbyPlayer? lobbyPlayer in lobbySlots)
            {
                if (!lobbyPlayer.IsAlive() || lobbyPlayer.connectionToClient is not { } conn)
                {
                    continue;
                }

                short id = lobbyPlayer.playerControllerId;
                // Destroys the connection's current player only if it is a different object from
                // the lobby player. Without that comparison, a connection that never got a game
                // player would lose the lobby player that is about to be reinstated.
                if (conn.GetPlayerController(id) is { } current && current.gameObject != lobbyPlayer.gameObject && current.IsValid)
                {
                    network.server.Destroy(current.gameObject);
                }

                // Cleared so that the last round's ready flags cannot start the next one at once.
                lobbyPlayer.readyToBegin = false;
                network.server.ReplacePlayerForConnection(conn, lobbyPlayer.gameObject, id);
            }
        }

        base.ServerChangeScene(newSceneName);
    }

    // What the layer calls on a lobby manager.

    public override void OnServerConnect(NetworkConnection conn)
    {
        base.OnServerConnect(conn);
        OnLobbyServerConnect(conn);
    }

    public override void OnServerDisconnect(NetworkConnection conn)
    {
        // The base class runs first, so a lobby player may already be gone when the loop reaches
        // it. Such a slot fails the alive test and is left as it is, which does no harm because
        // FindFreeSlot counts dead entries as free.
        base.OnServerDisconnect(conn);
        NetworkLobbyPlayer?[] slots = lobbySlots;
        for (int i = 0; i < slots.Length; i++)
        {
            NetworkLobbyPlayer? player = slots[i];
            if (player.IsAlive() && player.connectionToClient == conn)
            {
                slots[i] = null;
                network.server.Destroy(player.gameObject);
            }
        }

        // Otherwise OnServerSceneChanged would try to give a game player to a closed connection.
        _pendingPlayers.RemoveAll(p => p.conn == conn);
        OnLobbyServerDisconnect(conn);
    }

    /// <summary>In the lobby a player takes a free slot; refused (with the add-player-failed answer) when full.</summary>
    public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (!IsOnLobbyScene())
        {
            return;
        }

        int players = 0;
        foreach (PlayerController controller in conn.playerControllers)
        {
            if (controller.IsValid)
            {
                players++;
            }
        }

        if (players >= maxPlayersPerConnection)
        {
            world!.Log.Warning("NetworkLobbyManager no more players for this connection.");
            SendAddPlayerFailed(conn);
            return;
        }

        // The slot is chosen before anything is created, so a full lobby is refused without
        // leaving an unused object behind.
        int slot = FindFreeSlot();
        if (slot < 0)
        {
            world!.Log.Warning("NetworkLobbyManager no space for more players");
            SendAddPlayerFailed(conn);
            return;
        }

        GameObject? lobbyObject = OnLobbyServerCreateLobbyPlayer(conn, playerControllerId);
        if (lobbyObject == null)
        {
            if (lobbyPlayerPrefab == null)
            {
                world!.Log.Error("NetworkLobbyManager no LobbyPlayer prefab is registered. Please add a LobbyPlayer prefab.");
                return;
            }

            lobbyObject = Instantiate(lobbyPlayerPrefab.gameObject, Vector3.Zero, Quaternion.Identity);
        }

        NetworkLobbyPlayer? lobbyPlayer = lobbyObject.GetComponent<NetworkLobbyPlayer>();
        if (lobbyPlayer == null)
        {
            world!.Log.Error("The lobby player object has no NetworkLobbyPlayer");
            return;
        }

        // The number and the array entry are set before the object is handed to the server as a
        // player, so code run by AddPlayerForConnection already sees the final slot.
        lobbyPlayer.slot = (byte)slot;
        lobbySlots[slot] = lobbyPlayer;
        network.server.AddPlayerForConnection(conn, lobbyObject, playerControllerId);
    }

    public override void OnServerRemovePlayer(NetworkConnection conn, PlayerController player)
    {
        // Read before the base class removes the player, because the hook at the end still needs
        // the id.
        short id = player.playerControllerId;
        NetworkLobbyPlayer? lobbyPlayer = player.gameObject.IsAlive() ? player.gameObject.GetComponent<NetworkLobbyPlayer>() : null;
        if (lobbyPlayer != null)
        {
            // Freed before the loop below, so the leaving player is not among those whose flag is
            // reset.
            ReleaseSlot(lobbyPlayer);
        }

        base.OnServerRemovePlayer(conn, player);
        // A change in who is present cancels everyone's readiness. If two of three were ready and
        // the third left, the remaining two must confirm again, and the removal itself does not
        // start the round.
        foreach (NetworkLobbyPlayer? other in lobbySlots)
        {
            if (other.IsAlive())
            {
                other.readyToBegin = false;
            }
        }

        OnLobbyServerPlayerRemoved(conn, id);
    }

    public override void OnServerSceneChanged(string sceneName)
    {
        if (sceneName != lobbyScene)
        {
            // Works on a copy because the swap calls subclass hooks, which can reach the public
            // pendingPlayers list and change it during the loop.
            foreach (PendingPlayer pending in _pendingPlayers.ToArray())
            {
                SceneLoadedForPlayer(pending.conn, pending.lobbyPlayer);
            }

            _pendingPlayers.Clear();
        }

        OnLobbyServerSceneChanged(sceneName);
    }

    public override void OnStartHost() => OnLobbyStartHost();

    public override void OnStopHost() => OnLobbyStopHost();

    public override void OnStartServer()
    {
        // Clears what an earlier session left in the slots and the waiting list before the message
        // handlers that use them are registered.
        Array.Clear(lobbySlots);
        _pendingPlayers.Clear();
        NetworkServer server = network.server;
        server.RegisterInternal(MsgType.LobbyReadyToBegin, HandleReadyToBegin);
        server.RegisterInternal(MsgType.LobbySceneLoaded, HandleSceneLoaded);
        OnLobbyStartServer();
    }

    public override void OnStartClient(NetworkClient client)
    {
        // On a host, the local client shares this manager and its slot array with the server, so
        // clearing here would erase lobby players the server has already placed.
        if (!client.isLocalClient)
        {
            Array.Clear(lobbySlots);
        }

        // The message has no content to read, so the handler ignores its arguments. CallLobby logs
        // an exception from the hook, and the message still counts as handled.
        client.RegisterInternal(MsgType.LobbyAddPlayerFailed, (c, r, _) =>
        {
            CallLobby(OnLobbyClientAddPlayerFailed, nameof(OnLobbyClientAddPlayerFailed));
            return true;
        });
        OnLobbyStartClient(client);
    }

    public override void OnStopClient()
    {
        // Runs before the stop hook, so lobby players get their exit call while the subclass has
        // not yet been told that the client stopped.
        CallOnClientExitLobby();
        OnLobbyStopClient();
    }

    public override void OnClientConnect(NetworkConnection conn)
    {
        OnLobbyClientConnect(conn);
        // Only the local client of a host enters the lobby here; other clients enter from
        // OnClientSceneChanged once the lobby scene is loaded.
        if (IsOnLobbyScene() && network.client.isLocalClient)
        {
            CallOnClientEnterLobby();
        }

        base.OnClientConnect(conn);
    }

    public override void OnClientDisconnect(NetworkConnection conn)
    {
        OnLobbyClientDisconnect(conn);
        base.OnClientDisconnect(conn);
    }

    /// <summary>Enters the lobby when the lobby scene was loaded, leaves it otherwise, and reports the play scene loaded.</summary>
    public override void OnClientSceneChanged(NetworkConnection conn)
    {
        if (IsOnLobbyScene())
        {
            // A scene change that finishes after the connection was lost does not count as
            // entering the lobby.
            if (network.client.isConnected)
            {
                CallOnClientEnterLobby();
            }
        }
        else
        {
            CallOnClientExitLobby();
        }

        base.OnClientSceneChanged(conn);
        // Sent after the base class has done its own work for the new scene. The report is what
        // makes the server replace the lobby player, so without it the client would keep that
        // player during the round.
        if (!IsOnLobbyScene())
        {
            SendSceneLoaded();
        }

        OnLobbyClientSceneChanged(conn);
    }

    /// <summary>
    /// Both templates are optional here, since a subclass can create the objects itself; a missing
    /// one is reported only when it is needed.
    /// </summary>
    protected override void RegisterTemplates(NetworkSystem net)
    {
        base.RegisterTemplates(net);
        if (lobbyPlayerPrefab != null)
        {
            net.RegisterTemplate(lobbyPlayerPrefab.gameObject);
        }

        if (gamePlayerPrefab != null)
        {
            net.RegisterTemplate(gamePlayerPrefab);
        }
    }

    /// <summary>Tells a client that the player it asked for could not be added.</summary>
    protected void SendAddPlayerFailed(NetworkConnection conn) => conn.Send(MsgType.LobbyAddPlayerFailed, new EmptyMessage());

    /// <summary>
    /// The manager's own hook runs first and unguarded, so an exception there stops the rest. Each
    /// player's call is guarded separately, so one that fails does not keep the others from
    /// entering.
    /// </summary>
    public void CallOnClientEnterLobby()
    {
        OnLobbyClientEnter();
        foreach (NetworkLobbyPlayer? player in lobbySlots)
        {
            if (player.IsAlive())
            {
                CallLobby(player.OnClientEnterLobby, nameof(NetworkLobbyPlayer.OnClientEnterLobby));
            }
        }
    }

    /// <summary>
    /// Follows the same order and guarding as entering. It can run more than once in a row, for
    /// example after loading the play scene and again on stopping, so exit hooks must tolerate
    /// repeated calls.
    /// </summary>
    public void CallOnClientExitLobby()
    {
        OnLobbyClientExit();
        foreach (NetworkLobbyPlayer? player in lobbySlots)
        {
            if (player.IsAlive())
            {
                CallLobby(player.OnClientExitLobby, nameof(NetworkLobbyPlayer.OnClientExitLobby));
            }
        }
    }

    // Server events for subclasses.

    public virtual void OnLobbyStartHost()
    {
    }

    public virtual void OnLobbyStopHost()
    {
    }

    public virtual void OnLobbyStartServer()
    {
    }

    public virtual void OnLobbyServerConnect(NetworkConnection conn)
    {
    }

    public virtual void OnLobbyServerDisconnect(NetworkConnection conn)
    {
    }

    public virtual void OnLobbyServerSceneChanged(string sceneName)
    {
    }

    /// <summary>A lobby player is needed; return one, or null to use <see cref="lobbyPlayerPrefab"/>.</summary>
    public virtual GameObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection conn, short playerControllerId) => null;

    /// <summary>A game player is needed; return one, or null to use <see cref="gamePlayerPrefab"/>.</summary>
    public virtual GameObject? OnLobbyServerCreateGamePlayer(NetworkConnection conn, short playerControllerId) => null;

    public virtual void OnLobbyServerPlayerRemoved(NetworkConnection conn, short playerControllerId)
    {
    }

    /// <summary>Last chance to move state from the lobby player to the game player; false keeps the lobby player.</summary>
    public virtual bool OnLobbyServerSceneLoadedForPlayer(GameObject lobbyPlayer, GameObject gamePlayer) => true;

    /// <summary>Every lobby player is ready: by default the round starts in the play scene.</summary>
    public virtual void OnLobbyServerPlayersReady() => ServerChangeScene(playScene);

    // Client events for subclasses.

    public virtual void OnLobbyClientEnter()
    {
    }

    public virtual void OnLobbyClientExit()
    {
    }

    public virtual void OnLobbyClientConnect(NetworkConnection conn)
    {
    }

    public virtual void OnLobbyClientDisconnect(NetworkConnection conn)
    {
    }

    public virtual void OnLobbyStartClient(NetworkClient lobbyClient)
    {
    }

    public virtual void OnLobbyStopClient()
    {
    }

    public virtual void OnLobbyClientSceneChanged(NetworkConnection conn)
    {
    }

    /// <summary>The server could not add the player this client asked for (lobby full, or too many on this connection).</summary>
    public virtual void OnLobbyClientAddPlayerFailed()
    {
    }

    /// <summary>
    /// Files the player under the slot number it carries, replacing whatever was there. A number
    /// beyond the array, such as 4 with four slots, is ignored.
    /// </summary>
    internal void TakeSlot(NetworkLobbyPlayer player)
    {
        NetworkLobbyPlayer?[] slots = lobbySlots;
        if (player.slot < slots.Length)
        {
            slots[player.slot] = player;
        }
    }

    /// <summary>
    /// Searches the whole array for the player instead of relying on its slot number, so it also
    /// works when the two disagree; a player in no slot changes nothing.
    /// </summary>
    internal void ReleaseSlot(NetworkLobbyPlayer player)
    {
        NetworkLobbyPlayer?[] slots = lobbySlots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == player)
            {
                slots[i] = null;
            }
        }
    }

    /// <summary>
    /// Returns the lowest slot that is empty or holds a dead object, or -1 when all are taken. With
    /// slots 0 and 2 in use the result is 1.
    /// </summary>
    private int FindFreeSlot()
    {
        NetworkLobbyPlayer?[] slots = lobbySlots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].IsAlive())
            {
                return i;
            }
        }

        return -1;
    }

    private void SendSceneLoaded()
    {
        NetworkClient client = network.client;
        foreach (PlayerController player in client.localPlayers)
        {
            // Sends one report for each local player that is still a lobby player; one that
            // already has its game player needs no swap.
            if (player.IsValid && player.gameObject.GetComponent<NetworkLobbyPlayer>() != null)
            {
                client.Send(MsgType.LobbySceneLoaded, new SceneLoadedMessage(player.playerControllerId));
            }
        }
    }

    /// <summary>
    /// Returns false only for a message that did not read completely. An unknown player is logged
    /// and counts as handled, since the message itself was well formed.
    /// </summary>
    private bool HandleReadyToBegin(NetworkConnection conn, NetworkReader reader, int channel)
    {
        var message = new LobbyReadyToBeginMessage();
        message.Deserialize(reader);
        if (!reader.IsComplete)
        {
            return false;
        }

        // SlotId holds a player controller id here, not a lobby slot. Looking it up on the sending
        // connection means a client can change the flag of its own players only.
        PlayerController? controller = conn.GetPlayerController(message.SlotId);
        NetworkLobbyPlayer? lobbyPlayer = controller is { IsValid: true } ? controller.gameObject.GetComponent<NetworkLobbyPlayer>() : null;
        if (lobbyPlayer == null)
        {
            world!.Log.Warning($"Ready message from {conn} for a player it does not have dropped");
            return true;
        }

        lobbyPlayer.readyToBegin = message.ReadyState;
        // Checked after each change, so the message that makes the last player ready starts the
        // round from inside this handler.
        CheckReadyToBegin();
        return true;
    }

    private bool HandleSceneLoaded(NetworkConnection conn, NetworkReader reader, int channel)
    {
        var message = new SceneLoadedMessage();
        message.Deserialize(reader);
        if (!reader.IsComplete)
        {
            return false;
        }

        PlayerController? controller = conn.GetPlayerController(message.PlayerControllerId);
        if (controller is not { IsValid: true })
        {
            world!.Log.Warning($"Scene-loaded message from {conn} for a player it does not have dropped");
            return true;
        }

        // The swap needs the play scene on the server as well, so reports that arrive during
        // loading wait for OnServerSceneChanged.
        if (network.server.isLoadingScene)
        {
            _pendingPlayers.Add(new PendingPlayer(conn, controller.gameObject));
        }
        else
        {
            SceneLoadedForPlayer(conn, controller.gameObject);
        }

        return true;
    }

    /// <summary>
    /// Keeps an exception in a hook from breaking the caller's loop or message handling, and logs
    /// it under the concrete manager type and the hook's name.
    /// </summary>
    private void CallLobby(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception exception)
        {
            world?.Log.Exception(exception, $"{GetType().Name}.{what}");
        }
    }

    private sealed class SceneLoadedMessage : MessageBase
    {
        public SceneLoadedMessage()
        {
        }

        public SceneLoadedMessage(short playerControllerId)
        {
            PlayerControllerId = playerControllerId;
        }

        public short PlayerControllerId { get; private set; }

        /// <summary>
        /// A negative id becomes a very large unsigned number, -1 for example 4294967295, which the
        /// range check in Deserialize refuses.
        /// </summary>
        public override void Serialize(NetworkWriter writer) => writer.WritePackedUInt32((uint)PlayerControllerId);

        public override void Deserialize(NetworkReader reader)
        {
            uint id = reader.ReadPackedUInt32();
            // The range is checked before the cast to short, which would otherwise turn 65537 into
            // 1 and point to a different player.
            if (id > NetworkClient.MaxPlayersPerConnection)
            {
                reader.Fail("bad player controller id");
            }

            PlayerControllerId = (short)id;
        }
    }
}
