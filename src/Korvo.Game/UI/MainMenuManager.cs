using System;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Network;

namespace Korvo.Game.UI;

/// <summary>
/// The main menu: the player's name, the music and sound switches, the level to start, and the four ways to
/// start a game (single player, host online, host on the local network, join) through the network manager.
/// </summary>
public class MainMenuManager : PanelsManager
{
    public const string StartSceneKey = "StartScene";
    public const string HomePanel = "Home";
    public const string LobbyPanel = "Lobby";
    public const string FindGamePanel = "FindGame";

    public string SceneStart = "marrowfen";
    public Text? CharacterName;
    public Text? OnOffSoundText;
    public Text? OnOffMusicText;
    public GameObject? Preloader;
    public GameObject? ExitMenu;
    public GameObject? ChangeCharacterPanel;
    public GameObject? Home;

    [NonSerialized]
    public AudioSource? BackGroundMusic;

    public KorvoGameType StartType = KorvoGameType.Single;

    [NonSerialized]
    public CharacterCreatorCanvas? characterCreator;

    [NonSerialized]
    private bool _wasTyping;

    /// <summary>The latest started main menu of the current device (not cleared when its scene unloads).</summary>
    public static MainMenuManager? menu
    {
        get => WorldSlot<MainMenuManager>.Get();
        set => WorldSlot<MainMenuManager>.Set(value);
    }

    /// <summary>The live main menu, or null when there is none (or it went with its scene).</summary>
    public static MainMenuManager? Live => menu is { } m && m.IsAlive() ? m : null;

    protected override void Start()
    {
        if (Korvo.gameManager is { } gameManager && gameManager.IsAlive())
        {
            gameManager.IsPlaying = false;
        }
        if (Korvo.Hud is { } hud && hud.IsAlive())
        {
            hud.ResetAllHud();
        }
        menu = this;
        MouseLock.MouseLocked = false;
        characterCreator = FindObjectOfType<CharacterCreatorCanvas>();
        string stored = GamePreferences.Store.GetString(StartSceneKey, string.Empty);
        if (!string.IsNullOrEmpty(stored))
        {
            SceneStart = stored;
        }
        ApplyLevelCap();
        BackGroundMusic = GetComponent<AudioSource>();
        AudioSwitches.CheckMusic(OnOffMusicText, BackGroundMusic);
        AudioSwitches.CheckSound(OnOffSoundText);

        // Joining a host reloads this scene (the lobby lives here): a device already in a lobby goes back to it.
        if (Korvo.gameNetwork is { } network && network.IsAlive())
        {
            if (network.IsInLobby)
            {
                OpenPanelByName(LobbyPanel);
            }
            GameLaunch.Take(CurrentWorld)?.Apply(this, network);
        }
    }

    protected override void Update()
    {
        UISystem? ui = CurrentWorld.GetSystem<UISystem>();
        bool escape = Input.GetKeyDown(KeyCode.Escape) || (ui?.input.WasPressed(UIKey.Escape) ?? false);
        if (escape && !_wasTyping && Options.GameOptions.Loaded(CurrentWorld) is not { capturingKeys: true })
        {
            Back();
        }
        if (CharacterName != null && Korvo.gameManager is { } gameManager && gameManager.IsAlive())
        {
            CharacterName.text = gameManager.UserName;
        }
    }

    /// <summary>A text field that had the keyboard this frame takes Escape for itself.</summary>
    protected override void LateUpdate() => _wasTyping = CurrentWorld.GetSystem<UISystem>()?.isTextInputActive ?? false;

    /// <summary>
    /// Escape and the pad's back button: close the exit confirmation or an open popup, leave the character
    /// screen for Home, go back one panel (or run the open panel's own back action), and on Home ask to exit.
    /// </summary>
    public void Back()
    {
        if (ExitMenu.IsAlive() && ExitMenu.activeSelf)
        {
            ExitMenu.SetActive(false);
            return;
        }
        if (Popup.Pop is { } pop)
        {
            if (pop.PopupPasswordObject is { } password && password.gameObject.activeInHierarchy)
            {
                password.Close();
                return;
            }
            if (pop.PopupObject is { } info && info.gameObject.activeInHierarchy)
            {
                info.Close();
                return;
            }
        }
        if (ChangeCharacterPanel.IsAlive() && ChangeCharacterPanel.activeSelf)
        {
            ChangeCharacterPanel.SetActive(false);
            if (Home.IsAlive())
            {
                Home.SetActive(true);
            }
            return;
        }
        PanelInstance? open = currentPanel;
        bool onHome = open == null || (Pages.Count > 0 && open == Pages[0]) || open.gameObject == Home;
        if (onHome)
        {
            if (ExitMenu.IsAlive())
            {
                ExitMenu.SetActive(true);
            }
            return;
        }
        if (open!.onBack.listenerCount > 0)
        {
            open.onBack.Invoke(exception => CurrentWorld.Log.Exception(exception, "Back"));
            return;
        }
        PanelInstance? before = open.PanelBefore;
        if (setPreviousPanel != null || before != null)
        {
            OpenPreviousPanel();
        }
        else if (Pages.Count > 0)
        {
            OpenPanel(Pages[0]);
        }
    }

    public void LevelSelected(string name)
    {
        SceneStart = name;
        GamePreferences.Store.SetString(StartSceneKey, name);
        ApplyLevelCap();
    }

    /// <summary>The chosen level's cap on computer players reaches the game manager (and the bots fields).</summary>
    private void ApplyLevelCap()
    {
        if (Korvo.gameManager is { } gameManager && gameManager.IsAlive()
            && Korvo.levelManager is { } levels && levels.IsAlive() && levels.PresetOf(SceneStart) is { } preset)
        {
            gameManager.LevelChosen(preset.BotMax);
        }
    }

    public void MusicControll() => AudioSwitches.ToggleMusic(OnOffMusicText, BackGroundMusic);

    public void SoundControll() => AudioSwitches.ToggleSound(OnOffSoundText);

    public void StartSinglePlayer()
    {
        if (Network() is { } network)
        {
            network.StopMatchMaker();
            EnterGame(KorvoGameType.Single);
        }
    }

    public void HostGameOnline()
    {
        if (Network() is { } network)
        {
            network.StartMatchMaker();
            EnterGame(KorvoGameType.HostOnline);
        }
    }

    public void HostGame()
    {
        if (Network() is { } network)
        {
            network.StopMatchMaker();
            EnterGame(KorvoGameType.HostLan);
        }
    }

    public void ConnectIP() => EnterGame(KorvoGameType.Connect);

    public void FindInternetGame()
    {
        Network()?.StartMatchMaker();
        OpenPanelByName(FindGamePanel);
    }

    public void StopFindGame() => Network()?.StopMatchMaker();

    public void ConnectingDeny() => Network()?.Disconnect();

    public void ExitGame()
    {
        Network()?.Disconnect();
        CurrentWorld.Application.Quit();
    }

    public void EnterGame(KorvoGameType type)
    {
        StartType = type;
        if (characterCreator.IsAlive())
        {
            characterCreator.SetCharacter();
        }
        GameNetwork? network = Network();
        Log log = CurrentWorld.Log;
        switch (StartType)
        {
            case KorvoGameType.Connect:
                log.Info("Connect Game");
                network?.JoinGame();
                break;
            case KorvoGameType.HostOnline:
                log.Info("Host Game Online");
                network?.HostGame(SceneStart, true);
                break;
            case KorvoGameType.HostLan:
                log.Info("Host Game");
                network?.HostGame(SceneStart, false);
                break;
            case KorvoGameType.Single:
                log.Info("Single Game");
                if (network != null)
                {
                    if (Korvo.gameManager is { } gameManager && gameManager.IsAlive())
                    {
                        gameManager.UseSoloField();
                    }

                    network.HostSolo(SceneStart);
                    network.StartServerGame();
                }
                break;
        }
    }

    /// <summary>The current panel's name, or "" (for tests and the program's scripted start).</summary>
    public string currentPanelName => currentPanel.IsAlive() ? currentPanel.gameObject.name : string.Empty;

    private static GameNetwork? Network() => Korvo.gameNetwork is { } network && network.IsAlive() ? network : null;
}
