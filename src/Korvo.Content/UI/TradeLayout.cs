/*
 * Builds the trade dialog once, hidden, and wires it to a PlayerTradeScreen. Build lays out the
 * three columns and hands that screen the labels and offer loaders it needs, while Offer,
 * Selectable and Status make the pieces the columns share. Data reaches the grids through their
 * loaders, and the player's input goes to the screen's Confirm and Cancel. The screen component
 * must exist before the widgets, because they are assigned to it or call it.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// The "PlayerTrade" panel: the trade dialog between two players. The player's carried grid on the left, the
/// player's offer in the middle, the partner's offer on the right, each side's confirmation under its offer, and
/// the confirm and cancel buttons. The dialog opens when the server opens a trade and closes when it ends.
/// </summary>
internal static class TradeLayout
{
    public static GameObject Build(PlayerHUDCanvas hud, GameObject root, GameObject cell)
    {
        GameObject panel = MenuWidgets.Fill(root, PlayerTradeScreen.Panel);
        // Hidden before its contents are added, so the half-built dialog does not show.
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim").color = MenuStyle.Dim.WithAlpha(0.55f);
        // Sits on the root, not on the panel, so hiding the panel does not switch this component
        // off.
        PlayerTradeScreen screen = root.AddComponent<PlayerTradeScreen>();
        GameObject window = InventoryLayout.Window(panel, "Window", new Vector2(1180f, 640f), string.Empty, "InventoryClose",
            () => hud.ClosePanelByName(PlayerTradeScreen.Panel));
        // The path must match the names InventoryLayout.Window gives its children; a mismatch
        // fails here with a null reference.
        screen.Title = window.transform.Find("Title Bar/Title")!.gameObject.GetComponent<Text>();

        // Columns keep 24 units between them: 24 + 372 + 24 = 420, 420 + 356 + 24 = 800, and 800 +
        // 356 + 24 = 1180, the window's width.
        InventoryLayout.Heading(window, "Carried Heading", "CarriedHeading", 24f, 62f);
        GameObject carried = InventoryLayout.Grid(window, "Carried", 24f, 88f, 372f, 400f, out RectTransform carriedContent);
        GUIPlayerItemLoader mine = carried.AddComponent<GUIPlayerItemLoader>();
        InventoryLayout.Fill(mine, carriedContent, cell, 4);
        carried.AddComponent<DropTradeOffer>().IsOffer = false;
        Selectable(carried);
        MenuWidgets.LabelAt(window, "Carried Hint", "TradeCarriedHint", 24f, 494f, 372f, 40f, 13f, TextAnchor.UpperLeft, MenuStyle.TextDim)
            .horizontalOverflow = HorizontalWrapMode.Wrap;

        InventoryLayout.Heading(window, "Offer Heading", "TradeYourOffer", 420f, 62f);
        GameObject offer = InventoryLayout.Grid(window, "Your Offer", 420f, 88f, 356f, 400f, out RectTransform offerContent);
        offer.AddComponent<DropTradeOffer>().IsOffer = true;
        Selectable(offer);
        screen.Mine = Offer(offer, offerContent, cell, PlayerTradeScreen.OfferType);
        screen.MineStatus = Status(window, "Your Status", 420f);

        screen.TheirsHeading = MenuWidgets.LabelAt(window, "Their Heading", string.Empty, 800f, 62f, 356f, 22f, 14f, TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
        // This well gets neither DropTradeOffer nor Selectable, unlike the player's own two.
        GameObject theirs = InventoryLayout.Grid(window, "Their Offer", 800f, 88f, 356f, 400f, out RectTransform theirsContent);
        screen.Theirs = Offer(theirs, theirsContent, cell, PlayerTradeScreen.PartnerOfferType);
        screen.TheirsStatus = Status(window, "Their Status", 800f);

        var widgets = new MenuWidgets();
        Button confirm = widgets.Button(window, "Confirm", string.Empty, 420f, 534f, 356f, 52f, ButtonKind.Primary, screen.Confirm);
        // The panel is still inactive here, so the search has to include inactive children.
        screen.ConfirmCaption = confirm.GetComponentInChildren<Text>(true);
        widgets.Button(window, "Cancel", "TradeCancelButton", 800f, 534f, 356f, 52f, ButtonKind.Normal, screen.Cancel);
        MenuWidgets.LabelAt(window, "Hint", "TradeHint", 24f, 606f, 1132f, 20f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        // The pad starts on the carried well, which can take the selection because Selectable was
        // added to it above.
        panel.AddComponent<InventoryPad>().FirstSelected = carried;
        return panel;
    }

    private static GUITradeOfferLoader Offer(GameObject well, RectTransform content, GameObject cell, string type)
    {
        GUITradeOfferLoader loader = well.AddComponent<GUITradeOfferLoader>();
        loader.Canvas = content;
        loader.Item = cell;
        loader.Size = 4;
        // Four cells leave five gaps, counting both edges: a content width of 356 with cells of 80
        // would give (356 - 320) / 5 = 7.2.
        loader.Spacing = (content.sizeDelta.X - (4 * InventoryRows.CellSize)) / 5f;
        loader.Type = type;
        return loader;
    }

    /// <summary>The pad's d-pad reaches the well itself, so a carried item can be put down where no row is.</summary>
    private static void Selectable(GameObject well) =>
        well.AddComponent<Selectable>().colors = new ColorBlock(Color.white, Color.white, Color.white, Color.FromHex("#FFE0B0"), Color.white, 1f, 0.06f);

    /// <summary>
    /// The wells end at 88 + 400 = 488, so the line at 494 sits 6 below; x must be that of its
    /// well.
    /// </summary>
    private static Text Status(GameObject window, string name, float x) =>
        MenuWidgets.LabelAt(window, name, string.Empty, x, 494f, 356f, 30f, 16f, TextAnchor.MiddleLeft, MenuStyle.Text, bold: true);
}
