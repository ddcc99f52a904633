using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Discovery;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Net;

/// <summary>
/// The scene component that starts and stops networking and receives its events. Start a host (a server with
/// this device's own client) or a client; subclasses override the <c>On…</c> callbacks, calling the base where
/// they want its default. Settings come from the scene.
/// </summary>
public class NetworkManager : Behaviour
{
    private readonly List<GameObject> _spawnPrefabs = new();

    [NonSerialized]
    private NetworkDiscovery? _discovery;

    /// <summary>Address a client connects to.</summary>
    public string networkAddress { get; set; } = "localhost";

    public int networkPort { get; set; } = 7777;

    /// <summary>Local address the host listens on ("0.0.0.0": every interface).</summary>
    public string serverBindAddress { get; set; } = "0.0.0.0";

    /// <summary>Remote connections the host accepts.</summary>
    public int maxConnections { get; set; } = 4;

    /// <summary>The room's name (shown by discovery and the room list).</summary>
    public string matchName { get; set; } = "default";

    public uint matchSize { get; set; } = 4;

    /// <summary>Template of the object each connection gets as its player.</summary>
    public GameObject? playerPrefab { get; set; }

    /// <summary>When set, a client asks for a player once it has loaded the scene.</summary>
    public bool autoCreatePlayer { get; set; } = true;

    /// <summary>Other templates the server may spawn; registered on every peer when it starts.</summary>
    public List<GameObject> spawnPrefabs => _spawnPrefabs;

    /// <summary>Scene the host changes to when it starts ("" stays in the current one).</summary>
    public string onlineScene { get; set; } = string.Empty;

    /// <summary>Scene loaded when networking stops ("" stays).</summary>
    public string offlineScene { get; set; } = string.Empty;

    /// <summary>Keeps the manager's object across scene changes.</summary>
    public bool dontDestroyOnLoad { get; set; } = true;

    /// <summary>When set, the host answers local-network discovery on <see cref="discoveryPort"/>.</summary>
    public bool useDiscovery { get; set; }

    public int discoveryPort { get; set; } = NetworkDiscovery.DefaultPort;

    /// <summary>The discovery responder while the host answers (its port is set when <see cref="discoveryPort"/> is 0).</summary>
    public NetworkDiscovery? discovery => _discovery;

    /// <summary>Caps and rates applied to what peers send.</summary>
    public NetworkLimits limits { get; set; } = new();

    /// <summary>
    /// On a host: decides which connect requests may join (a ban list, a join ticket); null lets in whatever the
    /// connection limits let in. Read when the host starts.
    /// </summary>
    public Korvo.Engine.Net.Transport.ConnectionAdmission? connectionAdmission { get; set; }

    /// <summary>On a client: the join ticket presented to the host with the next <see cref="StartClient"/> ("" for none).</summary>
    public string connectTicket { get; set; } = string.Empty;

    /// <summary>Makes the transport for each start; UDP when not set (tests give the in-memory one).</summary>
    public Func<ITransport>? transportFactory { get; set; }

    public NetworkSystem network => NetworkSystem.Of(world ?? throw new InvalidOperationException("The network manager is not in a world."));

    /// <summary>The running client (the host's own on a host), or null.</summary>
    public NetworkClient? client => network.client.active ? network.client : null;

    public bool isNetworkActive => network.server.active || network.client.active;

    /// <summary>On the server: how many players all connections have.</summary>
    public int numPlayers
    {
        get
        {
            int count = 0;
            foreach (NetworkConnection conn in network.server.connections)
            {
                foreach (PlayerController controller in conn.playerControllers)
                {
                    if (controller.IsValid)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }

    public string networkSceneName => network.server.active ? network.server.networkSceneName : network.client.networkSceneName;

    /// <summary>The network manager of a world, or null.</summary>
    public static NetworkManager? Of(World world) => world.Services.Get<NetworkSystem>()?.manager;

    /// <summary>Starts the server and this device's own client.</summary>
    public virtual NetworkClient? StartHost()
    {
        NetworkSystem net = network;
        if (net.server.active || net.client.active)
        {
            world!.Log.Warning("StartHost: networking is already running");
            return null;
        }

        net.manager = this;
        RegisterTemplates(net);
        NetworkLimits serverLimits = limits.Clone();
        serverLimits.MaxConnections = Math.Max(0, maxConnections);
        NetworkError error = net.server.Listen(CreateTransport(), networkPort, serverLimits);
        if (error != NetworkError.Ok)
        {
            world!.Log.Error($"StartServer listen failed: {error}");
            return null;
        }

        net.server.networkSceneName = world!.Scenes.activeScene.name;
        foreach (Scene scene in world.Scenes.loadedScenes)
        {
            NetworkServer.AssignSceneIds(scene);
        }

        OnStartServer();
        net.client.ConnectLocal();
        StartDiscovery();
        OnStartHost();
        OnStartClient(net.client);
        if (!string.IsNullOrEmpty(onlineScene) && onlineScene != world.Scenes.activeScene.name)
        {
            ServerChangeScene(onlineScene);
        }
        else
        {
            net.server.SpawnObjects();
        }

        return net.client;
    }

    /// <summary>Connects to the host at <see cref="networkAddress"/> and <see cref="networkPort"/>.</summary>
    public virtual NetworkClient? StartClient()
    {
        NetworkSystem net = network;
        if (net.server.active || net.client.active)
        {
            world!.Log.Warning("StartClient: networking is already running");
            return null;
        }

        net.manager = this;
        RegisterTemplates(net);
        NetworkError error = net.client.Connect(CreateTransport(), networkAddress, networkPort, limits.Clone(), connectTicket);
        if (error != NetworkError.Ok)
        {
            world!.Log.Error($"StartClient failed: {error}");
            return null;
        }

        OnStartClient(net.client);
        return net.client;
    }

    public virtual void StopHost()
    {
        NetworkSystem net = network;
        bool wasActive = isNetworkActive;
        OnStopHost();
        StopServerOnly();
        StopClientOnly();
        if (wasActive)
        {
            LoadOfflineScene();
        }
    }

    public void StopServer()
    {
        bool wasActive = network.server.active;
        StopServerOnly();
        if (wasActive)
        {
            LoadOfflineScene();
        }
    }

    public void StopClient()
    {
        bool wasActive = network.client.active;
        StopClientOnly();
        if (wasActive && !network.server.active)
        {
            LoadOfflineScene();
        }
    }

    /// <summary>Changes the server to a scene; clients follow and report when they have loaded it.</summary>
    public virtual void ServerChangeScene(string newSceneName)
    {
        if (string.IsNullOrEmpty(newSceneName))
        {
            world!.Log.Error("ServerChangeScene empty scene name");
            return;
        }

        if (!network.server.active)
        {
            world!.Log.Error("ServerChangeScene: the server is not running");
            return;
        }

        if (!network.server.ChangeScene(newSceneName))
        {
            world!.Log.Error($"ServerChangeScene: scene '{newSceneName}' could not be loaded");
        }
    }

    public bool IsClientConnected() => network.client.isConnected;

    // Server callbacks.

    public virtual void OnServerConnect(NetworkConnection conn)
    {
    }

    public virtual void OnServerDisconnect(NetworkConnection conn) => network.server.DestroyPlayersForConnection(conn);

    /// <summary>A client has loaded the scene: by default it now receives every object.</summary>
    public virtual void OnServerReady(NetworkConnection conn) => network.server.SetClientReady(conn);

    /// <summary>A client asks for a player: by default one made from <see cref="playerPrefab"/>.</summary>
    public virtual void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (playerPrefab == null)
        {
            world!.Log.Error("The PlayerPrefab is empty on the NetworkManager. Please setup a PlayerPrefab object.");
            return;
        }

        if (playerPrefab.GetComponent<NetworkIdentity>() == null)
        {
            world!.Log.Error("The PlayerPrefab does not have a NetworkIdentity. Please add a NetworkIdentity to the player prefab.");
            return;
        }

        if (conn.GetPlayerController(playerControllerId) is { IsValid: true })
        {
            world!.Log.Error("There is already a player at that playerControllerId for this connections.");
            return;
        }

        GameObject player = Instantiate(playerPrefab, Vector3.Zero, Quaternion.Identity);
        network.server.AddPlayerForConnection(conn, player, playerControllerId);
    }

    public virtual void OnServerRemovePlayer(NetworkConnection conn, PlayerController player)
    {
        if (player.gameObject.IsAlive())
        {
            network.server.Destroy(player.gameObject);
        }
    }

    public virtual void OnServerError(NetworkConnection conn, int errorCode)
    {
    }

    public virtual void OnServerSceneChanged(string sceneName)
    {
    }

    // Client callbacks.

    /// <summary>Connected: the host's own client gets ready and asks for a player; a remote one waits for the scene.</summary>
    public virtual void OnClientConnect(NetworkConnection conn)
    {
        NetworkClient net = network.client;
        if (net.isLocalClient)
        {
            net.Ready();
            if (autoCreatePlayer)
            {
                net.AddPlayer(0);
            }
        }
    }

    public virtual void OnClientDisconnect(NetworkConnection conn) => StopClient();

    public virtual void OnClientError(NetworkConnection conn, int errorCode)
    {
    }

    public virtual void OnClientNotReady(NetworkConnection conn)
    {
    }

    /// <summary>The client has loaded the server's scene: it reports ready and asks for a player if it has none.</summary>
    public virtual void OnClientSceneChanged(NetworkConnection conn)
    {
        NetworkClient net = network.client;
        net.Ready();
        if (!autoCreatePlayer)
        {
            return;
        }

        foreach (PlayerController player in net.localPlayers)
        {
            if (player.IsValid)
            {
                return;
            }
        }

        net.AddPlayer(0);
    }

    // Start and stop callbacks.

    public virtual void OnStartHost()
    {
    }

    public virtual void OnStartServer()
    {
    }

    public virtual void OnStartClient(NetworkClient client)
    {
    }

    public virtual void OnStopServer()
    {
    }

    public virtual void OnStopClient()
    {
    }

    public virtual void OnStopHost()
    {
    }

    protected override void Awake()
    {
        if (dontDestroyOnLoad)
        {
            DontDestroyOnLoad(gameObject);
        }

        NetworkSystem net = network;
        if (!net.manager.IsAlive())
        {
            net.manager = this;
        }
    }

    protected override void OnDestroy()
    {
        NetworkSystem? net = world?.Services.Get<NetworkSystem>();
        if (net != null && net.manager == this)
        {
            StopDiscovery();
            net.client.Shutdown();
            net.server.Shutdown();
            net.manager = null;
        }
    }

    internal void PollDiscovery() => _discovery?.Poll();

    internal void StopDiscovery()
    {
        _discovery?.Dispose();
        _discovery = null;
    }

    private void StopServerOnly()
    {
        NetworkSystem net = network;
        if (!net.server.active)
        {
            return;
        }

        OnStopServer();
        StopDiscovery();
        net.server.Shutdown();
    }

    private void StopClientOnly()
    {
        NetworkSystem net = network;
        if (!net.client.active)
        {
            return;
        }

        OnStopClient();
        net.client.Shutdown();
    }

    private void LoadOfflineScene()
    {
        if (!string.IsNullOrEmpty(offlineScene) && world!.Scenes.activeScene.name != offlineScene)
        {
            world.Scenes.LoadScene(offlineScene);
        }
    }

    private void StartDiscovery()
    {
        if (!useDiscovery)
        {
            return;
        }

        _discovery = new NetworkDiscovery(serverBindAddress);
        if (!_discovery.StartAsServer(discoveryPort, () => new DiscoveryAnswer(matchName, network.server.listenPort, numPlayers, maxConnections)))
        {
            world!.Log.Warning($"Local network discovery could not listen on port {discoveryPort}");
            _discovery.Dispose();
            _discovery = null;
        }
    }

    private ITransport CreateTransport() => transportFactory?.Invoke() ?? new UdpTransport(serverBindAddress);

    /// <summary>Registers the templates this manager spawns; a subclass adds its own and calls the base.</summary>
    protected virtual void RegisterTemplates(NetworkSystem net)
    {
        if (playerPrefab != null)
        {
            net.RegisterTemplate(playerPrefab);
        }

        foreach (GameObject template in _spawnPrefabs)
        {
            if (template != null)
            {
                net.RegisterTemplate(template);
            }
        }
    }
}
