/*
 * Runs a host and any number of clients of the real lobby code in one process, with scenes and
 * templates built by hand. The constructor makes the host world; HostLan starts its match, and
 * Join adds a client, dials and waits until it is in the lobby. MakeWorld prepares each world in a
 * fixed order: preferences, scenes, transport, then launch options. The static templates are
 * shared by all worlds, while each world has its own preference store and its own network manager.
 * The static helpers look up live objects in a given world, so tests need not hold on to menus or
 * players that a scene change replaces.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Network;

/// <summary>
/// A host and clients of the game's network manager in one process, each its own world with a small lobby
/// scene (a menu with "Home" and "Lobby" pages, popups and a processing indicator) and a tiny play scene
/// "arena". Frames are a sixtieth of a second on one manual clock; the in-memory network by default, real UDP
/// on 127.0.0.1 when asked.
/// </summary>
internal sealed class LobbyRig : PeerWorlds
{
    public const string LobbyScene = "lobby";
    public const string PlayScene = "arena";

    /// <summary>
    /// Static fields are initialised from top to bottom, and the lobby player template takes this
    /// row as its rowTemplate, so the row must stay above it.
    /// </summary>
    public static readonly GameObject RowTemplate = BuildRowTemplate();
    public static readonly GameObject LobbyPlayerTemplate = BuildLobbyPlayerTemplate();
    public static readonly GameObject ConnectorTemplate = Template<TestConnector>("TestConnector");
    public static readonly GameObject GameplayTemplate = BuildGameplayTemplate();
    public static readonly GameObject CharacterTemplate = BuildCharacterTemplate();

    private readonly bool _udp;

    public LobbyRig(bool udp = false, string? matchmakerUrl = null, GameLaunch? hostLaunch = null)
        : base(maxFrames: 900, logLines: 80)
    {
        // The transport choice and the matchmaker address must be set before MakeWorld, which
        // reads both while it builds the host.
        _udp = udp;
        MatchmakerUrl = matchmakerUrl;
        Host = MakeWorld("host", HostAddress, "Ana", hostLaunch);
    }

    /// <summary>
    /// Null leaves the matchmaker address of each network manager as it is.
    /// </summary>
    public string? MatchmakerUrl { get; }

    /// <summary>Wall-clock pause per frame, for real sockets and real HTTP answers.</summary>
    public int SleepMilliseconds { get; set; }

    public static GameNetwork NetworkOf(World world) => world.FindObjectOfType<GameNetwork>()!;

    /// <summary>
    /// Null while the world has no live menu, for example during play; callers use this to wait for
    /// the return to the lobby scene.
    /// </summary>
    public static MainMenuManager? MenuOf(World world) => In(world, () => MainMenuManager.Live);

    public static Popup PopupOf(World world) => In(world, () => Popup.Pop!);

    /// <param name="launch">A command-line start the menu applies when it first starts (after the transport is set).</param>
    public World MakeWorld(string name, string address, string userName, GameLaunch? launch = null)
    {
        var world = new World(name, Clock);
        var store = new MemoryPreferenceStore();
        // The name is stored before the lobby scene is loaded, so it is already there when the
        // scene's components start.
        store.SetString(GameManager.UserNameKey, userName);
        world.Services.Set<IPreferenceStore>(store);
        world.Scenes.Register(LobbyScene, BuildLobbyScene);
        world.Scenes.Register(PlayScene, _ => new GameObject("Ground"));
        world.Scenes.LoadScene(LobbyScene);
        // One frame with the scene loaded comes before NetworkOf, which expects the network
        // manager to exist.
        world.Step(Frame);
        GameNetwork network = NetworkOf(world);
        if (_udp)
        {
            network.serverBindAddress = "127.0.0.1";
            network.networkAddress = "127.0.0.1";
            // Port 0 lets the system pick a free port for the host. Clients copy the port the host
            // is really listening on, so over UDP the host must be listening before a client world
            // is made, unless the test sets the client's port itself.
            network.networkPort = name == "host" ? 0 : Net(Host).server.listenPort;
            network.transportFactory = () => new UdpTransport("127.0.0.1");
        }
        else
        {
            UseMemoryNetwork(network, address);
        }
        if (MatchmakerUrl != null)
        {
            network.matchmakerUrl = MatchmakerUrl;
        }
        if (launch != null)
        {
            // Set after the transport and before the next frame, so a start from the command line
            // already finds the right network.
            world.Services.Set(launch);
        }
        world.Step(Frame);
        return world;
    }

    /// <summary>
    /// Makes the client's world but does not connect it; tests that expect a refusal dial by
    /// themselves, because Join would wait for a lobby that is never reached.
    /// </summary>
    public World AddClient(string userName, GameLaunch? launch = null) =>
        NewClient((name, address) => MakeWorld(name, address, userName, launch));

    /// <summary>A client joins by address and waits until it sits in the lobby with its own lobby player.</summary>
    public World Join(string userName)
    {
        World client = AddClient(userName);
        In(client, () => NetworkOf(client).JoinGame());
        // Three things arrive separately: the lobby player, its name and the lobby page. Waiting
        // for all of them lets tests read names and menus straight away.
        StepUntil(() => LocalLobbyPlayer(client) is { } p && p.playerName.Length > 0 && MenuOf(client)?.currentPanelName == MainMenuManager.LobbyPanel);
        return client;
    }

    /// <summary>
    /// Hosts through the menu, as a player would, with the arena as the scene to start. Returns
    /// when the host's own lobby player has a name and is ready, which needs no GetReady call,
    /// unlike for a client.
    /// </summary>
    public void HostLan()
    {
        In(Host, () =>
        {
            MainMenuManager.Live!.SceneStart = PlayScene;
            MainMenuManager.Live.HostGame();
        });
        StepUntil(() => LocalLobbyPlayer(Host) is { readyToBegin: true } p && p.playerName.Length > 0);
    }

    /// <summary>
    /// The local player list can hold destroyed objects, or game players without a PlayerLobby;
    /// both become null here and are passed over. The result is null when no lobby player is left.
    /// </summary>
    public static PlayerLobby? LocalLobbyPlayer(World world) =>
        Net(world).client.localPlayers.Select(p => p.gameObject.IsAlive() ? p.gameObject.GetComponent<PlayerLobby>() : null).FirstOrDefault(p => p != null);

    /// <summary>
    /// OfType drops empty slots and the alive check drops destroyed players. The query is lazy, so
    /// each enumeration sees the slots as they are at that moment.
    /// </summary>
    public static IEnumerable<PlayerLobby> LobbyPlayers(World world) =>
        NetworkOf(world).lobbySlots.OfType<PlayerLobby>().Where(p => p.IsAlive());

    protected override void BeforeFrame()
    {
        // The manual clock runs ahead of real time, so sockets and HTTP calls need a real pause to
        // get their answers in. At 1 ms a frame, a wait of 3000 frames gives them about 3 s or
        // more.
        if (SleepMilliseconds > 0)
        {
            System.Threading.Thread.Sleep(SleepMilliseconds);
        }
    }

    /// <summary>
    /// Counts whole log lines equal to the text, so a test can tell a message logged once from one
    /// that is repeated.
    /// </summary>
    public static int Count(World world, string line) => world.Log.Lines.Count(l => l.Text == line);

    /// <summary>The lobby scene: the persistent network manager (made once), a two-page menu with the lobby panel, popups and a HUD.</summary>
    private static void BuildLobbyScene(World world)
    {
        // The lobby is also the offline scene, so this builder runs again when a world returns to
        // it. The network manager outlives the scene, and a second one would compete with it.
        if (world.FindObjectOfType<GameNetwork>() == null)
        {
            var managers = new GameObject("GameManager");
            // The object is inactive while its components are added and filled in, and is switched
            // on at the end, so nothing starts half configured. The menu below is built the same
            // way.
            managers.SetActive(false);
            managers.AddComponent<GameManager>();
            GameNetwork network = managers.AddComponent<GameNetwork>();
            network.lobbyScene = LobbyScene;
            network.offlineScene = LobbyScene;
            network.maxPlayers = 4;
            network.maxConnections = 3;
            network.networkPort = 7777;
            network.lobbyPlayerPrefab = LobbyPlayerTemplate.GetComponent<PlayerLobby>();
            network.gamePlayerPrefab = ConnectorTemplate;
            network.NetworkGamePlay = GameplayTemplate;
            network.spawnPrefabs.Add(GameplayTemplate);
            network.spawnPrefabs.Add(CharacterTemplate);
            managers.AddComponent<LevelManager>();
            managers.SetActive(true);
        }

        var root = new GameObject("Menu");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        MainMenuManager menu = root.AddComponent<MainMenuManager>();
        PanelInstance home = Page(root, MainMenuManager.HomePanel);
        PanelInstance lobbyPage = Page(root, MainMenuManager.LobbyPanel);
        GameLobby lobby = lobbyPage.gameObject.AddComponent<GameLobby>();
        GameObject list = lobbyPage.gameObject.CreateChild("List");
        RectTransform listRect = list.AddComponent<RectTransform>();
        listRect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(600f, 0f));
        lobby.playerListContentTransform = listRect;
        menu.Pages.AddRange(new[] { home, lobbyPage });
        menu.Home = home.gameObject;

        GameObject popups = root.CreateChild("Popups");
        Popup service = popups.AddComponent<Popup>();
        GameObject question = popups.CreateChild("Question");
        service.PopupObject = question.AddComponent<PopUpInfo>();
        service.PopupObject.ContentText = question.CreateChild("Text").AddComponent<Text>();
        service.PopupObject.OkLabel = question.CreateChild("Ok").AddComponent<Text>();
        // The starting label; the lost-connection popup replaces it with "Rejoin", which the
        // dropped player test reads.
        service.PopupObject.OkLabel.text = "Ok";
        GameObject password = popups.CreateChild("Password");
        service.PopupPasswordObject = password.AddComponent<PopUpPassword>();
        root.SetActive(true);

        var hudRoot = new GameObject("Hud");
        hudRoot.AddComponent<Canvas>();
        PlayerHUDCanvas hud = hudRoot.AddComponent<PlayerHUDCanvas>();
        hud.ProcessPopup = hudRoot.CreateChild("Processing");
        // Hidden at first, so that activeSelf tells whether a request is being processed.
        hud.ProcessPopup.SetActive(false);

        new GameObject("Registry").AddComponent<KorvoManager>();
    }

    private static PanelInstance Page(GameObject root, string name)
    {
        GameObject page = root.CreateChild(name);
        page.AddComponent<RectTransform>().Stretch();
        return page.AddComponent<PanelInstance>();
    }

    /// <summary>
    /// Builds a network prefab with the identity added ahead of the behaviour.
    /// </summary>
    private static GameObject Template<T>(string name) where T : NetworkBehaviour, new()
    {
        GameObject template = GameObject.CreateTemplate(name);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<T>();
        return template;
    }

    private static GameObject BuildRowTemplate()
    {
        GameObject row = GameObject.CreateTemplate("Row");
        row.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 40f));
        PlayerLobbyRow widgets = row.AddComponent<PlayerLobbyRow>();
        widgets.Name = row.CreateChild("Name").AddComponent<Text>();
        widgets.Status = row.CreateChild("Status").AddComponent<Text>();
        GameObject remove = row.CreateChild("Remove");
        remove.AddComponent<Image>();
        widgets.RemoveButton = remove.AddComponent<Button>();
        return row;
    }

    private static GameObject BuildLobbyPlayerTemplate()
    {
        GameObject template = GameObject.CreateTemplate("TestPlayerLobby");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<PlayerLobby>().rowTemplate = RowTemplate;
        return template;
    }

    private static GameObject BuildGameplayTemplate()
    {
        GameObject template = GameObject.CreateTemplate("TestGameplay");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<NetworkGameplayManager>();
        // TestGameplay looks up the NetworkGameplayManager on its own object when it wakes, so
        // both must sit on this template, with the manager added first.
        template.AddComponent<TestGameplay>();
        return template;
    }

    private static GameObject BuildCharacterTemplate()
    {
        GameObject template = GameObject.CreateTemplate("TestCharacter");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<CharacterSystem>();
        return template;
    }
}
