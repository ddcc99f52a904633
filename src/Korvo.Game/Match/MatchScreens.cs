/*
 * Assembles the round's screens in code: each builder that takes a parent creates the objects
 * under it, adds the behaviour that runs the screen, fills that behaviour's fields and returns it.
 * Nothing is kept here, so the caller holds the result. Feed lines and score rows are built as
 * templates and handed to the behaviours that show them. The end-of-match panel and the score
 * board come back inactive, and their content is filled in once they are shown. Row, Child,
 * Columns and ButtonAt do the shared layout, with offsets counted from the panel's edges.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

using Korvo.Game.UI;

namespace Korvo.Game.Match;

/// <summary>
/// Builds the round's screens on a heads-up display canvas: the kill feed under the minimap, the kill popup,
/// the score board and the end-of-match screen. Dark translucent panels with rounded corners and a light
/// border, the amber accent for what matters most, text with a shadow so it reads over the world.
/// </summary>
public static class MatchScreens
{
    public const float LineHeight = 26f;
    public const float FeedWidth = 330f;


    /// <summary>The kill feed, hanging from the top right below a 200-unit minimap.</summary>
    public static GUIKillBadgeManager KillFeed(RectTransform parent)
    {
        GameObject feed = HudWidgets.Node("KillFeed", parent);
        // Four lines of 26 units make the feed 104 high; the 236 down clears the 200-unit map by
        // 36.
        feed.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-16f, -236f), new Vector2(FeedWidth, LineHeight * 4f));
        GUIKillBadgeManager manager = feed.AddComponent<GUIKillBadgeManager>();
        manager.killBadge = BadgeTemplate();
        return manager;
    }

    /// <summary>A feed line: right-aligned text on a narrow panel, anchored to the feed's top right.</summary>
    public static GameObject BadgeTemplate()
    {
        GameObject badge = GameObject.CreateTemplate("KillBadge");
        RectTransform rect = badge.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        // 24 units high in a 26-unit line, which leaves 2 units between neighbours stacked at
        // LineHeight.
        rect.sizeDelta = new Vector2(FeedWidth, LineHeight - 2f);
        HudWidgets.Panel(badge, 4f);
        // The child of a template is made as a template too, not as a live object.
        GameObject label = GameObject.CreateTemplate("Text");
        label.transform.SetParent(badge.transform, worldPositionStays: false);
        RectTransform area = label.AddComponent<RectTransform>();
        area.Stretch();
        // On a stretched rect this is relative to the parent's size: 330 - 12 leaves 318 units for
        // the text, and the height stays the badge's own.
        area.sizeDelta = new Vector2(-12f, 0f);
        Text text = HudWidgets.Label(label, "", 16f, TextAnchor.MiddleRight, UIPalette.text);
        // Two long names would run out of the line's panel: shrink to fit its width (the full height lets a
        // short line keep its size).
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10f;
        text.resizeTextMaxSize = 16f;
        // GUIKillBadge searches its children for a text only while KillText is null, so setting it
        // here spares the search.
        badge.AddComponent<GUIKillBadge>().KillText = text;
        return badge;
    }

    /// <summary>The kill popup: a "+1" badge in the accent colour just above the crosshair.</summary>
    public static KillFeedPopup KillPopup(RectTransform parent)
    {
        GameObject root = HudWidgets.Node("KillPopup", parent);
        root.GetComponent<RectTransform>()!.Stretch();
        // The behaviour sits on the root, which stays active, and switches only the frame. On the
        // frame itself its Update, which times the hiding, would stop with it.
        KillFeedPopup popup = root.AddComponent<KillFeedPopup>();
        GameObject frame = HudWidgets.Node("Frame", root.GetComponent<RectTransform>()!);
        frame.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(84f, 44f));
        // The radius is half the frame's height of 44, so the ends are full half circles.
        Image back = HudWidgets.Panel(frame, 22f);
        back.outlineColor = UIPalette.accent;
        Text text = HudWidgets.Label(Child(frame, "Text"), "+1", 28f, TextAnchor.MiddleCenter, UIPalette.accent);
        text.fontStyle = FontStyle.Bold;
        frame.SetActive(false);
        popup.Frame = frame;
        return popup;
    }

    /// <summary>
    /// The end-of-match screen as a panel named <paramref name="panelName"/> ("Win" or "Lose"). Its texts are
    /// localisation keys, translated with the rest of the display.
    /// </summary>
    public static EndMatchHUD EndOfMatch(RectTransform parent, string panelName, string title)
    {
        GameObject panel = HudWidgets.Node(panelName, parent);
        // Has to come before AddComponent: EndMatchHUD wires its buttons in Awake and, in
        // OnEnable, counts the round into the lifetime totals. On an active panel that could
        // happen before the fields below are set, leaving the buttons dead and the round already
        // counted.
        panel.SetActive(false);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 320f));
        HudWidgets.Panel(panel, UIPalette.cornerRadius);
        // Only the exact win panel name gives the winner's colours; any other name gets the
        // loser's.
        bool won = panelName == NetworkGameplayManager.WinPanel;
        Text heading = HudWidgets.Label(Row(panel, "Title", -24f, 44f), title, 36f, TextAnchor.MiddleCenter, won ? UIPalette.accent : UIPalette.text);
        heading.fontStyle = FontStyle.Bold;
        EndMatchHUD hud = panel.AddComponent<EndMatchHUD>();
        // "#1", like "#1/1" and "0" below, is a placeholder that ShowResult overwrites when the
        // panel is enabled.
        hud.Rank = HudWidgets.Label(Row(panel, "Rank", -82f, 56f), "#1", 48f, TextAnchor.MiddleCenter, won ? UIPalette.accent : UIPalette.danger);
        hud.Rank.fontStyle = FontStyle.Bold;
        hud.Rank2 = HudWidgets.Label(Row(panel, "Rank2", -140f, 24f), "#1/1", 18f, TextAnchor.MiddleCenter, UIPalette.textDim);
        hud.PlayerName = HudWidgets.Label(Row(panel, "PlayerName", -172f, 30f), "", 26f, TextAnchor.MiddleCenter, UIPalette.text);
        GameObject kills = Row(panel, "Kills", -206f, 26f);
        Text caption = HudWidgets.Label(Child(kills, "Caption"), "ScoreKills", 18f, TextAnchor.MiddleRight, UIPalette.textDim);
        caption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-6f, 0f), new Vector2(120f, 26f));
        // With the pivot on the right edge the caption ends 6 units left of the middle; the count,
        // pivoted on its left edge, starts 6 units right of it, so the pair stays centred whatever
        // the caption's length.
        caption.rectTransform.pivot = new Vector2(1f, 0.5f);
        hud.KillCount = HudWidgets.Label(Child(kills, "Count"), "0", 18f, TextAnchor.MiddleLeft, UIPalette.text);
        hud.KillCount.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(6f, 0f), new Vector2(120f, 26f));
        hud.KillCount.rectTransform.pivot = new Vector2(0f, 0.5f);
        // Centres at -130 and 130 with a width of 220 span -240 to -20 and 20 to 240, inside the
        // panel's 260 to either side. The tops lie 70 above the bottom edge, 18 below the kills
        // row.
        hud.SpectateButton = ButtonAt(panel, "Spectate", "Spectate", new Vector2(-130f, 24f), primary: false);
        hud.QuitButton = ButtonAt(panel, "Main menu", "MainMenu", new Vector2(130f, 24f), primary: true);
        return hud;
    }

    /// <summary>Columns of the living on the score board, and the names in each.</summary>
    public const int AliveColumns = 5;

    /// <summary>
    /// Five columns of 20 give room for 100 names. With 103 alive GUIAliveList shows 99 and uses
    /// the last line for the 4 left over. The column height of 280 allows 14 units a line.
    /// </summary>
    public const int AliveLines = 20;

    /// <summary>
    /// The score board as the panel "Scoreboard": a header and the players' rows, and below them everyone still
    /// standing, computer players too, by name in columns.
    /// </summary>
    public static GUIScoreBarLoader ScoreBoard(RectTransform parent)
    {
        GameObject panel = HudWidgets.Node("Scoreboard", parent);
        // Hidden before the list is added: GUIAliveList refreshes on being enabled and then from
        // Update, so the search for the living waits until the board opens, when Title and Columns
        // are set.
        panel.SetActive(false);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 600f));
        HudWidgets.Panel(panel, UIPalette.cornerRadius);
        GameObject header = Row(panel, "Header", -12f, 30f);
        Columns(header, "ScorePlayer", "ScoreKills", "ScoreDeaths", UIPalette.textDim);
        // No height is needed: row templates hang from their parent's top edge and take only its
        // width.
        GameObject list = Row(panel, "Rows", -48f, 0f);
        GUIScoreBarLoader loader = panel.AddComponent<GUIScoreBarLoader>();
        loader.Canvas = list.GetComponent<RectTransform>();
        loader.ScoreBar = PlayerRowTemplate();
        loader.TeamBar = TeamRowTemplate();

        GameObject alive = Child(panel, "Alive");
        // 528 is the panel's 560 less 16 on each side, as in Row. The block reaches 324 up from
        // the bottom, which leaves 228 units under the header, enough for eight player rows of 28
        // set edge to edge.
        alive.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(528f, 310f));
        alive.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        GUIAliveList living = alive.AddComponent<GUIAliveList>();
        living.LinesPerColumn = AliveLines;
        living.Title = HudWidgets.Label(Child(alive, "Title"), "", 17f, TextAnchor.UpperLeft, UIPalette.textDim);
        living.Title.fontStyle = FontStyle.Bold;
        living.Columns = new Text[AliveColumns];
        for (int c = 0; c < AliveColumns; c++)
        {
            Text column = HudWidgets.Label(Child(alive, "Column " + c), "", 12f, TextAnchor.UpperLeft, UIPalette.text);
            // Each column gets 105.6 units and uses 101.6, keeping 4 free before the next; the
            // last one starts at 422.4.
            column.rectTransform.Place(new Vector2(0f, 1f), new Vector2(c * 528f / AliveColumns, -26f), new Vector2((528f / AliveColumns) - 4f, 280f));
            column.rectTransform.pivot = new Vector2(0f, 1f);
            // A long name breaks inside its column instead of running into the next, at the cost
            // of an extra line.
            column.horizontalOverflow = HorizontalWrapMode.Wrap;
            column.lineSpacing = 1.1f;
            living.Columns[c] = column;
        }

        return loader;
    }

    public static GameObject PlayerRowTemplate()
    {
        GameObject row = RowTemplate("PlayerRow", 28f);
        // GUIScoreBar hides the three texts in Awake and shows them after its first Update has
        // filled them, so the placeholder zeros stay unseen.
        GUIScoreBar bar = row.AddComponent<GUIScoreBar>();
        (bar.Name, bar.Kills, bar.Deads) = Columns(row, "", "0", "0", UIPalette.text);
        return row;
    }

    public static GameObject TeamRowTemplate()
    {
        GameObject row = RowTemplate("TeamRow", 30f);
        GameObject label = GameObject.CreateTemplate("TeamName");
        label.transform.SetParent(row.transform, worldPositionStays: false);
        label.AddComponent<RectTransform>().Stretch(4f);
        Text name = HudWidgets.Label(label, "", 18f, TextAnchor.MiddleLeft, UIPalette.accent);
        name.fontStyle = FontStyle.Bold;
        row.AddComponent<GUITeamBar>().TeamName = name;
        return row;
    }

    /// <summary>
    /// Anchored across the parent's top with the pivot on the row's own top edge: the width follows
    /// the parent, and a row is stacked by its vertical position alone.
    /// </summary>
    private static GameObject RowTemplate(string name, float height)
    {
        GameObject row = GameObject.CreateTemplate(name);
        RectTransform rect = row.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, height);
        return row;
    }

    /// <summary>
    /// Header and player rows share these positions, so captions stand over their values as long as
    /// both rows are equally wide.
    /// </summary>
    private static (Text name, Text kills, Text deaths) Columns(GameObject row, string name, string kills, string deaths, Color color)
    {
        Text Column(string label, string value, float x, float width, TextAnchor anchor)
        {
            // A row without a world is a template, and its cells must be of the same kind; a live
            // row such as the header gets live cells.
            GameObject cell = row.world == null ? GameObject.CreateTemplate(label) : new GameObject(label);
            cell.transform.SetParent(row.transform, worldPositionStays: false);
            RectTransform rect = cell.AddComponent<RectTransform>();
            rect.anchorMin = new Vector2(0f, 0f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 0.5f);
            rect.anchoredPosition = new Vector2(x, 0f);
            rect.sizeDelta = new Vector2(width, 0f);
            return HudWidgets.Label(cell, value, 17f, anchor, color);
        }

        // With the pivot on the left, x is a cell's left edge: 20 to 340, 350 to 430 and 440 to
        // 520, within the 528 of a board row.
        return (Column("Name", name, 20f, 320f, TextAnchor.MiddleLeft), Column("Kills", kills, 350f, 80f, TextAnchor.MiddleCenter),
            Column("Deaths", deaths, 440f, 80f, TextAnchor.MiddleCenter));
    }

    /// <summary>
    /// The button is returned without a listener; EndMatchHUD adds those in Awake. The caption is a
    /// localisation key.
    /// </summary>
    private static Button ButtonAt(GameObject panel, string name, string caption, Vector2 position, bool primary)
    {
        GameObject node = Child(panel, name + " Button");
        node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), position, new Vector2(220f, 46f));
        node.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        Image back = node.AddComponent<Image>();
        back.color = primary ? UIPalette.accent : UIPalette.button;
        back.cornerRadius = UIPalette.cornerRadius;
        back.outlineColor = UIPalette.panelBorder;
        Button button = node.AddComponent<Button>();
        button.targetGraphic = back;
        HudWidgets.Label(Child(node, "Text"), caption, 18f, TextAnchor.MiddleCenter, primary ? Color.FromHex("101418") : UIPalette.text).fontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// The top is negative, counted down from the panel's upper edge: -24 with height 44 covers 24
    /// to 68.
    /// </summary>
    private static GameObject Row(GameObject panel, string name, float top, float height)
    {
        GameObject row = Child(panel, name);
        RectTransform rect = row.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, top);
        // 16 units stay free on each side, so a 560-unit panel gives a 528-unit row.
        rect.sizeDelta = new Vector2(-32f, height);
        return row;
    }

    /// <summary>
    /// Makes live objects only, filling the parent until the caller places them; template children
    /// are built with CreateTemplate instead.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var node = new GameObject(name);
        node.transform.SetParent(parent.transform, worldPositionStays: false);
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }
}
