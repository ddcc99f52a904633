using Korvo.Content.Art.Icons;
using Korvo.Content.Levels;
using Korvo.Content.Match;
using Korvo.Content.Templates.Vehicles;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Network;
using Korvo.Game.Save;

namespace Korvo.Content.Scenes;

/// <summary>
/// The "GameManager" object that lives for the whole run: the game manager, the network game manager with the
/// level manager beside it (it answers the network manager's "OnGameIsBegin"), the character manager, and the
/// loading screen. Made by the first scene that needs it; later loads of that scene find it and leave it be.
/// </summary>
public static class PersistentManagers
{
    public const string ObjectName = "GameManager";

    /// <summary>Computer players each level holds: the island a full battle-royale field, the town a smaller one.</summary>
    public const int MarrowfenBots = 99;
    public const int StonecrossBots = 30;
    public const int DefaultPort = 7777;
    public const string DefaultUserName = "Survivor";

    // Templates are shared by every world of the process, like the content's other templates.
    private static readonly System.Lazy<GameObject> Connector = new(RoundTemplate.Connector);
    private static readonly System.Lazy<GameObject> Round = new(() => RoundTemplate.Marrowfen(VehicleTemplates.Airplane));

    /// <summary>The game's network manager of the run, if the first menu has made it.</summary>
    public static GameNetwork? Find(World world)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        foreach (GameNetwork existing in world.FindObjectsOfType<GameNetwork>(includeInactive: true))
        {
            if (existing.IsAlive())
            {
                return existing;
            }
        }

        return null;
    }

    public static GameNetwork Ensure(World world)
    {
        if (Find(world) is { } existing)
        {
            return existing;
        }

        // A first run starts with a name, so the lobby and the other players have something to show.
        IPreferenceStore store = GamePreferences.Store;
        if (!store.HasKey(GameManager.UserNameKey))
        {
            store.SetString(GameManager.UserNameKey, DefaultUserName);
        }

        var root = new GameObject(ObjectName);
        root.SetActive(false);
        root.AddComponent<GameManager>();
        GameNetwork network = root.AddComponent<GameNetwork>();
        network.lobbyScene = MainMenuScene.Name;
        network.offlineScene = MainMenuScene.Name;
        network.networkPort = DefaultPort;
        network.maxConnections = 7;
        network.maxPlayers = 8;
        network.maxPlayersPerConnection = 1;
        network.matchName = "Korvo room";
        network.autoCreatePlayer = true;
        network.lobbyPlayerPrefab = LobbyTemplates.LobbyPlayer.GetComponent<PlayerLobby>();
        network.gamePlayerPrefab = Connector.Value;
        network.NetworkGamePlay = Round.Value;
        network.spawnPrefabs.Add(Round.Value);

        LevelManager levels = root.AddComponent<LevelManager>();
        levels.LevelPresets = LevelPresets();
        levels.Preloader = BuildLoadingScreen(root);
        root.AddComponent<CharacterManager>().CharacterPresets = PlayContent.RoundPresets;

        // The device's identity and saved characters, for every scene of the run.
        root.AddComponent<PlayerSave>();
        root.SetActive(true);
        levels.Preloader.SetActive(false);
        return network;
    }

    /// <summary>The levels the menu offers, each saying what kind of game it is.</summary>
    public static LevelPreset[] LevelPresets() =>
    [
        new LevelPreset
        {
            LevelName = "Marrowfen", SceneName = MarrowfenPlan.SceneName, Icon = Icons.Value.Marrowfen, BotMax = MarrowfenBots,
            Detail = "Battle royale on a wide island of fields, villages and a harbour. Every round starts fresh.",
        },
        new LevelPreset
        {
            LevelName = "Stonecross", SceneName = StonecrossPlan.SceneName, Icon = Icons.Value.Stonecross, BotMax = StonecrossBots,
            Detail = "Battle royale in a small town in a valley. Every round starts fresh.",
        },
        new LevelPreset
        {
            LevelName = "Stonecross survival", SceneName = WorldScenes.StonecrossSurvival, Icon = Icons.Value.Stonecross, BotMax = StonecrossBots,
            Detail = "Survival in the valley town: your character, inventory and the walls you build are saved.",
        },
    ];

    private static readonly System.Lazy<(Korvo.Engine.Rendering.Texture2D Marrowfen, Korvo.Engine.Rendering.Texture2D Stonecross)> Icons = new(() =>
        (LevelIconPainter.Paint(MarrowfenPlan.Create(), 256, 160), LevelIconPainter.Paint(StonecrossPlan.Create(), 256, 160)));

    private static GameObject BuildLoadingScreen(GameObject root)
    {
        GameObject screen = root.CreateChild("Loading screen");
        Canvas canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = 50;
        Image back = MenuWidgets.Fill(screen, "Back").AddComponent<Image>();
        back.color = Korvo.Engine.Rendering.Color.FromHex("#0B0E12");
        MenuWidgets.Label(MenuWidgets.Centered(screen, "Title", 300f, 600f, 60f), "KORVO", 48f, TextAnchor.MiddleCenter, MenuStyle.Title, bold: true);
        GameObject spinner = MenuWidgets.Spinner(screen, "Spinner", 0f, 0f, 44f);
        spinner.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0f, -380f), new System.Numerics.Vector2(44f, 44f));
        spinner.transform.Find("Hole")!.gameObject.GetComponent<Image>()!.color = back.color;
        return screen;
    }
}
