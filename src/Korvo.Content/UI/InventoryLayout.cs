/*
 * Builds the item screens as a tree of nodes at fixed pixel positions, and wires them to the
 * loaders and drop areas that work on them at run time. Build is the entry point: it makes the
 * shortcut strip under the play area, then one cell object that the inventory, storage and trade
 * pages all receive, and registers those pages with the HUD. Inside a page, Window makes the
 * frame, Grid makes a scrolling well and hands back its content, and Fill points a loader at that
 * content. Loaders are also stored on the HUD, so the page and the HUD must keep referring to the
 * same instances.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// The inventory screens of the display: the shortcut strip in play, the "Inventory" panel (equipment slots, the
/// carried grid, the items on the ground, the shortcut buttons) and the "InventoryTrade" panel of a storage box
/// (the player's grid beside the box's). Both panels free the pointer while open.
/// </summary>
internal static class InventoryLayout
{
    public const string ShortcutStripName = "Shortcut Strip";
    public const float StripButton = 52f;

    /// <summary>
    /// Top-to-bottom order of the equipment column; the first entry also takes the focus when the
    /// page opens. Eight rows fit: a ninth would span 552 to 604 and run into the hint line that
    /// starts at 592.
    /// </summary>
    private static readonly EquipType[] SlotOrder =
    [
        EquipType.PrimaryUse, EquipType.PrimaryGun, EquipType.SecondaryGun, EquipType.MeleeWeapon, EquipType.Grenade,
        EquipType.Head, EquipType.Armor, EquipType.BackPack,
    ];

    public static void Build(PlayerHUDCanvas hud, GameObject root, RectTransform play)
    {
        Strip(play);
        // One cell object serves the pages below; in this class it becomes the Item of the
        // loaders, so a change to it shows in the carried, nearby and storage grids alike.
        GameObject cell = InventoryRows.Cell("Item");
        HudLayout.Page(hud, InventoryPage(hud, root, cell), lockMouse: false);
        HudLayout.Page(hud, StoragePage(hud, root, cell), lockMouse: false);
        HudLayout.Page(hud, TradeLayout.Build(hud, root, cell), lockMouse: false);
    }

    /// <summary>The five shortcut buttons at the bottom centre, the held one marked.</summary>
    private static void Strip(RectTransform play)
    {
        // Buttons, the gaps of 4 between them and a margin of 6 at both ends. With five slots that
        // is 260 + 16 + 12 = 288; the last button starts at 6 + 4 * 56 = 230 and ends at 282,
        // leaving the right margin of 6.
        float width = (HeldItemSwitch.Slots * StripButton) + ((HeldItemSwitch.Slots - 1) * 4f) + 12f;
        GameObject strip = HudLayout.Node(ShortcutStripName, play);
        // Just right of the vitals, clear of the held weapon's corner of the screen.
        strip.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-30f, 24f), new Vector2(width, StripButton + 12f));
        HudLayout.Panel(strip);
        for (int i = 0; i < HeldItemSwitch.Slots; i++)
        {
            InventoryRows.Shortcut(strip, i, 6f + (i * (StripButton + 4f)), 6f, StripButton, selectable: false);
        }

        strip.AddComponent<ShortcutBar>();
    }

    /// <summary>
    /// Lays out three columns in a window 1180 wide: equipment from 24 to 276, carried items from
    /// 296 to 752, nearby items from 776 to 1156, which leaves 24 at the right edge. Widening one
    /// column means moving its neighbours by hand, since nothing here flows.
    /// </summary>
    private static GameObject InventoryPage(PlayerHUDCanvas hud, GameObject root, GameObject cell)
    {
        // The panel is made with the same constant that the close button passes to
        // ClosePanelByName, so the two must stay equal.
        GameObject panel = MenuWidgets.Fill(root, InventoryScreen.InventoryPanel);
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim").color = MenuStyle.Dim.WithAlpha(0.55f);
        GameObject window = Window(panel, "Window", new Vector2(1180f, 620f), "InventoryTitle", "InventoryClose",
            () => hud.ClosePanelByName(InventoryScreen.InventoryPanel));

        Heading(window, "Equipment", "EquipmentHeading", 24f, 62f);
        GameObject slots = MenuWidgets.Node(window, "Equipment", 24f, 88f, 252f, SlotOrder.Length * 58f);
        GUIItemEquipped? first = null;
        for (int i = 0; i < SlotOrder.Length; i++)
        {
            // Rows are 58 apart and 52 high, which leaves a gap of 6 between slots.
            GUIItemEquipped slot = InventoryRows.Slot(slots, SlotOrder[i], 0f, i * 58f, 252f, 52f);
            first ??= slot;
        }

        hud.Equipped = slots.AddComponent<GUIItemEquippedLoader>();

        Heading(window, "Carried Heading", "CarriedHeading", 296f, 62f);
        GameObject carried = Grid(window, "Carried", 296f, 88f, 456f, 400f, out RectTransform carriedContent);
        GUIPlayerItemLoader mine = carried.AddComponent<GUIPlayerItemLoader>();
        // Fill reads the width of the content, so it has to come after Grid has made it.
        Fill(mine, carriedContent, cell, 5);
        DropItemArea carriedArea = carried.AddComponent<DropItemArea>();
        carriedArea.Type = InventoryScreen.InventoryType;
        // The drop area and the loader sit on the same node and are linked here, so a drop on the
        // carried grid reaches the loader that shows it.
        carriedArea.loader = mine;

        Heading(window, "Nearby Heading", "NearbyHeading", 776f, 62f);
        GameObject nearby = Grid(window, "Nearby", 776f, 88f, 380f, 400f, out RectTransform nearbyContent);
        GUIItemGroundLoader ground = nearby.AddComponent<GUIItemGroundLoader>();
        // Set by hand instead of through Fill: four columns with a fixed gap of 6, not a gap
        // worked out from the width.
        ground.Canvas = nearbyContent;
        ground.Item = cell;
        ground.Size = 4;
        ground.Spacing = 6f;
        nearby.AddComponent<DropItemArea>().Type = InventoryScreen.GroundType;
        nearby.AddComponent<Selectable>().colors = new ColorBlock(Color.white, Color.white, Color.white, Color.FromHex("#FFE0B0"), Color.white, 1f, 0.06f);
        MenuWidgets.LabelAt(window, "Nearby Hint", "NearbyHint", 776f, 492f, 380f, 20f, 13f, TextAnchor.MiddleLeft, MenuStyle.TextDim);

        // Crafting is a step away from what is carried: its screen opens in place of this one.
        Button craft = new MenuWidgets().Button(window, "Open Crafting", string.Empty, 776f, 528f, 380f, 52f, ButtonKind.Normal,
            () => hud.OpenPanelByName(PlayerInputController.CraftingPanel));
        // The button is made with an empty caption and the hint supplies its text. The panel is
        // already switched off at this point, so the search has to take in inactive objects.
        Hint(craft.GetComponentInChildren<Text>(true)!, "OpenCrafting", GameActions.Craft);

        Heading(window, "Shortcuts Heading", "ShortcutsHeading", 296f, 502f);
        for (int i = 0; i < HeldItemSwitch.Slots; i++)
        {
            // Buttons 64 wide at a step of 72. With five slots the last one ends at 296 + 288 + 64
            // = 648, still under the carried grid.
            InventoryRows.Shortcut(window, i, 296f + (i * 72f), 528f, 64f, selectable: true);
        }

        MenuWidgets.LabelAt(window, "Hint", "InventoryHint", 24f, 592f, 1132f, 20f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        panel.AddComponent<InventoryPad>().FirstSelected = first?.gameObject;
        return panel;
    }

    /// <summary>
    /// Two equal grids of 444 in a window 960 wide, at 24 and 492, so the margins and the gap
    /// between them are all 24. The player's side and the box's side differ in their Type, their
    /// loader class and the IsMine flag.
    /// </summary>
    private static GameObject StoragePage(PlayerHUDCanvas hud, GameObject root, GameObject cell)
    {
        GameObject panel = MenuWidgets.Fill(root, PlayerHUDCanvas.InventoryTradePanel);
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim").color = MenuStyle.Dim.WithAlpha(0.55f);
        GameObject window = Window(panel, "Window", new Vector2(960f, 560f), "StorageTitle", "InventoryClose",
            () => hud.ClosePanelByName(PlayerHUDCanvas.InventoryTradePanel));

        Heading(window, "You Heading", "YouHeading", 24f, 62f);
        GameObject mineNode = Grid(window, "Yours", 24f, 88f, 444f, 410f, out RectTransform mineContent);
        DropStockArea mineArea = mineNode.AddComponent<DropStockArea>();
        mineArea.Type = InventoryScreen.InventoryType;
        // Set only on the player's side; the box's area below keeps the default.
        mineArea.IsMine = true;
        GUIPlayerItemLoader mine = mineNode.AddComponent<GUIPlayerItemLoader>();
        Fill(mine, mineContent, cell, 5);
        mineArea.loader = mine;

        Heading(window, "Box Heading", "BoxHeading", 492f, 62f);
        GameObject boxNode = Grid(window, "Box", 492f, 88f, 444f, 410f, out RectTransform boxContent);
        DropStockArea boxArea = boxNode.AddComponent<DropStockArea>();
        boxArea.Type = InventoryScreen.StockType;
        GUIIStockItemLoader box = boxNode.AddComponent<GUIIStockItemLoader>();
        Fill(box, boxContent, cell, 5);
        // The loader and its drop area must carry the same type, or the box would show one kind of
        // stock and take drops as another.
        box.Type = InventoryScreen.StockType;
        boxArea.loader = box;
        // The HUD and the dialog manager below are given this same loader, so both work on the
        // grid that is on screen.
        hud.SecondItemLoader = box;

        Hint(MenuWidgets.LabelAt(window, "Hint", string.Empty, 24f, 526f, 912f, 20f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim), "StorageHint", GameActions.Inventory);
        NPCDialogManager dialog = panel.AddComponent<NPCDialogManager>();
        dialog.PlayerItemLoader = mine;
        dialog.SecondItemLoader = box;
        dialog.HUD = hud;
        dialog.StockPanel = PlayerHUDCanvas.InventoryTradePanel;
        panel.AddComponent<InventoryPad>().FirstSelected = boxNode;
        return panel;
    }

    /// <summary>A centred window with a title bar that moves it, a close hint and a close button.</summary>
    internal static GameObject Window(GameObject panel, string name, Vector2 size, string title, string hint, System.Action close)
    {
        GameObject window = panel.CreateChild(name);
        RectTransform rect = window.AddComponent<RectTransform>();
        rect.Place(MenuWidgets.Center, Vector2.Zero, size);
        MenuWidgets.Card(window, MenuStyle.ModalCard);
        // The bar's parts are placed from the right edge: the close hint starts at the width minus
        // 260 and the button at the width minus 62. The title box ends at 524, so a window
        // narrower than 784 would make title and hint overlap.
        GameObject bar = MenuWidgets.Node(window, "Title Bar", 0f, 0f, size.X, 50f);
        Image barImage = bar.AddComponent<Image>();
        barImage.color = Color.FromHex("#0A0D10");
        barImage.cornerRadius = MenuStyle.Radius;
        // The handler sits on the bar but its target is the whole window, so only the bar starts a
        // drag while everything moves.
        bar.AddComponent<DragRect>().Rect = rect;
        MenuWidgets.LabelAt(bar, "Title", title, 24f, 6f, 500f, 38f, 24f, TextAnchor.MiddleLeft, MenuStyle.Title, bold: true);
        Text closeHint = MenuWidgets.LabelAt(bar, "Close Hint", string.Empty, size.X - 260f, 6f, 180f, 38f, 14f, TextAnchor.MiddleRight, MenuStyle.TextDim);
        Hint(closeHint, hint, GameActions.Inventory);
        Button button = new MenuWidgets().Button(bar, "Close", "X", size.X - 62f, 7f, 44f, 36f, ButtonKind.Normal, close);
        // Keeps the button out of directional focus moves; it can still be clicked.
        button.navigation = new Navigation(NavigationMode.None);
        return window;
    }

    /// <summary>A label that names an action's bound key in a localised pattern, redrawn when either changes.</summary>
    internal static void Hint(Text label, string pattern, string action)
    {
        ActionHint hint = label.gameObject.AddComponent<ActionHint>();
        hint.key = pattern;
        hint.action = action;
    }

    /// <summary>
    /// The box is 360 wide whatever the column. Over the equipment column a text longer than 272
    /// would run into the carried heading at 296.
    /// </summary>
    internal static void Heading(GameObject window, string name, string text, float x, float y) =>
        MenuWidgets.LabelAt(window, name, text, x, y, 360f, 22f, 14f, TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);

    /// <summary>A dark well that scrolls its rows; the well itself takes drops.</summary>
    internal static GameObject Grid(GameObject window, string name, float x, float y, float width, float height, out RectTransform content)
    {
        GameObject well = MenuWidgets.Node(window, name, x, y, width, height);
        Image back = well.AddComponent<Image>();
        back.color = Color.FromHex("#06080BCC");
        back.cornerRadius = MenuStyle.Radius;
        back.outlineColor = MenuStyle.CardBorder;
        back.outlineThickness = 1f;
        well.AddComponent<RectMask2D>();
        // The content starts exactly as large as the well, so there is nothing to scroll until it
        // grows taller. Its width is what Fill divides into columns.
        GameObject inner = MenuWidgets.Node(well, "Content", 0f, 0f, width, height);
        content = inner.GetComponent<RectTransform>()!;
        ScrollRect scroll = well.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = well.GetComponent<RectTransform>();
        scroll.horizontal = false;
        scroll.vertical = true;
        return well;
    }

    /// <summary>
    /// Prepares a loader whose columns spread evenly over the content.
    /// </summary>
    internal static void Fill(GUIItemLoader loader, RectTransform content, GameObject cell, int columns)
    {
        loader.Canvas = content;
        loader.Item = cell;
        loader.Size = columns;
        // The width left over by the cells is shared among one gap more than there are columns,
        // counting both edges. Five columns make six gaps, so the storage grid, 12 narrower than
        // the carried one, gets gaps 2 smaller.
        loader.Spacing = (content.sizeDelta.X - (columns * InventoryRows.CellSize)) / (columns + 1);
    }
}
