using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Lobby;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>
/// The network game manager: hosts on the local network or through the matchmaking service, lists and joins
/// rooms, runs the lobby (which lives in the main menu scene) until the host starts the round, counts down,
/// tells every client the game begins, changes everyone to the play scene, and tears the connection down. It
/// also spawns networked objects for the rest of the game on the server.
/// </summary>
public class GameNetwork : NetworkLobbyManager
{
    /// <summary>Type numbers of the kick and begin messages, the first two above the layer's own.</summary>
    public static readonly short MsgKicked = 48;
    public static readonly short MsgBegin = 49;

    public const string DefaultMatchmakerUrl = "http://127.0.0.1:5080";

    /// <summary>How long a kicked client has to leave before the server closes its connection, in seconds.</summary>
    public const float KickGraceSeconds = 1f;

    private const float CountdownSeconds = 1f;

    [NonSerialized]
    public List<MatchDescription>? MatchListResponse;

    [NonSerialized]
    public MatchDescription? MatchSelected;

    /// <summary>True when the last room list request got no list back (the service could not be reached or refused).</summary>
    [NonSerialized]
    public bool MatchListFailed;

    public GameObject? NetworkGamePlay;
    public string HostPassword = string.Empty;
    public string HostNameFillter = string.Empty;
    public bool AutoStart;
    public ulong currentMatchID;
    public bool isMatchMaking;

    /// <summary>The heads-up display's inventory button; the round switches it on and off at the battle start.</summary>
    public GameObject? Inventory;
    public bool startingServer;

    /// <summary>Where the matchmaking service listens.</summary>
    public string matchmakerUrl = DefaultMatchmakerUrl;

    [NonSerialized]
    private MatchmakerClient? _matchMaker;

    [NonSerialized]
    private readonly List<MatchmakerClient> _stoppedMatchMakers = new();

    [NonSerialized]
    private readonly HashSet<uint> _connectorsServed = new();

    /// <summary>Addresses of players kicked from the running match; they may not come back until the host stops.</summary>
    [NonSerialized]
    private readonly HashSet<string> _banned = new(StringComparer.Ordinal);

    /// <summary>On the host of an internet room with a password: the check of the tickets the service gives joiners.</summary>
    [NonSerialized]
    private JoinTicketCheck? _tickets;

    /// <summary>"Connection lost" and its reason, waiting for a screen with a popup (the menu, after the level is left).</summary>
    [NonSerialized]
    private string? _lostNotice;

    /// <summary>The room of the last join (none: joined by address), so a lost player can rejoin the same way.</summary>
    [NonSerialized]
    private MatchDescription? _lastJoined;

    /// <summary>The running matchmaking client, or null.</summary>
    public MatchmakerClient? matchMaker => _matchMaker;

    /// <summary>True while this device takes part in a game and the lobby scene is the one shown.</summary>
    public bool IsInLobby => isNetworkActive && (network.client.isConnected || network.server.active) && IsOnLobby(string.Empty);

    // Matchmaking client.

    public void StartMatchMaker()
    {
        if (_matchMaker != null)
        {
            return;
        }
        _matchMaker = new MatchmakerClient(matchmakerUrl);
        _matchMaker.HeartbeatFailed += (_, _) => CurrentWorld.Log.Info("Game is procesed!");
    }

    /// <summary>Stops the matchmaking client; answers already on their way are still delivered (and say it stopped).</summary>
    public void StopMatchMaker()
    {
        if (_matchMaker == null)
        {
            return;
        }
        _matchMaker.Dispose();
        _stoppedMatchMakers.Add(_matchMaker);
        _matchMaker = null;
    }

    protected override void Update()
    {
        if (_lostNotice != null)
        {
            ShowLostNotice();
        }
        Poll(_matchMaker);
        for (int i = _stoppedMatchMakers.Count - 1; i >= 0; i--)
        {
            MatchmakerClient stopped = _stoppedMatchMakers[i];
            Poll(stopped);
            if (stopped.PendingCount == 0)
            {
                _stoppedMatchMakers.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        StopMatchMaker();
        base.OnDestroy();
    }

    private void Poll(MatchmakerClient? client)
    {
        if (client == null)
        {
            return;
        }
        try
        {
            client.Poll();
        }
        catch (Exception exception)
        {
            CurrentWorld.Log.Exception(exception, "Matchmaking answer");
        }
    }

    // Operations other parts call.

    /// <summary>
    /// Hosts a game for this device alone: over an in-process network, so no port is opened (a solo round starts
    /// even while another game on the machine holds the port) and nothing is announced on the local network.
    /// </summary>
    public void HostSolo(string levelname)
    {
        bool ownTransport = transportFactory == null;
        bool discovery = useDiscovery;
        if (ownTransport)
        {
            var local = new Engine.Net.Transport.MemoryNetwork(null, () => CurrentWorld.Time.realtimeSinceStartup);
            transportFactory = () => local.CreateTransport("127.0.0.1");
        }

        useDiscovery = false;
        try
        {
            HostGame(levelname, false);
        }
        finally
        {
            // The started server keeps its transport; the next start makes its own again.
            useDiscovery = discovery;
            if (ownTransport)
            {
                transportFactory = null;
            }
        }
    }

    public void HostGame(string levelname, bool online)
    {
        playScene = levelname;
        isMatchMaking = online;
        startingServer = false;
        Log log = CurrentWorld.Log;
        if (!CurrentWorld.Scenes.IsRegistered(levelname))
        {
            string message = string.Format(CultureInfo.InvariantCulture, Localisation.GetString("LevelNotAvailable"), levelname);
            log.Warning($"Cannot host: there is no level \"{levelname}\"");
            Tell(message);
            return;
        }
        if (!online)
        {
            _tickets = null;
            if (StartHost() == null)
            {
                Tell(string.Format(CultureInfo.InvariantCulture, Localisation.GetString("HostFailed"), networkPort));
            }
        }
        else
        {
            ShowProcessing(true);
            StartMatchMaker();
            _matchMaker!.CreateMatch(matchName, RoomSize, true, HostPassword, string.Empty, networkPort, 0, OnMatchCreate);
        }
        log.Info("Host game Max" + maxConnections.ToString(CultureInfo.InvariantCulture));
    }

    public void JoinGame()
    {
        MainMenuManager? menu = MainMenuManager.Live;
        menu?.SetPreviousPanel(menu.currentPanel);
        Log log = CurrentWorld.Log;
        MatchDescription? selected = MatchSelected;
        _lastJoined = selected;
        if (selected == null)
        {
            connectTicket = string.Empty;
            NetworkClient? started = StartClient();
            log.Info("Connecting to IP : " + networkAddress);
            if (started == null)
            {
                ConnectionFailed();
            }
            return;
        }
        StartMatchMaker();
        if (selected.IsPrivate)
        {
            log.Info("Need password");
            if (Popup.Pop is { } pop)
            {
                pop.AskingPassword("need password ", () =>
                {
                    pop.PopupPasswordObject?.gameObject.SetActive(false);
                    CurrentWorld.Log.Info("Access with Password ");
                    string password = pop.PopupPasswordObject?.Password ?? string.Empty;
                    ShowProcessing(true);
                    StartMatchMaker();
                    _matchMaker!.JoinMatch(selected.NetworkId, password, OnMatchJoined);
                }, () =>
                {
                    LeaveMatch();
                    pop.PopupPasswordObject?.gameObject.SetActive(false);
                });
            }
            log.Info("Connecting to matchMaker");
            return;
        }
        ShowProcessing(true);
        _matchMaker!.JoinMatch(selected.NetworkId, string.Empty, OnMatchJoined);
        log.Info("Connecting to matchMaker");
    }

    /// <summary>Starts the countdown when every lobby player is ready (server only).</summary>
    public void StartServerGame()
    {
        if (!network.server.active)
        {
            return;
        }
        bool allReady = true;
        foreach (NetworkLobbyPlayer? player in lobbySlots)
        {
            if (player.IsAlive() && !player.readyToBegin)
            {
                CurrentWorld.Log.Warning("Can't Start!, Some one not ready");
                allReady = false;
            }
        }
        if (allReady && !startingServer)
        {
            StartRoutine(ServerCountdownCoroutine());
            ShowProcessing(true);
        }
    }

    public void FindInternetMatch()
    {
        MatchListResponse = null;
        MatchListFailed = false;
        StartMatchMaker();
        ShowProcessing(true);
        _matchMaker!.ListMatches(0, 50, HostNameFillter, true, 0, OnMatchList);
    }

    public void MatchSelect(MatchDescription? match)
    {
        MatchSelected = match;
        currentMatchID = match?.NetworkId ?? 0;
    }

    /// <summary>The host leaves: the room is destroyed (internet) or the host stops, and the menu goes back.</summary>
    public void DestroyMatch()
    {
        if (isMatchMaking && _matchMaker != null && _matchMaker.HostedMatches.Contains(currentMatchID))
        {
            _matchMaker.DestroyMatch(currentMatchID, OnDestroyMatch);
        }
        else
        {
            StopHost();
        }
        MainMenuManager.Live?.OpenPreviousPanel();
    }

    /// <summary>A client leaves the room.</summary>
    public void LeaveMatch()
    {
        MatchSelected = null;
        StopClient();
        if (isMatchMaking)
        {
            StopMatchMaker();
        }
        MainMenuManager.Live?.OpenPreviousPanel();
    }

    public virtual void Disconnect()
    {
        MatchSelected = null;
        StopHost();
    }

    /// <summary>
    /// Tells a client it is removed. The server closes the connection itself shortly after, so a client that
    /// ignores the message is gone all the same.
    /// </summary>
    public void KickPlayer(NetworkConnection conn)
    {
        conn.Send(MsgKicked, new KickMsg());
        if (conn != network.server.localConnection)
        {
            // Kicked means kicked for this match: a reconnect from the same address is refused at the door.
            if (!string.IsNullOrEmpty(conn.address))
            {
                _banned.Add(conn.address);
                CurrentWorld.Log.Info($"Kicked {conn}; {conn.address} may not rejoin this match");
            }

            StartRoutine(CloseKickedConnection(conn));
        }
    }

    /// <summary>True when players from <paramref name="address"/> were kicked from the running match.</summary>
    public bool IsBanned(string address) => _banned.Contains(address);

    public void Begin(NetworkConnection conn) => conn.Send(MsgBegin, new BeginkMsg());

    public bool IsOnLobby(string scenename)
    {
        string name = string.IsNullOrEmpty(scenename) ? CurrentWorld.Scenes.activeScene.name : scenename;
        return name == lobbyScene;
    }

    // Spawning on the server.

    /// <summary>
    /// Server only: creates the character of the player behind <paramref name="conn"/> and makes it that
    /// connection's player. The owner id is that connection's id (the id passed in is not trusted; the player
    /// registry knows the player by the same id), and each connector gets one character.
    /// </summary>
    public virtual GameObject? RequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawnpoint, NetworkConnection conn)
    {
        if (!network.server.active || conn == null)
        {
            return null;
        }
        PlayerController? connector = conn.playerControllers.FirstOrDefault(p => p.IsValid && p.gameObject.GetComponent<CharacterSystem>() == null);
        if (connector == null)
        {
            CurrentWorld.Log.Warning($"Spawn request from {conn} refused: it has no player connector");
            return null;
        }
        uint connectorId = connector.unetView.netId.Value;
        if (!_connectorsServed.Add(connectorId))
        {
            CurrentWorld.Log.Warning($"Spawn request from {conn} refused: its connector already has a character");
            return null;
        }
        if (CharacterHandover.TryHandOver(CurrentWorld, conn, connector, userid) is { } back)
        {
            return back;
        }
        int ownerId = conn.connectionId;
        if (connectid != ownerId)
        {
            CurrentWorld.Log.Info($"Spawn request for NetID {connectid} from {conn}: using {ownerId}");
        }
        PlayerManager? playerManager = Korvo.playerManager;
        if (!playerManager.IsAlive())
        {
            CurrentWorld.Log.Warning($"Spawn request from {conn}: this scene has no player manager to make the character");
        }
        GameObject? character = playerManager.IsAlive()
            ? playerManager.InstantiatePlayer(ownerId, userid, usename, characterkey, characterindex, team, spawnpoint)
            : null;
        if (!character.IsAlive())
        {
            _connectorsServed.Remove(connectorId);
            return null;
        }
        if (character.GetComponent<CharacterSystem>() is { } system)
        {
            system.NetID = ownerId;
        }
        network.server.ReplacePlayerForConnection(conn, character, connector.playerControllerId);
        CurrentWorld.Log.Info("Spawn player Net ID" + ownerId.ToString(CultureInfo.InvariantCulture) + " info " +
            characterindex.ToString(CultureInfo.InvariantCulture) + " key " + characterkey);
        return character;
    }

    /// <summary>Server only: creates the template and spawns it on every peer; nothing on a client.</summary>
    public virtual GameObject? RequestSpawnObject(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive() || !IsServer("spawn " + template.name))
        {
            return null;
        }
        RegisterNewTemplates();
        GameObject obj = Instantiate(template, position, rotation);
        network.server.Spawn(obj);
        return obj;
    }

    /// <summary>Server only: creates a world item with the given tag and count and spawns it on every peer.</summary>
    public virtual GameObject? RequestSpawnItem(ItemData? template, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive() || !IsServer("spawn item " + template.ItemID))
        {
            return null;
        }
        RegisterNewTemplates();
        ItemData item = Instantiate(template, position, rotation);
        item.SetupDrop(numtag, num);
        network.server.Spawn(item.gameObject);
        return item.gameObject;
    }

    /// <summary>Server only: creates a backpack holding a whole inventory text and spawns it on every peer.</summary>
    public virtual GameObject? RequestSpawnBackpack(ItemBackpack? template, string backpackdata, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive() || !IsServer("spawn backpack " + template.ItemID))
        {
            return null;
        }
        RegisterNewTemplates();
        ItemBackpack backpack = Instantiate(template, position, rotation);
        backpack.SetDropItem(backpackdata);
        network.server.Spawn(backpack.gameObject);
        return backpack.gameObject;
    }

    // What the networking layer calls.

    /// <summary>While the round runs a (late) player gets the game player at once; in the lobby it takes a slot.</summary>
    public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (!IsOnLobby(string.Empty))
        {
            if (gamePlayerPrefab == null)
            {
                CurrentWorld.Log.Error("GameNetwork has no game player template");
                return;
            }
            GameObject player = Instantiate(gamePlayerPrefab, Vector3.Zero, Quaternion.Identity);
            network.server.AddPlayerForConnection(conn, player, playerControllerId);
            return;
        }
        base.OnServerAddPlayer(conn, playerControllerId);
    }

    public override GameObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection conn, short playerControllerId)
    {
        CurrentWorld.Log.Info("On Lobby server create lobby player");
        if (lobbyPlayerPrefab == null)
        {
            return null;
        }
        GameObject created = Instantiate(lobbyPlayerPrefab.gameObject, Vector3.Zero, Quaternion.Identity);
        UpdateAllLobbyPlayers();
        return created;
    }

    public override void OnLobbyServerPlayerRemoved(NetworkConnection conn, short playerControllerId)
    {
        CurrentWorld.Log.Info("On Lobby server remove lobby player");
        UpdateAllLobbyPlayers();
    }

    public override void OnLobbyServerConnect(NetworkConnection conn) => ReportRoomSize();

    public override void OnLobbyServerDisconnect(NetworkConnection conn)
    {
        CurrentWorld.Log.Info("On server disconnect");
        UpdateAllLobbyPlayers();
        ReportRoomSize();
    }

    public override void OnLobbyServerPlayersReady()
    {
        if (AutoStart)
        {
            StartServerGame();
        }
    }

    public override void OnServerSceneChanged(string sceneName)
    {
        RegisterNewTemplates();
        if (!IsOnLobby(sceneName) && network.server.active && NetworkGamePlay != null && !Korvo.NetworkGameplay.IsAlive()
            && !Match.SurvivalMode.IsOn(CurrentWorld))
        {
            GameObject gameplay = Instantiate(NetworkGamePlay, Vector3.Zero, Quaternion.Identity);
            network.server.Spawn(gameplay);
        }
        base.OnServerSceneChanged(sceneName);
    }

    public override bool OnLobbyServerSceneLoadedForPlayer(GameObject lobbyPlayer, GameObject gamePlayer)
    {
        LobbyHook? hook = FindObjectOfType<LobbyHook>();
        hook?.OnLobbyServerSceneLoadedForPlayer(this, lobbyPlayer, gamePlayer);
        return true;
    }

    public override void OnLobbyStartHost() => CurrentWorld.Log.Info("On Start Host");

    public override void OnLobbyStopHost()
    {
        _connectorsServed.Clear();
        _banned.Clear();
        _tickets = null;
        // A room left listed would be heartbeated on: it goes with the host.
        if (isMatchMaking && _matchMaker != null && _matchMaker.HostedMatches.Contains(currentMatchID))
        {
            _matchMaker.DestroyMatch(currentMatchID, OnDestroyMatch);
        }
    }

    public override void OnLobbyClientConnect(NetworkConnection conn)
    {
        conn.RegisterHandler(MsgKicked, OnKicked);
        conn.RegisterHandler(MsgBegin, OnBegin);
        if (!network.client.isLocalClient)
        {
            MainMenuManager.Live?.OpenPanelByName(MainMenuManager.LobbyPanel);
            CurrentWorld.Log.Info("Received server info " + "Client" + " " + networkAddress);
        }
    }

    public override void OnLobbyClientEnter()
    {
        // The host (and single player, for the moment of its countdown) sees the lobby once it is in it.
        if (MainMenuManager.Live is { } menu && menu.currentPanelName != MainMenuManager.LobbyPanel && menu.StartType != Core.KorvoGameType.Single)
        {
            menu.OpenPanelByName(MainMenuManager.LobbyPanel);
        }
    }

    public override void OnLobbyClientDisconnect(NetworkConnection conn) => MainMenuManager.Live?.OpenPreviousPanel();

    public override void OnClientError(NetworkConnection conn, int errorCode)
    {
        MainMenuManager.Live?.OpenPreviousPanel();
        CurrentWorld.Log.Info("Cient error : " + errorCode.ToString(CultureInfo.InvariantCulture));
        NetworkClient client = network.client;
        if (!client.isLocalClient && client.wasConnected)
        {
            // A connection that worked and then went (an outage on the way, a host that died) is told as such, with
            // the way back; the menu shows it once the level has been left.
            string reason = DisconnectText.ForClient(client.lastDisconnectReason, conn.lastError, client.refusalReason);
            CurrentWorld.Log.Warning("Connection lost: " + reason);
            _lostNotice = "Connection lost\n" + reason;
            ShowLostNotice();
            return;
        }
        string refusal = client.refusalReason;
        if (refusal.Length > 0)
        {
            CurrentWorld.Log.Warning("The host refused the connection: " + refusal);
        }
        Tell(refusal.Length > 0 ? "Unable to connect\n" + refusal : "Unable to connect");
    }

    /// <summary>The host says which player dropped and why, in its log and on its display.</summary>
    public override void OnServerDisconnect(NetworkConnection conn)
    {
        if (conn != network.server.localConnection)
        {
            string line = PlayerNameOf(conn) + " dropped: " + DisconnectText.ForHost(conn.lastError);
            CurrentWorld.Log.Info("Player " + line);
            CurrentWorld.FindObjectOfType<GUIKillBadgeManager>()?.PushText(line);
        }
        base.OnServerDisconnect(conn);
    }

    /// <summary>Joins again the way the last join went (by address, or through the room, whose password is asked again).</summary>
    public void Rejoin()
    {
        CurrentWorld.Log.Info("Rejoin");
        MatchSelect(_lastJoined);
        JoinGame();
    }

    public override void OnClientSceneChanged(NetworkConnection conn)
    {
        RegisterNewTemplates();
        base.OnClientSceneChanged(conn);
    }

    public override void OnLobbyClientSceneChanged(NetworkConnection conn)
    {
        if (CurrentWorld.Scenes.activeScene.name == lobbyScene)
        {
            MainMenuManager.Live?.OpenPanelByName(MainMenuManager.HomePanel);
        }
    }

    /// <summary>Lobby players left over from an earlier game are removed before a new one starts.</summary>
    public override NetworkClient? StartHost()
    {
        if (!isNetworkActive)
        {
            ForgetLobbyPlayers();
        }
        connectionAdmission = Admit;
        AnimationSystem.Of(CurrentWorld).culling = false;
        return base.StartHost();
    }

    /// <summary>
    /// The host's door: a kicked player stays out, and an internet room with a password lets in only players who
    /// bring a ticket the service signed for it (so the password cannot be skipped by dialling the host directly).
    /// </summary>
    private string? Admit(string address, string ticket)
    {
        if (_banned.Contains(address))
        {
            return "You were removed from this match";
        }
        return _tickets?.Check(ticket, DateTimeOffset.UtcNow);
    }

    public override NetworkClient? StartClient()
    {
        if (!isNetworkActive)
        {
            ForgetLobbyPlayers();
        }
        // A pure client decides nothing by its copies' poses: far characters' limbs may stand still.
        AnimationSystem.Of(CurrentWorld).culling = true;
        return base.StartClient();
    }

    // Matchmaking answers.

    private void OnMatchCreate(bool success, string extendedInfo, MatchInfo? match)
    {
        ShowProcessing(false);
        Log log = CurrentWorld.Log;
        log.Info("On Match created!! " + success);
        if (!success || match == null)
        {
            log.Warning("The room could not be created: " + extendedInfo);
            Tell(Localisation.GetString("RoomNotCreated") + "\n" + extendedInfo);
            MainMenuManager.Live?.OpenPreviousPanel();
            return;
        }
        currentMatchID = match.NetworkId;
        _tickets = HostPassword.Length > 0 && match.TicketKey.Length > 0 ? new JoinTicketCheck(match.NetworkId, match.TicketKey) : null;
        if (StartHost() == null)
        {
            Tell(string.Format(CultureInfo.InvariantCulture, Localisation.GetString("HostFailed"), networkPort));
            _matchMaker?.DestroyMatch(match.NetworkId, OnDestroyMatch);
            MainMenuManager.Live?.OpenPreviousPanel();
        }
    }

    private void OnMatchList(bool success, string extendedInfo, IReadOnlyList<MatchDescription>? matches)
    {
        ShowProcessing(false);
        MatchListResponse = matches?.ToList();
        MatchListFailed = !success || matches == null;
        Log log = CurrentWorld.Log;
        if (!success || matches == null)
        {
            log.Error("Couldn't connect to match maker");
        }
        else if (matches.Count == 0)
        {
            log.Info("No matches in requested room!");
        }
        else
        {
            log.Info("Server lists ");
        }
    }

    private void OnMatchJoined(bool success, string extendedInfo, MatchInfo? room)
    {
        ShowProcessing(false);
        Log log = CurrentWorld.Log;
        log.Info("Connecting success " + success + " " + extendedInfo + " " + room);
        if (success && room != null)
        {
            networkAddress = room.Address;
            networkPort = room.Port;
            connectTicket = room.Ticket;
            if (StartClient() == null)
            {
                ConnectionFailed();
                return;
            }
            log.Info("Connected!");
            return;
        }
        // The service's refusal ("Wrong password", "The room is full", ...) is meant for the player: without it a
        // mistyped password looks the same as a host that is down.
        Tell(string.IsNullOrWhiteSpace(extendedInfo) ? "Unable to connect" : "Unable to connect\n" + extendedInfo);
        MainMenuManager.Live?.OpenPreviousPanel();
    }

    private void OnDestroyMatch(bool success, string extendedInfo)
    {
        CurrentWorld.Log.Info("On Destroy match");
        StopMatchMaker();
        StopHost();
    }

    // Messages from the server.

    private void OnKicked(NetworkMessage message)
    {
        CurrentWorld.Log.Info("Kicked by Server");
        StopClient();
        MainMenuManager.Live?.OpenPreviousPanel();
        Tell("Kicked by Server");
    }

    private void OnBegin(NetworkMessage message)
    {
        CurrentWorld.Log.Info("Game is begin..");
        SendMessage("OnGameIsBegin");
    }

    // The round's start.

    private IEnumerator ServerCountdownCoroutine()
    {
        startingServer = true;
        float remainingTime = CountdownSeconds;
        int floorTime = (int)MathF.Floor(remainingTime);
        while (remainingTime > 0f)
        {
            yield return null;
            remainingTime -= CurrentWorld.Time.deltaTime;
            int newFloorTime = (int)MathF.Floor(remainingTime);
            if (newFloorTime != floorTime)
            {
                floorTime = newFloorTime;
                foreach (PlayerLobby player in LobbyPlayers())
                {
                    player.RpcUpdateCountdown(floorTime);
                }
            }
        }
        foreach (PlayerLobby player in LobbyPlayers())
        {
            player.RpcUpdateCountdown(0);
            if (player.connectionToClient is { } conn)
            {
                Begin(conn);
            }
        }

        // The host's own client takes its message in the next network pass: it hears "begin" (and shows the loading
        // screen) before the scene changes, as every other client does, so the screen is hidden again when it loads.
        yield return null;
        startingServer = false;
        ShowProcessing(false);
        ServerChangeScene(playScene);
    }

    private IEnumerator CloseKickedConnection(NetworkConnection conn)
    {
        yield return new WaitForSecondsRealtime(KickGraceSeconds);
        if (conn.isConnected)
        {
            conn.Disconnect();
        }
    }

    // Helpers.

    /// <summary>A room's size counts the host as well as the connections it accepts.</summary>
    private int RoomSize => Math.Max(2, maxConnections + 1);

    private IEnumerable<PlayerLobby> LobbyPlayers()
    {
        foreach (NetworkLobbyPlayer? player in lobbySlots.ToArray())
        {
            if (player.IsAlive() && player is PlayerLobby lobbyPlayer)
            {
                yield return lobbyPlayer;
            }
        }
    }

    private void UpdateAllLobbyPlayers()
    {
        foreach (PlayerLobby player in LobbyPlayers())
        {
            if (player.isServer)
            {
                player.RpcUpdatePlayerLobby();
            }
        }
    }

    private void ReportRoomSize()
    {
        if (isMatchMaking && _matchMaker != null && _matchMaker.HostedMatches.Contains(currentMatchID))
        {
            int players = network.server.connections.Count(c => c.isConnected);
            _matchMaker.Heartbeat(currentMatchID, Math.Clamp(players, 0, RoomSize));
        }
    }

    /// <summary>Templates added to <c>spawnPrefabs</c> after the start (a scene's own managers) are registered too.</summary>
    private void RegisterNewTemplates()
    {
        NetworkSystem net = network;
        foreach (GameObject template in spawnPrefabs)
        {
            if (template != null && template.GetComponent<NetworkIdentity>() is { } identity && net.FindTemplate(identity.templateId) != template)
            {
                net.RegisterTemplate(template);
            }
        }
    }

    private void ForgetLobbyPlayers()
    {
        foreach (PlayerLobby player in CurrentWorld.FindObjectsOfType<PlayerLobby>())
        {
            Destroy(player.gameObject);
        }
        Array.Clear(lobbySlots);
    }

    private bool IsServer(string what)
    {
        if (network.server.active)
        {
            return true;
        }
        CurrentWorld.Log.Warning($"Cannot {what}: this device is not the server");
        return false;
    }

    private void ShowLostNotice()
    {
        if (_lostNotice == null || Popup.Pop is not { PopupObject: not null } pop || !MainMenuManager.Live.IsAlive())
        {
            return;
        }
        pop.Asking(_lostNotice, Rejoin, null, "Rejoin");
        _lostNotice = null;
    }

    private string PlayerNameOf(NetworkConnection conn)
    {
        foreach (PlayerLobby player in LobbyPlayers())
        {
            if (player.connectionToClient == conn && player.playerName.Length > 0)
            {
                return player.playerName;
            }
        }
        string? name = CurrentWorld.FindObjectOfType<PlayersManager>()?.GetPlayerData(conn.connectionId).Name;
        return string.IsNullOrEmpty(name) ? "Player " + conn.connectionId.ToString(CultureInfo.InvariantCulture) : name;
    }

    private void ConnectionFailed()
    {
        MainMenuManager.Live?.OpenPreviousPanel();
        Tell("Unable to connect");
    }

    private static void ShowProcessing(bool shown)
    {
        if (Korvo.Hud is { } hud && hud.IsAlive())
        {
            hud.ShowProcessing(shown);
        }
    }

    /// <summary>Tells the player something went wrong, in the question popup when the scene has one.</summary>
    private static void Tell(string message) => Popup.Pop?.Asking(message, null, null);
}
