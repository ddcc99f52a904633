/*
 * Assembles the in-game display as one object tree and fills a PlayerHUDCanvas with references to
 * its parts. Build drives it all: private helpers create the in-play readouts, other layout
 * classes add weapon pieces, screens and inventory, and Page lists the panels in hud.Pages. The
 * tree stays inactive until the end, and order matters: the weapon pieces must exist before their
 * count is silenced and their crosshair textured, and the texts before LocalisedTree runs.
 * Components that work a hidden text sit on the root, not on the text.
 */
using System.Numerics;
using Korvo.Content.Weapons;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// Builds the in-game display: health and pills bottom centre-left, ammunition bottom right, players alive top
/// centre, the minimap top right with the kill feed under it, the look-at label, the crosshair pieces, the
/// round's screens as closed panels, the inventory screens with the shortcut strip, the fade overlay and, on touch
/// devices, the on-screen controls.
/// </summary>
public static class HudLayout
{
    public const string InPlayName = "InPlay";
    public const string MiniMapName = "MiniMap";
    public const string TouchName = "MobileController";
    /// <summary>
    /// Side of the square minimap. The upper touch buttons are offset from it too, so a change
    /// moves both.
    /// </summary>
    public const float MapSize = 200f;

    private static readonly Color BarBack = Color.FromHex("#05070A").WithAlpha(0.7f);
    private static readonly Color Health = Color.FromHex("#5CB85C");
    private static readonly Color Pills = Color.FromHex("#F2A93B");

    /// <summary>
    /// The display object. <paramref name="map"/> is the level's picture covering <paramref name="worldSize"/>
    /// metres around the origin (none: a plain dark map). <paramref name="touchControls"/> forces the touch layout on
    /// or off; null leaves it to the player's setting.
    /// </summary>
    public static PlayerHUDCanvas Build(Texture2D? map = null, float worldSize = 1000f, bool? touchControls = null)
    {
        var root = new GameObject("HUD");
        // Switched off before the first component is added, so the display comes on in one step
        // once the parts and references are in place.
        root.SetActive(false);
        RectTransform rootRect = root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        PlayerHUDCanvas hud = root.AddComponent<PlayerHUDCanvas>();

        // Groups the readouts of normal play. What goes under rootRect instead, such as the
        // minimap, kill feed and spectator lines, stays when this node is switched off.
        GameObject inPlay = Node(InPlayName, rootRect);
        RectTransform play = inPlay.GetComponent<RectTransform>()!;
        play.Stretch();
        hud.Canvas = play;
        Vitals(hud, play);
        Ammo(hud, play);
        Alive(hud, play);
        Info(hud, play);
        Hints(root, play);
        Spectating(root, rootRect);

        MiniMap(hud, rootRect, map, worldSize);
        MatchScreens.KillFeed(rootRect);
        hud.KillFeed = MatchScreens.KillPopup(rootRect);

        // Must come before the lookups below: they expect the "Weapon HUD/Ammo" node and the three
        // crosshair images to exist, and a missing one would throw a NullReferenceException.
        WeaponHud.Build(hud);
        // The weapon pieces' count becomes the display's ammunition text, inside its panel.
        Transform weaponAmmo = root.transform.Find("Weapon HUD/Ammo")!;
        weaponAmmo.gameObject.GetComponent<Text>()!.text = string.Empty;
        weaponAmmo.gameObject.SetActive(false);
        // The counter sits on the parent node, so hiding the text does not stop it and it is
        // disabled separately.
        weaponAmmo.parent!.gameObject.GetComponent<AmmoCounter>()!.enabled = false;
        hud.Crosshair!.texture = CrosshairPictures.Crosshair;
        hud.CrosshairHit!.texture = CrosshairPictures.HitMark;
        hud.CrosshairScope!.texture = CrosshairPictures.Scope;

        // Page appends each panel, so hud.Pages gets them in the order of these calls: score
        // board, menu, options, big map, crafting, then the two result screens.
        Page(hud, MatchScreens.ScoreBoard(rootRect).gameObject, lockMouse: false);
        Page(hud, HudPanelLayout.InGameMenu(root, hud), lockMouse: false);
        Page(hud, HudPanelLayout.Options(root, hud), lockMouse: false);
        Page(hud, HudPanelLayout.BigMap(root, map, worldSize), lockMouse: false);
        Page(hud, CraftingLayout.Build(root), lockMouse: false);
        // Not a page: nobody opens or closes this line, so it is not listed in hud.Pages.
        Notice(root.GetComponent<RectTransform>()!);
        // The two result panels take their names from NetworkGameplayManager's constants, so a
        // search by those names finds them.
        Page(hud, MatchScreens.EndOfMatch(rootRect, NetworkGameplayManager.WinPanel, "Winner").gameObject, lockMouse: false);
        Page(hud, MatchScreens.EndOfMatch(rootRect, NetworkGameplayManager.LosePanel, "Eliminated").gameObject, lockMouse: false);
        InventoryLayout.Build(hud, root, play);

        // The touch layout ships in every display; the player's touch setting decides when it shows.
        hud.MobileController = Touch(root, touchControls);

        InventoryPopups.Build(hud, root);
        FadeComponent fade = root.AddComponent<FadeComponent>();
        fade.BG = HudPictures.FadeBackdrop;
        fade.LoadingBG = HudPictures.LoadingBackdrop;
        // Runs after the builders, because texts added to the tree later would not be visited.
        LocalisedTree.Apply(root);
        root.SetActive(true);
        return hud;
    }

    /// <summary>
    /// The rows start 10 and 40 below the top of the 70-high panel and are 22 high, so they cover
    /// 10 to 32 and 40 to 62, with 8 between them and 8 below.
    /// </summary>
    private static void Vitals(PlayerHUDCanvas hud, RectTransform parent)
    {
        GameObject panel = Node("Vitals", parent);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-330f, 24f), new Vector2(300f, 70f));
        Panel(panel);
        hud.HPbar = Bar(panel, "HP", "+", Health, -10f);
        // The pills bar goes into the field called WaterBar; go by this assignment, not by the
        // field's name.
        hud.WaterBar = Bar(panel, "Pills", "Rx", Pills, -40f);
    }

    /// <summary>
    /// Builds one row, with a symbol, a track with its fill and a number, and ties them together
    /// with a ValueBar on the row itself. The caller stores the result in the display.
    /// </summary>
    private static ValueBar Bar(GameObject panel, string name, string icon, Color fill, float top)
    {
        GameObject row = Node(name, panel.GetComponent<RectTransform>()!);
        RectTransform rowRect = row.GetComponent<RectTransform>()!;
        rowRect.anchorMin = new Vector2(0f, 1f);
        rowRect.anchorMax = new Vector2(1f, 1f);
        rowRect.pivot = new Vector2(0.5f, 1f);
        rowRect.anchoredPosition = new Vector2(0f, top);
        // The anchors span the panel's width, so −24 means a margin of 12 on each side: 276 in the
        // 300-wide panel.
        rowRect.sizeDelta = new Vector2(-24f, 22f);

        Text caption = Label(Node("Icon", rowRect), icon, 16f, TextAnchor.MiddleCenter, fill);
        caption.fontStyle = FontStyle.Bold;
        caption.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24f, 22f));

        GameObject back = Node("Background", rowRect);
        RectTransform backRect = back.GetComponent<RectTransform>()!;
        backRect.anchorMin = new Vector2(0f, 0.5f);
        backRect.anchorMax = new Vector2(1f, 0.5f);
        backRect.pivot = new Vector2(0f, 0.5f);
        backRect.anchoredPosition = new Vector2(30f, 0f);
        // Starts 30 in and is 80 shorter than the row: in a 276-wide row the track is 196 wide and
        // ends 50 before the right edge. That leaves room for the 24-wide symbol and the 44-wide
        // number.
        backRect.sizeDelta = new Vector2(-80f, 12f);
        Image backImage = back.AddComponent<Image>();
        backImage.color = BarBack;
        backImage.cornerRadius = 3f;
        backImage.raycastTarget = false;

        GameObject bar = Node("Bar", backRect);
        RectTransform barRect = bar.GetComponent<RectTransform>()!;
        barRect.anchorMin = new Vector2(0f, 0f);
        barRect.anchorMax = new Vector2(0f, 1f);
        barRect.pivot = new Vector2(0f, 0.5f);
        // The fill has no width of its own. Its left edge and height follow the track, and
        // ValueBar gets both rectangles to size one against the other.
        barRect.sizeDelta = Vector2.Zero;
        Image barImage = bar.AddComponent<Image>();
        barImage.color = fill;
        barImage.cornerRadius = 3f;
        barImage.raycastTarget = false;

        Text value = Label(Node("Value", rowRect), "", 16f, TextAnchor.MiddleRight, UIPalette.text);
        value.fontStyle = FontStyle.Bold;
        value.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, 22f));

        ValueBar valueBar = row.AddComponent<ValueBar>();
        valueBar.Bar = barRect;
        valueBar.BarBG = backRect;
        valueBar.ValueText = value;
        // Set last, once the bar has its fill, track and text. No maximum is given, so ValueBar's
        // default applies.
        valueBar.Value = 100f;
        return valueBar;
    }

    /// <summary>
    /// Caption and count share one rectangle, the panel less an inset of 10. Only alignment keeps
    /// them apart: small text at the upper left, large at the lower right.
    /// </summary>
    private static void Ammo(PlayerHUDCanvas hud, RectTransform parent)
    {
        GameObject panel = Node("Ammo", parent);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(200f, 70f));
        Panel(panel);
        Text caption = Label(Node("Caption", panel.GetComponent<RectTransform>()!), "Ammo", 14f, TextAnchor.UpperLeft, UIPalette.textDim);
        caption.rectTransform.Stretch(10f);
        hud.AmmoText = Label(Node("Count", panel.GetComponent<RectTransform>()!), "", 34f, TextAnchor.LowerRight, UIPalette.text);
        hud.AmmoText.fontStyle = FontStyle.Bold;
        hud.AmmoText.rectTransform.Stretch(10f);
    }

    private static void Alive(PlayerHUDCanvas hud, RectTransform parent)
    {
        GameObject panel = Node("Alive", parent);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(150f, 36f));
        Panel(panel);
        // Left blank, so the box is empty until a count is written to hud.AliveText.
        hud.AliveText = Label(Node("Text", panel.GetComponent<RectTransform>()!), "", 20f, TextAnchor.MiddleCenter, UIPalette.text);
        hud.AliveText.fontStyle = FontStyle.Bold;
        hud.AliveText.rectTransform.Stretch();
    }

    /// <summary>The round's notice under the players-alive count, and the key prompt low in the middle.</summary>
    private static void Hints(GameObject root, RectTransform parent)
    {
        // The component goes on the root because both its texts start switched off; on one of
        // those nodes it would be off as well and could not bring the text back.
        RoundHints hints = root.AddComponent<RoundHints>();
        hints.Notice = Label(Node("Notice", parent), "", 22f, TextAnchor.MiddleCenter, Color.FromHex("#FFD27A"));
        hints.Notice.fontStyle = FontStyle.Bold;
        hints.Notice.shadowOffset = new Vector2(2f, -2f);
        // Measured from the top centre, the players-alive panel, this notice and the spectator
        // line sit at −16, −70 and −112 with heights of 36, 34 and 38, so each has a line to
        // itself.
        hints.Notice.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(760f, 34f));
        hints.Notice.gameObject.SetActive(false);
        hints.Prompt = Label(Node("Prompt", parent), "", 20f, TextAnchor.MiddleCenter, UIPalette.text);
        hints.Prompt.fontStyle = FontStyle.Bold;
        hints.Prompt.shadowOffset = new Vector2(2f, -2f);
        hints.Prompt.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(620f, 32f));
        hints.Prompt.gameObject.SetActive(false);
    }

    /// <summary>While spectating: who is watched, high in the middle, and the keys that switch, low in the middle.</summary>
    private static void Spectating(GameObject root, RectTransform parent)
    {
        // On the root for the same reason as RoundHints. Its texts hang under rootRect, not
        // InPlay, so they can show while the normal readouts are hidden.
        SpectatorBanner banner = root.AddComponent<SpectatorBanner>();
        banner.Watching = Label(Node("Watching", parent), "", 26f, TextAnchor.MiddleCenter, UIPalette.accent);
        banner.Watching.fontStyle = FontStyle.Bold;
        banner.Watching.shadowOffset = new Vector2(2f, -2f);
        banner.Watching.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(760f, 38f));
        banner.Watching.gameObject.SetActive(false);
        banner.Keys = Label(Node("Spectator keys", parent), "", 18f, TextAnchor.MiddleCenter, UIPalette.text);
        banner.Keys.shadowOffset = new Vector2(2f, -2f);
        banner.Keys.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 30f));
        banner.Keys.gameObject.SetActive(false);
    }

    private static void Info(PlayerHUDCanvas hud, RectTransform parent)
    {
        Text info = Label(Node("Info", parent), "", 18f, TextAnchor.MiddleCenter, UIPalette.text);
        info.fontStyle = FontStyle.Bold;
        info.shadowOffset = new Vector2(2f, -2f);
        info.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 30f));
        info.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // Starts off and blank: writing to hud.Info is not enough, its object must be switched on
        // too.
        info.gameObject.SetActive(false);
        hud.Info = info;
    }

    /// <summary>The line that says why something was refused, above the crosshair.</summary>
    private static void Notice(RectTransform parent)
    {
        // A second node named "Notice": this one is directly under the root, the one from Hints is
        // under InPlay. A search by name needs the path to tell them apart.
        Text line = Label(Node("Notice", parent), "", 22f, TextAnchor.MiddleCenter, UIPalette.accent);
        line.fontStyle = FontStyle.Bold;
        line.shadowOffset = new Vector2(2f, -2f);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(640f, 34f));
        line.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        line.gameObject.SetActive(false);
        // The parent is the display's root, which stays active while the line is hidden, so
        // HudNotice can still switch the line on.
        line.transform.parent!.gameObject.AddComponent<HudNotice>().Line = line;
    }

    private static void MiniMap(PlayerHUDCanvas hud, RectTransform parent, Texture2D? picture, float worldSize)
    {
        GameObject frame = Node(MiniMapName, parent);
        frame.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(MapSize, MapSize));
        Image back = Panel(frame);
        back.cornerRadius = 8f;
        // Cuts off whatever part of the picture, rings or arrow reaches past the frame.
        frame.AddComponent<RectMask2D>();
        // hud.MiniMap is the whole frame and hud.Map the component that works it. Minimap has a
        // MiniMap field of its own, which means the picture's rectangle instead.
        hud.MiniMap = frame;
        hud.Map = MapView(frame, picture, worldSize, 4f, 18f);
    }

    /// <summary>A map picture in <paramref name="frame"/> with the dead and safe rings and the player's arrow on it.</summary>
    internal static Minimap MapView(GameObject frame, Texture2D? picture, float worldSize, float inset, float arrowSize)
    {
        GameObject mapObject = Node("Map", frame.GetComponent<RectTransform>()!);
        RectTransform mapRect = mapObject.GetComponent<RectTransform>()!;
        mapRect.Stretch(inset);
        Image mapImage = mapObject.AddComponent<Image>();
        mapImage.texture = picture;
        // White leaves a picture's own colours unchanged; with no picture the colour itself is
        // what shows.
        mapImage.color = picture is null ? Color.FromHex("#26343D") : Color.white;
        mapImage.raycastTarget = false;

        // The rings and the arrow are children of the picture's rectangle, not of the frame, so
        // moving the picture carries them along.
        RectTransform dead = Ring(mapRect, "DeadArea", UIPalette.danger);
        RectTransform safe = Ring(mapRect, "SafeArea", Color.white);

        GameObject arrow = Node("PlayerIndicator", mapRect);
        RectTransform arrowRect = arrow.GetComponent<RectTransform>()!;
        arrowRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(arrowSize, arrowSize));
        arrowRect.pivot = new Vector2(0.5f, 0.5f);
        MapMarker marker = arrow.AddComponent<MapMarker>();
        marker.texture = HudPictures.PlayerArrow;
        marker.color = UIPalette.accent;
        marker.raycastTarget = false;

        Minimap map = frame.AddComponent<Minimap>();
        map.MiniMap = mapRect;
        map.SafeArea = safe;
        map.DeadArea = dead;
        map.PlayerIndicator = arrowRect;
        // The picture is taken as square. With the default 1000 m and the minimap's inset of 4,
        // 1000 m lie across 200 − 8 = 192 units, about 5.2 m each, until the rectangle is resized.
        map.WorldRealSize = new Vector2(worldSize, worldSize);
        return map;
    }

    private static RectTransform Ring(RectTransform map, string name, Color color)
    {
        GameObject ring = Node(name, map);
        RectTransform rect = ring.GetComponent<RectTransform>()!;
        // A ring starts with no size and switched off, so nothing is drawn until an area is set.
        // The centred pivot lets it grow evenly about its position.
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.pivot = new Vector2(0.5f, 0.5f);
        Image image = ring.AddComponent<Image>();
        image.texture = HudPictures.AreaRing;
        image.color = color;
        image.raycastTarget = false;
        ring.SetActive(false);
        return rect;
    }

    /// <summary>
    /// The full touch layout: the move stick bottom left, the look pad over the right half, fire, aim, jump, crouch,
    /// reload, use, view, map and inventory buttons around the right thumb.
    /// </summary>
    private static GameObject Touch(GameObject root, bool? forced)
    {
        GameObject touch = root.CreateChild(TouchName);
        touch.SetActive(false);
        // Above the health bars, at the left thumb.
        touch.CreateChild("Move").AddComponent<OnScreenStick>().offset = new Vector2(170f, -240f);
        OnScreenStick look = touch.CreateChild("Look").AddComponent<OnScreenStick>();
        look.mode = OnScreenStickMode.TouchPad;
        // The pad names its own axes, while the move stick keeps OnScreenStick's defaults, so
        // looking and moving are read separately.
        look.horizontalAxis = "Touch X";
        look.verticalAxis = "Touch Y";
        look.anchor = new Vector2(0.5f, 0.5f);
        look.offset = new Vector2(160f, 0f);
        look.size = new Vector2(480f, 400f);
        // The pad is not drawn, so it takes drags without covering the view.
        look.showPad = false;
        // The second argument is the label and the child's name; the third is the button name,
        // which must match what the input code reads. Fire is the largest, and the smaller buttons
        // are spread around it.
        Button(touch, "Fire", MobileController.FireButton, new Vector2(-150f, -200f), 110f);
        Button(touch, "Aim", MobileController.AimButton, new Vector2(-290f, -160f), 76f);
        Button(touch, "Jump", MobileController.JumpButton, new Vector2(-60f, -320f), 76f);
        Button(touch, "Crouch", MobileController.CrouchButton, new Vector2(-175f, -340f), 66f);
        Button(touch, "Reload", MobileController.ReloadButton, new Vector2(-295f, -280f), 66f);
        Button(touch, "Use", MobileController.UseButton, new Vector2(-410f, -210f), 66f);
        Button(touch, "View", MobileController.ViewButton, new Vector2(-410f, -330f), 60f);
        // This row sits 60 past MapSize, which clears the minimap and its margin of 16. Its four
        // buttons are 70 apart and 56 wide, leaving gaps of 14.
        Button(touch, "Map", MobileController.MapButton, new Vector2(-50f, MapSize + 60f), 56f, top: true);
        Button(touch, "Bag", MobileController.InventoryButton, new Vector2(-120f, MapSize + 60f), 56f, top: true);
        Button(touch, "Craft", PlayerInputController.CraftButton, new Vector2(-190f, MapSize + 60f), 56f, top: true);
        Button(touch, "Trade", GameActions.Trade, new Vector2(-260f, MapSize + 60f), 56f, top: true);
        MobileController controller = touch.AddComponent<MobileController>();
        // The caller's choice is passed on unchanged, null included, so the decision is left to
        // MobileController.
        controller.forced = forced;
        return touch;
    }

    /// <summary>
    /// On-screen controls measure y downwards, unlike RectTransform: anchor (1, 1) is the bottom
    /// right and (1, 0) the top right. Offsets in the lower group are therefore negative and in the
    /// upper group positive: Fire's −200 is 200 above the bottom edge, Map's 260 is 260 below the
    /// top.
    /// </summary>
    private static void Button(GameObject touch, string label, string button, Vector2 offset, float size, bool top = false)
    {
        OnScreenButton control = touch.CreateChild(label).AddComponent<OnScreenButton>();
        control.buttonName = button;
        control.label = label;
        // Bottom-right around the thumb, or top-right under the minimap.
        control.anchor = top ? new Vector2(1f, 0f) : new Vector2(1f, 1f);
        control.offset = offset;
        control.size = new Vector2(size, size);
    }

    /// <summary>
    /// Makes a panel one of the display's pages. It does not close the panel, so the builder must
    /// hand it over inactive if it should start hidden, and nothing here checks for repeats, so
    /// call it once for each panel.
    /// </summary>
    internal static void Page(PlayerHUDCanvas hud, GameObject panel, bool lockMouse)
    {
        // Reuses a PanelInstance the builder has already attached, so a panel does not end up with
        // two; its LockMouse is overwritten either way.
        PanelInstance page = panel.GetComponent<PanelInstance>() ?? panel.AddComponent<PanelInstance>();
        page.LockMouse = lockMouse;
        hud.Pages.Add(page);
    }

    internal static GameObject Node(string name, RectTransform parent) => HudWidgets.Node(name, parent);

    /// <summary>
    /// Returns the Image so that a caller can adjust it, as MiniMap does with the corner radius.
    /// </summary>
    internal static Image Panel(GameObject node) => HudWidgets.Panel(node, UIPalette.cornerRadius);

    internal static Text Label(GameObject node, string value, float size, TextAnchor anchor, Color color)
    {
        Text text = HudWidgets.Label(node, value, size, anchor, color);
        // A thin shadow suits text on a panel. Callers whose text stands straight on the scene
        // widen it to 2 afterwards, so this must be set before they get the text.
        text.shadowOffset = new Vector2(1f, -1f);
        // Texts ignore the pointer, so a click reaches whatever lies beneath them.
        text.raycastTarget = false;
        return text;
    }
}
