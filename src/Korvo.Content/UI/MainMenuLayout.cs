/*
 * Builds the whole main menu as a tree of game objects: Build makes the root, calls one method per
 * screen, registers the panels in the manager's Pages and returns the manager. Most panels start
 * from Card and open one another by name through OpenPanelByName, while their buttons call into
 * the manager, the lobby or the network object. The root stays inactive until the references
 * between components are set and the labels are translated. The exit question and the popups are
 * layers outside the pages, and the processing indicator gets a canvas of its own.
 */
using System;
using System.Numerics;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Extras;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// The main menu's screens: the title over the living island, the home panel (name, level, the ways to start a
/// game), hosting, joining by address, online rooms, options, the lobby, the connecting notice, the exit
/// confirmation, the popups and the processing indicator. Every button calls the game's own operations.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>
    /// The same constant names the panel's object in Card and asks for it in OpenPanelByName, so
    /// change it here and not at one of the two places. The home, room list and lobby panels take
    /// their names from MainMenuManager instead.
    /// </summary>
    public const string HostPanel = "Host";
    public const string JoinPanel = "Join";
    public const string ConnectingPanel = "Connecting";
    public const string OptionsPanel = "Options";

    /// <summary>
    /// Card uses this distance from the top unless the caller passes its own, as the home and
    /// connecting panels do.
    /// </summary>
    private const float CardTop = 232f;

    /// <summary>The home panel is the tallest: it starts higher, under the tagline.</summary>
    private const float HomeTop = 208f;

    /// <summary>
    /// Needs a world, which is read for the version in the footer, and throws on null. The returned
    /// manager sits on a root that is already active; the Hud is a second root that is not
    /// returned.
    /// </summary>
    public static MainMenuManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject("Main Menu");
        // Kept inactive while it is built, so its components come alive only once the pages,
        // references and translated labels below are in place.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        AudioSource music = root.AddComponent<AudioSource>();
        music.clip = MenuSounds.Music;
        music.loop = true;
        music.playOnAwake = true;
        music.volume = AudioSwitches.MusicOnVolume;
        music.group = AudioGroup.Music;
        AudioSource click = root.CreateChild("Click").AddComponent<AudioSource>();
        click.playOnAwake = false;
        // This one widget maker is passed to every screen, so the buttons made through it share
        // the click source and clip.
        var ui = new MenuWidgets { clickSource = click, clickClip = MenuSounds.Click };

        MainMenuManager menu = root.AddComponent<MainMenuManager>();

        // The difficulty buttons' own component: without spawner groups it only stores the choice.
        root.AddComponent<Level>();
        root.AddComponent<MenuShade>();
        BuildTitle(root);

        // BuildHome and BuildLobby fetch the Level component from the root and take it for
        // granted, so it has to be added before these calls.
        PanelInstance home = BuildHome(root, ui, menu);
        PanelInstance host = BuildHost(root, ui, menu);
        PanelInstance join = BuildJoin(root, ui, menu);
        PanelInstance connecting = BuildConnecting(root, ui, menu);
        PanelInstance online = BuildOnline(root, ui, menu);
        PanelInstance options = BuildOptions(root, ui, menu);
        PanelInstance lobby = BuildLobby(root, ui);
        menu.Pages.AddRange(new[] { home, host, join, connecting, online, options, lobby });
        // These pages are built elsewhere but must be in the same list, because the home panel
        // opens the characters and levels screens by name.
        menu.Pages.AddRange(SelectionScreens.Build(root, ui, menu));
        menu.Home = home.gameObject;

        BuildFooter(root, world);
        menu.ExitMenu = BuildExitMenu(root, ui);
        BuildPopups(root, ui);
        root.AddComponent<MenuReport>().menu = menu;
        // Has to come after all the screens: it visits the labels that exist at this moment,
        // inactive ones included. A label added later with a key as its text would show the bare
        // key.
        LocalisedTree.Apply(root);
        root.SetActive(true);

        BuildHud();
        return menu;
    }

    /// <summary>Labels hold their localisation key; <see cref="LocalisedTree"/> translates them once the screens are built.</summary>
    private static string T(string key) => key;

    private static void BuildTitle(GameObject root)
    {
        // The title box runs from 36 to 176, the rule lies at 170 to 174 inside its lower edge,
        // and the tagline starts at 180, so these three move together.
        Text title = MenuWidgets.Label(MenuWidgets.Centered(root, "Title", 36f, 900f, 140f), "KORVO", MenuStyle.TitleSize, TextAnchor.MiddleCenter, MenuStyle.Title, bold: true);
        title.shadowOffset = new Vector2(0f, -5f);
        Image rule = MenuWidgets.Centered(root, "Title rule", 170f, 260f, 4f).AddComponent<Image>();
        rule.color = MenuStyle.Accent;
        rule.cornerRadius = 2f;
        rule.raycastTarget = false;
        MenuWidgets.Label(MenuWidgets.Centered(root, "Tagline", 180f, 900f, 30f), T("MenuTagline"), 20f, TextAnchor.MiddleCenter, Color.FromHex("#F1F4F6"));
    }

    /// <summary>
    /// Returns both the object and its PanelInstance: the screen hangs its widgets on the first and
    /// hands the second back to Build for the manager's Pages.
    /// </summary>
    private static (GameObject Panel, PanelInstance Instance) Card(GameObject root, string name, float width, float height, float top = CardTop)
    {
        GameObject panel = MenuWidgets.Centered(root, name, top, width, height);
        MenuWidgets.Card(panel);
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        return (panel, instance);
    }

    /// <summary>
    /// Stores the control that should have the focus first on a panel, for pad and keyboard use.
    /// </summary>
    private static void Focus(GameObject panel, Selectable first) => panel.AddComponent<PanelFocus>().first = first;

    /// <summary>
    /// The card ends at 208 + 476 = 684, exactly where the footer lines begin, so a taller panel
    /// would run into them.
    /// </summary>
    private static PanelInstance BuildHome(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (GameObject panel, PanelInstance instance) = Card(root, MainMenuManager.HomePanel, 420f, 476f, HomeTop);
        MenuWidgets.LabelAt(panel, "Playing as", T("PlayingAs"), 24f, 16f, 372f, 18f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        menu.CharacterName = MenuWidgets.LabelAt(panel, "Character name", string.Empty, 24f, 34f, 236f, 30f, 22f, bold: true);
        // The hint takes the very rectangle of the name above, so the two would print over each
        // other if both showed; the NameHint component added below receives the hint's object.
        Text hint = MenuWidgets.LabelAt(panel, "Name hint", T("NameHint"), 24f, 34f, 236f, 30f, 17f, TextAnchor.MiddleLeft, MenuStyle.TextDim);
        Button characters = ui.Button(panel, "Characters", T("CharactersButton"), 266f, 20f, 130f, 44f, ButtonKind.Normal, () => menu.OpenPanelByName(SelectionScreens.CharactersPanel));
        // Some languages' word for it is long: the caption shrinks to one line rather than wrap.
        Text charactersCaption = characters.GetComponent<MenuButtonLook>()!.caption!;
        charactersCaption.resizeTextForBestFit = true;
        charactersCaption.resizeTextMinSize = 11f;
        charactersCaption.resizeTextMaxSize = MenuStyle.CaptionSize;
        panel.AddComponent<NameHint>().hint = hint.gameObject;

        MenuWidgets.LabelAt(panel, "Level caption", T("Level"), 24f, 76f, 70f, 40f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        LevelChip chip = panel.AddComponent<LevelChip>();
        chip.menu = menu;
        // The button has no caption of its own. The chip's label lies on the same rectangle, so
        // the level name can change while the button stays the area to click. The arrows stand 4
        // away on either side: 96 + 40 = 136 and 140 + 212 = 352.
        ui.Button(panel, "Level", string.Empty, 140f, 76f, 212f, 40f, ButtonKind.Normal, () => menu.OpenPanelByName(SelectionScreens.LevelsPanel));
        chip.label = MenuWidgets.LabelAt(panel, "Level name", string.Empty, 140f, 76f, 212f, 40f, 18f, TextAnchor.MiddleCenter, MenuStyle.AccentBright, bold: true);
        ui.Button(panel, "Previous level", "←", 96f, 76f, 40f, 40f, ButtonKind.Normal, () => chip.Step(-1));
        ui.Button(panel, "Next level", "→", 356f, 76f, 40f, 40f, ButtonKind.Normal, () => chip.Step(1));

        // The solo round's field: how many computer players, and how well they fight.
        BotCountField bots = panel.AddComponent<BotCountField>();
        // Taking 24 off y lines the box up with the difficulty row at 128, since a field keeps its
        // top 24 for a caption. The same offset parts the online filter (72) from Refresh (96) and
        // the lobby's bot field (326) from its buttons (350).
        bots.field = MenuWidgets.Field(panel, "Solo bots", string.Empty, string.Empty, 24f, 128f - 24f, 90f, InputContentType.IntegerNumber);
        bots.cap = MenuWidgets.LabelAt(panel, "Solo bots caption", T("Bots"), 24f, 170f, 120f, 18f, 12f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        // The row is 256 wide, so starting at 140 it ends at 396, level with the right edge of the
        // buttons below (24 + 372).
        DifficultyRow(panel, ui, root.GetComponent<Level>()!, 140f, 128f);

        // The rows below are stacked by this running y, so a new button height or gap in MenuStyle
        // moves them all. The card's height is a fixed number and has to be adjusted by hand.
        float y = 196f;
        Button solo = ui.Button(panel, "Play solo", T("PlaySolo"), 24f, y, 372f, MenuStyle.ButtonHeight, ButtonKind.Primary, menu.StartSinglePlayer);
        y += MenuStyle.ButtonHeight + MenuStyle.ButtonGap;
        ui.Button(panel, "Host game", T("HostGame"), 24f, y, 372f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => menu.OpenPanelByName(HostPanel));
        y += MenuStyle.ButtonHeight + MenuStyle.ButtonGap;
        ui.Button(panel, "Join by address", T("JoinByAddress"), 24f, y, 372f, MenuStyle.ButtonHeight, ButtonKind.Normal, () =>
        {
            // Drops a room picked earlier in the online list. Join takes a set MatchSelected as a
            // join under way, so an old pick would bring up the connecting notice even when the
            // address join had not started.
            if (Korvo.Game.Korvo.gameNetwork is { } network)
            {
                network.MatchSelect(null);
            }
            menu.OpenPanelByName(JoinPanel);
        });
        y += MenuStyle.ButtonHeight + MenuStyle.ButtonGap;
        ui.Button(panel, "Online games", T("OnlineGames"), 24f, y, 372f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.FindInternetGame);
        y += MenuStyle.ButtonHeight + MenuStyle.ButtonGap;
        ui.Button(panel, "Options", T("Options"), 24f, y, 182f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => menu.OpenPanelByName(OptionsPanel));
        // ExitMenu is read at the click and not now: Build assigns it only after this method has
        // returned.
        ui.Button(panel, "Exit", T("Exit"), 214f, y, 182f, MenuStyle.ButtonHeight, ButtonKind.Danger, () => menu.ExitMenu?.SetActive(true));
        Focus(panel, solo);
        return instance;
    }

    /// <summary>"← MEDIUM →" with its caption, at (x, y) of a panel; the buttons store the difficulty.</summary>
    private static void DifficultyRow(GameObject panel, MenuWidgets ui, Level level, float x, float y)
    {
        DifficultyChip chip = panel.AddComponent<DifficultyChip>();
        // Home and lobby both pass the root's single Level, so the two rows change one shared
        // choice.
        chip.level = level;
        ui.Button(panel, "Easier", "←", x, y, 40f, 40f, ButtonKind.Normal, () => chip.Step(-1));
        // A click on the name steps forward, just as the right arrow does. Its caption is empty
        // because the chip's label is laid over it.
        ui.Button(panel, "Difficulty", string.Empty, x + 44f, y, 168f, 40f, ButtonKind.Normal, () => chip.Step(1));
        chip.label = MenuWidgets.LabelAt(panel, "Difficulty name", string.Empty, x + 44f, y, 168f, 40f, 18f, TextAnchor.MiddleCenter, MenuStyle.AccentBright, bold: true);
        ui.Button(panel, "Harder", "→", x + 216f, y, 40f, 40f, ButtonKind.Normal, () => chip.Step(1));
        MenuWidgets.LabelAt(panel, "Difficulty caption", T("Difficulty"), x, y + 42f, 256f, 18f, 12f, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
    }

    private static PanelInstance BuildHost(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (GameObject panel, PanelInstance instance) = Card(root, HostPanel, 560f, 388f);
        MenuWidgets.Heading(panel, T("HostTitle"), 560f, 16f);
        // Added before the fields because their change callbacks are its own methods. The host,
        // join and online panels each add one and set only the references to the fields they show.
        ConnectionInfo info = panel.AddComponent<ConnectionInfo>();
        info.ServerNameText = MenuWidgets.Field(panel, "Room name", T("RoomName"), T("RoomNameHint"), 24f, 78f, 512f, changed: info.SetServerName);
        info.PaasswordText = MenuWidgets.Field(panel, "Password", T("Password"), T("PasswordHint"), 24f, 146f, 334f, InputContentType.Password, info.SetPassword);
        info.PortText = MenuWidgets.Field(panel, "Port", T("Port"), "7777", 374f, 146f, 162f, InputContentType.IntegerNumber, info.SetPort);
        MenuWidgets.LabelAt(panel, "Level caption", T("Level"), 24f, 216f, 80f, 28f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        // Starts empty, so LocalisedTree leaves it alone and the text can be written at run time.
        info.MapSelect = MenuWidgets.LabelAt(panel, "Map", string.Empty, 100f, 216f, 436f, 28f, 17f, TextAnchor.MiddleLeft, MenuStyle.AccentBright, bold: true);
        Button lan = ui.Button(panel, "Host local", T("HostLan"), 24f, 258f, 512f, MenuStyle.ButtonHeight, ButtonKind.Primary, menu.HostGame);
        ui.Button(panel, "Host online", T("HostOnline"), 24f, 312f, 252f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.HostGameOnline);
        ui.Button(panel, "Back", T("Back"), 284f, 312f, 252f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.Back);
        Focus(panel, lan);
        return instance;
    }

    private static PanelInstance BuildJoin(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (GameObject panel, PanelInstance instance) = Card(root, JoinPanel, 560f, 334f);
        MenuWidgets.Heading(panel, T("JoinTitle"), 560f, 16f);
        ConnectionInfo info = panel.AddComponent<ConnectionInfo>();
        info.ServerIPText = MenuWidgets.Field(panel, "Address", T("Address"), T("AddressHint"), 24f, 78f, 354f, changed: info.SetServerIP);
        info.PortText = MenuWidgets.Field(panel, "Port", T("Port"), "7777", 394f, 78f, 142f, InputContentType.IntegerNumber, info.SetPort);
        Text help = MenuWidgets.LabelAt(panel, "Help", T("JoinHelp"), 24f, 150f, 512f, 44f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        // The help is a sentence and not a caption, so it wraps inside its box of 512 by 44.
        help.horizontalOverflow = HorizontalWrapMode.Wrap;
        Button connect = ui.Button(panel, "Connect", T("Connect"), 24f, 204f, 512f, MenuStyle.ButtonHeight, ButtonKind.Primary, () => Join(menu));
        ui.Button(panel, "Back", T("Back"), 24f, 258f, 512f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.Back);
        Focus(panel, connect);
        return instance;
    }

    /// <summary>Joins (by address or the picked room) and shows the connecting notice while the join is under way.</summary>
    private static void Join(MainMenuManager menu)
    {
        // Goes first, because the test below reads the state that this call leaves in the network.
        menu.ConnectIP();
        // The notice opens if the network is running or a room is picked, unless the lobby has
        // already been reached. With no room picked and a network that did not start, the player
        // stays on the current page.
        if (Korvo.Game.Korvo.gameNetwork is { } network && (network.isNetworkActive || network.MatchSelected != null) && !network.IsInLobby)
        {
            menu.OpenPanelByName(ConnectingPanel);
        }
    }

    private static PanelInstance BuildConnecting(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (GameObject panel, PanelInstance instance) = Card(root, ConnectingPanel, 480f, 250f, 262f);
        MenuWidgets.Heading(panel, T("ConnectingTitle"), 480f, 16f);
        ConnectingEvent notice = panel.AddComponent<ConnectingEvent>();
        notice.Preloading = MenuWidgets.Spinner(panel, "Spinner", 218f, 84f, 44f);
        notice.TextInfo = MenuWidgets.LabelAt(panel, "Info", ConnectingEvent.ConnectingText, 24f, 140f, 432f, 28f, MenuStyle.BodySize, TextAnchor.MiddleCenter);
        Button cancel = ui.Button(panel, "Cancel", T("Cancel"), 24f, 182f, 432f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => CancelJoin(menu));
        // The back action runs the same handler as the Cancel button, so neither way out skips
        // ConnectingDeny.
        instance.onBack.AddListener(() => CancelJoin(menu));
        Focus(panel, cancel);
        return instance;
    }

    /// <summary>
    /// Calls ConnectingDeny before turning the page, so that leaving the notice also gives up the
    /// attempt and does not merely hide it.
    /// </summary>
    private static void CancelJoin(MainMenuManager menu)
    {
        menu.ConnectingDeny();
        menu.OpenPreviousPanel();
    }

    private static PanelInstance BuildOnline(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (GameObject panel, PanelInstance instance) = Card(root, MainMenuManager.FindGamePanel, 640f, 412f);
        MenuWidgets.Heading(panel, T("OnlineTitle"), 640f, 16f);
        ConnectionInfo info = panel.AddComponent<ConnectionInfo>();
        info.ServerNameFillterText = MenuWidgets.Field(panel, "Filter", T("Filter"), T("FilterHint"), 24f, 72f, 446f, changed: info.SetServerNameFillter);
        GUIGameRoomLoader loader = panel.AddComponent<GUIGameRoomLoader>();
        ui.Button(panel, "Refresh", T("Refresh"), 480f, 96f, 136f, 40f, ButtonKind.Normal, loader.Refresh);

        GameObject viewport = MenuWidgets.Node(panel, "Rooms", 24f, 148f, 592f, 184f);
        Image viewportBack = viewport.AddComponent<Image>();
        viewportBack.color = MenuStyle.Field;
        viewportBack.cornerRadius = MenuStyle.Radius;
        // Clips the rows to the viewport, so a long list does not spill over the buttons below.
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        // The height starts at 0 because there are no rows yet. The width of 582 leaves 10 free at
        // the right of the 592 wide viewport.
        contentRect.Place(MenuWidgets.TopLeft, new Vector2(0f, -4f), new Vector2(582f, 0f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();
        loader.Canvas = contentRect;
        loader.RoomTemplate = LobbyTemplates.RoomRow;
        // A child of the viewport and not of the content, so the message stays in place when the
        // list scrolls.
        loader.StatusText = MenuWidgets.LabelAt(viewport, "Status", string.Empty, 16f, 70f, 560f, 40f, MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.TextDim);

        Button joinButton = ui.Button(panel, "Join", T("Join"), 24f, 346f, 292f, MenuStyle.ButtonHeight, ButtonKind.Primary, () =>
        {
            // Without a picked room the click does nothing. The check stands here because Join
            // also serves joining by address, where having no room is normal.
            if (Korvo.Game.Korvo.gameNetwork?.MatchSelected != null)
            {
                Join(menu);
            }
        });
        ui.Button(panel, "Back", T("Back"), 324f, 346f, 292f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => LeaveOnline(menu));
        instance.onBack.AddListener(() => LeaveOnline(menu));
        Focus(panel, joinButton);
        return instance;
    }

    /// <summary>
    /// Used by both the Back button and the back action. It ends the search and clears the picked
    /// room before the page changes, so that no old pick is still set when Join is next called;
    /// without a network object the clearing is skipped.
    /// </summary>
    private static void LeaveOnline(MainMenuManager menu)
    {
        menu.StopFindGame();
        Korvo.Game.Korvo.gameNetwork?.MatchSelect(null);
        menu.OpenPreviousPanel();
    }

    /// <summary>
    /// OptionsLayout makes the page. The manager's two switch methods go in as callbacks, and the
    /// labels that come back are stored in the manager so it can rewrite them.
    /// </summary>
    private static PanelInstance BuildOptions(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        (PanelInstance panel, OptionsLayout.Switches switches) = OptionsLayout.Build(root, ui, menu.Back, menu.MusicControll, menu.SoundControll);
        menu.OnOffMusicText = switches.Music;
        menu.OnOffSoundText = switches.Sound;
        return panel;
    }

    private static PanelInstance BuildLobby(GameObject root, MenuWidgets ui)
    {
        (GameObject panel, PanelInstance instance) = Card(root, MainMenuManager.LobbyPanel, 680f, 420f);
        MenuWidgets.Heading(panel, T("LobbyTitle"), 680f, 16f);
        GameLobby lobby = panel.AddComponent<GameLobby>();

        GameObject readyIcon = MenuWidgets.Node(panel, "Ready icon", 532f, 24f, 124f, 30f);
        Image pill = readyIcon.AddComponent<Image>();
        pill.color = MenuStyle.Ally.WithAlpha(0.22f);
        // Half of the height of 30, which makes the ends fully round.
        pill.cornerRadius = 15f;
        pill.outlineColor = MenuStyle.Ally;
        pill.raycastTarget = false;
        MenuWidgets.Label(MenuWidgets.Fill(readyIcon, "Text"), T("YouAreReady"), 14f, TextAnchor.MiddleCenter, MenuStyle.Ally, bold: true);
        // Starts hidden; the lobby component holds the object so it can show it.
        readyIcon.SetActive(false);
        lobby.ReadyIcon = readyIcon;

        MenuWidgets.LabelAt(panel, "Player header", T("Player"), 40f, 76f, 300f, 20f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        // Comes to about 416: 62 percent across the 632 wide player list, counted from its left
        // edge at 24.
        MenuWidgets.LabelAt(panel, "Status header", T("Status"), 24f + (632f * 0.62f), 76f, 200f, 20f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        GameObject viewport = MenuWidgets.Node(panel, "Players", 24f, 100f, 632f, 150f);
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        contentRect.Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(632f, 0f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();
        lobby.playerListContentTransform = contentRect;

        // The host picks how well the round's computer players fight.
        GameObject difficulty = MenuWidgets.Node(panel, "Difficulty row", 0f, 0f, 680f, 420f);
        // The holder is as large as the panel and starts at its corner, so panel coordinates still
        // apply: 212 + 256 + 212 = 680 centres the row. Having its own object lets the lobby show
        // or hide all the parts at once.
        DifficultyRow(difficulty, ui, root.GetComponent<Level>()!, 212f, 256f);
        lobby.DifficultyRow = difficulty;

        Text warning = MenuWidgets.LabelAt(panel, "Local network note", string.Empty, 24f, 318f, 632f, 22f, 15f, TextAnchor.MiddleLeft, MenuStyle.AccentBright);
        // The address line writes into the label it sits on, so hiding that one object hides both.
        // The lobby gets the object as warningDirectPlayServer, and it starts switched off.
        warning.gameObject.AddComponent<LanAddressLine>().label = warning;
        warning.gameObject.SetActive(false);
        lobby.warningDirectPlayServer = warning.gameObject;

        ui.Button(panel, "Leave", T("Leave"), 24f, 350f, 200f, MenuStyle.ButtonHeight, ButtonKind.Danger, lobby.DisconnectMatch);
        lobby.BotNumber = MenuWidgets.Field(panel, "Bots", T("Bots"), "1", 236f, 326f, 90f, InputContentType.IntegerNumber);
        // Listens for the end of editing and not for each change, so a half-typed number is not
        // passed on.
        lobby.BotNumber.onEndEdit.AddListener(lobby.SetBotNumber);
        Button start = ui.Button(panel, "Start", T("Start"), 456f, 350f, 200f, MenuStyle.ButtonHeight, ButtonKind.Primary, lobby.StartMatch);
        // Ready lies exactly on top of Start, so only one of them may be visible. Ready begins
        // hidden, and the lobby holds both objects to swap them.
        Button ready = ui.Button(panel, "Ready", T("Ready"), 456f, 350f, 200f, MenuStyle.ButtonHeight, ButtonKind.Primary, lobby.GetReady);
        ready.gameObject.SetActive(false);
        lobby.StartButton = start.gameObject;
        lobby.ReadyButton = ready.gameObject;
        // Going back leaves the match in the same way as the Leave button, and does not just
        // change the page.
        instance.onBack.AddListener(lobby.DisconnectMatch);
        panel.AddComponent<PanelFocus>().first = start;
        return instance;
    }

    private static void BuildFooter(GameObject root, World world)
    {
        // Passed without T because it is put together at run time; LocalisedTree only replaces
        // texts that are known keys.
        MenuWidgets.LabelAt(root, "Version", "v" + world.Application.version, 24f, 684f, 300f, 24f, 15f, TextAnchor.MiddleLeft, Color.FromHex("#C9D1D8"));
        MenuWidgets.LabelAt(root, "Controls", T("ControlsHint"), 656f, 684f, 600f, 24f, 15f, TextAnchor.MiddleRight, Color.FromHex("#C9D1D8"));
    }

    /// <summary>
    /// The question is not one of the manager's pages: it fills the root, starts hidden, and the
    /// home panel's Exit button switches it on directly.
    /// </summary>
    private static GameObject BuildExitMenu(GameObject root, MenuWidgets ui)
    {
        GameObject modal = MenuWidgets.Fill(root, "Exit menu");
        MenuWidgets.Dimmer(modal, "Dim");
        ExitMenu exit = modal.AddComponent<ExitMenu>();
        GameObject card = MenuWidgets.Centered(modal, "Card", 270f, 440f, 210f);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        MenuWidgets.Heading(card, T("ExitTitle"), 440f, 16f);
        MenuWidgets.LabelAt(card, "Text", T("ExitText"), 24f, 80f, 392f, 30f, MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        ui.Button(card, "Exit", T("Exit"), 24f, 138f, 188f, MenuStyle.ButtonHeight, ButtonKind.Danger, exit.Exit);
        Button back = ui.Button(card, "Back", T("Back"), 228f, 138f, 188f, MenuStyle.ButtonHeight, ButtonKind.Normal, exit.Back);
        // The focus starts on Back, so a confirm pressed at once does not land on Exit.
        Focus(modal, back);
        modal.SetActive(false);
        return modal;
    }

    /// <summary>
    /// Both dialogs hang under one Popup component, which receives them as PopupObject and
    /// PopupPasswordObject. They are built once, and their buttons call the dialog's own methods.
    /// </summary>
    private static void BuildPopups(GameObject root, MenuWidgets ui)
    {
        GameObject popups = MenuWidgets.Fill(root, "Popups");
        Popup service = popups.AddComponent<Popup>();

        GameObject question = MenuWidgets.Fill(popups, "Question");
        MenuWidgets.Dimmer(question, "Dim");
        PopUpInfo info = question.AddComponent<PopUpInfo>();
        GameObject card = MenuWidgets.Centered(question, "Card", 260f, 480f, 200f);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        info.ContentText = MenuWidgets.LabelAt(card, "Content", string.Empty, 24f, 20f, 432f, 96f, MenuStyle.BodySize + 1f, TextAnchor.MiddleCenter);
        // The content is filled in at run time and may be longer than a line, so it wraps inside
        // the box of 432 by 96.
        info.ContentText.horizontalOverflow = HorizontalWrapMode.Wrap;
        Button ok = ui.Button(card, "Ok", T("Ok"), 24f, 132f, 204f, MenuStyle.ButtonHeight, ButtonKind.Primary, info.Ok);
        // Found through the child's name, so it depends on the button calling its text object
        // Caption; if there is no such child, OkLabel is simply null.
        info.OkLabel = ok.transform.Find("Caption")?.gameObject.GetComponent<Text>();
        ui.Button(card, "Close", T("Close"), 252f, 132f, 204f, MenuStyle.ButtonHeight, ButtonKind.Normal, info.Close);
        Focus(question, ok);
        service.PopupObject = info;

        GameObject passwordModal = MenuWidgets.Fill(popups, "Password");
        MenuWidgets.Dimmer(passwordModal, "Dim");
        PopUpPassword password = passwordModal.AddComponent<PopUpPassword>();
        GameObject passwordCard = MenuWidgets.Centered(passwordModal, "Card", 240f, 480f, 250f);
        MenuWidgets.Card(passwordCard, MenuStyle.ModalCard);
        MenuWidgets.Heading(passwordCard, T("PasswordTitle"), 480f, 16f);
        // Despite its name, ServerNameText holds the password field here, and SetPassword receives
        // what is typed into it.
        password.ServerNameText = MenuWidgets.Field(passwordCard, "Field", T("PasswordPrompt"), T("Password"), 24f, 76f, 432f, InputContentType.Password, password.SetPassword);
        ui.Button(passwordCard, "Join", T("Join"), 24f, 182f, 204f, MenuStyle.ButtonHeight, ButtonKind.Primary, password.Ok);
        ui.Button(passwordCard, "Cancel", T("Cancel"), 252f, 182f, 204f, MenuStyle.ButtonHeight, ButtonKind.Normal, password.Close);
        // The field comes first and not a button, since the player has to type before Join is of
        // use.
        Focus(passwordModal, password.ServerNameText);
        service.PopupPasswordObject = password;
    }

    /// <summary>The menu's heads-up display: only its processing indicator, drawn over everything else.</summary>
    private static void BuildHud()
    {
        var root = new GameObject("Hud");
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        // A canvas of its own with a higher order than the menu's, which is left at its default,
        // keeps the indicator on top of open pages and popups.
        canvas.sortingOrder = 10;
        PlayerHUDCanvas hud = root.AddComponent<PlayerHUDCanvas>();
        GameObject processing = MenuWidgets.Fill(root, "Processing");
        Image dim = MenuWidgets.Dimmer(processing, "Dim");
        dim.color = MenuStyle.Dim.WithAlpha(0.55f);
        GameObject card = MenuWidgets.Centered(processing, "Card", 300f, 260f, 110f);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        MenuWidgets.Spinner(card, "Spinner", 24f, 31f, 48f);
        MenuWidgets.LabelAt(card, "Text", T("PleaseWait"), 88f, 31f, 150f, 48f, MenuStyle.BodySize + 1f, bold: true);
        hud.ProcessPopup = processing;
        // This root is not under the main menu's, so the translation pass in Build does not reach
        // its labels and it needs its own.
        LocalisedTree.Apply(root);
        root.SetActive(true);
        // The Hud's root stays on while only the indicator is hidden; PlayerHUDCanvas keeps the
        // reference in ProcessPopup so that it can be shown when needed.
        processing.SetActive(false);
    }
}
