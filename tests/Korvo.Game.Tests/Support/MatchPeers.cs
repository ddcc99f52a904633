using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// A round over the in-memory network: a host and clients on one manual clock. Each connection's player
/// object is a <see cref="PlayerConnector"/>; the host creates the round when its server starts. Every world has
/// a kill feed and a recording heads-up display with a kill popup. Players are named "Ana" (the host), "Bo",
/// "Cy", … and their characters stand 20 units apart along +X.
/// </summary>
internal sealed class MatchPeers : PeerWorlds
{
    public static readonly string[] Names = { "Ana", "Bo", "Cy", "Di" };

    private readonly Action<NetworkGameplayManager> _setupRound;

    public MatchPeers(Action<NetworkGameplayManager>? setupRound = null, float frame = 1f / 60f)
        : base(frame, maxFrames: 2000)
    {
        _setupRound = setupRound ?? (_ => { });
        Host = MakeWorld("host", HostAddress, Names[0]);
    }

    public static KorvoRegistry Registry(World world) => world.Services.Get<KorvoRegistry>()!;

    public static NetworkGameplayManager Round(World world) => Registry(world).NetworkGameplay!;

    public static RecordingHud Hud(World world) => (RecordingHud)Registry(world).Hud!;

    public static GUIKillBadgeManager Feed(World world) => world.FindObjectOfType<GUIKillBadgeManager>()!;

    /// <summary>The character this device plays, once the server has created it.</summary>
    public static HumanCharacter? Mine(World world) => LocalPlayer<HumanCharacter>(world);

    /// <summary>Starts the host and waits for its character.</summary>
    public void StartHost(bool waitForCharacter = true)
    {
        StartHostNetwork();
        if (waitForCharacter)
        {
            StepUntil(() => Mine(Host) != null);
            Adopt(Host);
        }
    }

    public World AddClient(bool waitForCharacter = true)
    {
        World client = NewClient((name, address) => MakeWorld(name, address, Names[Clients.Count + 1]));
        StartClientNetwork(client);
        if (waitForCharacter)
        {
            StepUntil(() => Mine(client) != null);
            Step(3);
            Adopt(client);
        }

        return client;
    }

    /// <summary>The player manager's part: the device learns which character it plays.</summary>
    public static void Adopt(World world)
    {
        using (world.Enter())
        {
            Korvo.playerManager!.PlayingCharacter = Mine(world);
        }
    }

    private World MakeWorld(string name, string address, string userName)
    {
        var world = new World(name, Clock);
        using (world.Enter())
        {
            var managers = new GameObject("GameManager");
            managers.SetActive(false);
            GameManager game = managers.AddComponent<GameManager>();
            game.BotNumber = 0;
            managers.AddComponent<PlayerManager>();
            managers.AddComponent<RecordingHud>().KillFeed = Popup();
            Manager manager = managers.AddComponent<Manager>();

            // The game's network manager comes after this test one, which stays the scene's manager.
            managers.AddComponent<MatchGameNetwork>();
            manager.playerPrefab = MatchTemplates.Connector;
            manager.spawnPrefabs.Add(MatchTemplates.Character);
            manager.spawnPrefabs.Add(MatchTemplates.Round);
            manager.spawnPrefabs.Add(MatchTemplates.Airplane);
            UseMemoryNetwork(manager, address);
            manager.setupRound = _setupRound;
            managers.AddComponent<KorvoManager>();
            GamePreferences.Store.SetString(GameManager.UserNameKey, userName);
            managers.SetActive(true);
            Feed();
        }

        return world;
    }

    private static KillFeedPopup Popup()
    {
        var popup = new GameObject("KillPopup").AddComponent<KillFeedPopup>();
        popup.Frame = new GameObject("KillFrame");
        popup.Frame.SetActive(false);
        return popup;
    }

    private static void Feed()
    {
        GUIKillBadgeManager feed = new GameObject("KillFeed").AddComponent<GUIKillBadgeManager>();
        feed.killBadge = MatchTemplates.Badge;
    }

    /// <summary>Creates the round when the server starts, before any player connects.</summary>
    private sealed class Manager : NetworkManager
    {
        public Action<NetworkGameplayManager> setupRound = _ => { };

        public override void OnStartServer()
        {
            GameObject round = Instantiate(MatchTemplates.Round, Vector3.Zero, Quaternion.Identity);
            setupRound(round.GetComponent<NetworkGameplayManager>()!);
            network.server.Spawn(round);
        }
    }
}

/// <summary>The network manager's spawn request: a character per connection, 20 units apart.</summary>
internal sealed class MatchGameNetwork : GameNetwork
{
    public readonly List<string> Requests = new();

    public override GameObject? RequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex,
        string characterkey, byte team, int spawnpoint, NetworkConnection conn)
    {
        Requests.Add($"{connectid} {usename} {team}");
        GameObject player = Instantiate(MatchTemplates.Character, new Vector3(20f * connectid, 0f, 0f), Quaternion.Identity);
        HumanCharacter character = player.GetComponent<HumanCharacter>()!;
        character.NetID = connectid;
        character.UserName = usename;
        character.Team = team;
        NetworkSystem.Of(CurrentWorld).server.ReplacePlayerForConnection(conn, player, 0);
        return player;
    }
}

/// <summary>The heads-up display with the round's two panels; the panels it was asked to open, in order.</summary>
internal sealed class RecordingHud : PlayerHUDCanvas
{
    public readonly List<string> Opened = new();

    protected override void Awake()
    {
        foreach (string name in new[] { NetworkGameplayManager.WinPanel, NetworkGameplayManager.LosePanel })
        {
            var panel = new GameObject(name);
            panel.transform.SetParent(transform, worldPositionStays: false);
            panel.SetActive(false);
        }
    }

    /// <summary>Receiver of "OpenPanelByName" (found before the panel manager's own).</summary>
    public new void OpenPanelByName(string name)
    {
        Opened.Add(name);
        transform.Find(name)?.gameObject.SetActive(true);
    }
}

internal static class MatchTemplates
{
    public static GameObject Connector { get; } = Make("TestConnector", t => t.AddComponent<PlayerConnector>());

    public static GameObject Character { get; } = Make("TestHumanCharacter", t =>
    {
        t.tag = NetworkGameplayManager.PlayerTag;
        t.AddComponent<HumanCharacter>().DestroyOnDead = true;
        t.AddComponent<CharacterDriver>();
    });

    /// <summary>An airplane with four seats.</summary>
    public static GameObject Airplane { get; } = Make("TestAirplane", t =>
    {
        t.AddComponent<Airplane>();
        for (int i = 0; i < 4; i++)
        {
            GameObject seat = GameObject.CreateTemplate("Seat" + i);
            seat.transform.SetParent(t.transform, worldPositionStays: false);
            seat.AddComponent<Seat>();
        }
    });

    public static GameObject Round { get; } = Make("TestRound", t =>
    {
        NetworkGameplayManager round = t.AddComponent<NetworkGameplayManager>();
        t.AddComponent<PlayersManager>();
        t.AddComponent<ScoreManager>();
        t.AddComponent<ChatLog>();
        round.SafeArea = GameObject.CreateTemplate("SafeMarker");
        round.SafeArea.transform.localScale = new Vector3(1f, 40f, 1f);
        round.DeadArea = GameObject.CreateTemplate("BoundaryMarker");
    });

    public static GameObject Badge { get; } = MakeBadge();

    private static GameObject Make(string name, Action<GameObject> build)
    {
        GameObject template = GameObject.CreateTemplate(name);
        template.AddComponent<NetworkIdentity>();
        build(template);
        return template;
    }

    private static GameObject MakeBadge()
    {
        GameObject badge = GameObject.CreateTemplate("Badge");
        badge.AddComponent<Engine.UI.RectTransform>().sizeDelta = new Vector2(300f, 24f);
        badge.AddComponent<Engine.UI.Text>();
        badge.AddComponent<GUIKillBadge>();
        return badge;
    }
}
