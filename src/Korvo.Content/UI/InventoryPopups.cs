/*
 * Creates the floating parts of the inventory screens as direct children of the root and connects
 * their labels and buttons to the components that drive them. The details, using and trade pop-ups
 * start from the shared Card helper, which leaves them switched off at the top left. Creation
 * order is drawing order, so Build has to run after the panels are made, and the drag icon has to
 * stay last. The HUD receives only the drag image; the other parts are held by their own
 * components.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// The pop-ups over the inventory screens (item details, the using menu, the trade amount), the notice line and the
/// shared drag icon, drawn above every panel in that order.
/// </summary>
internal static class InventoryPopups
{
    public const string NoticeName = "Inventory Notice";

    public static void Build(PlayerHUDCanvas hud, GameObject root)
    {
        root.AddComponent<TooltipsManager>();
        Details(root);
        Using(root);
        Trade(root);
        Notice(root);
        DragIcon(hud, root);
    }

    private static void Details(GameObject root)
    {
        GameObject card = Card(root, "Tooltip Details", new Vector2(300f, 140f));
        // The card must not catch the pointer, or it would cover the item it describes and take
        // the hover away from it. This relies on the card helper having added an Image.
        card.GetComponent<Image>()!.raycastTarget = false;
        TooltipDetails details = card.AddComponent<TooltipDetails>();
        details.Header = MenuWidgets.LabelAt(card, "Header", string.Empty, 14f, 10f, 210f, 24f, 18f, TextAnchor.MiddleLeft, MenuStyle.Title, bold: true);
        details.Count = MenuWidgets.LabelAt(card, "Count", string.Empty, 220f, 10f, 66f, 24f, 16f, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true);
        details.Content = MenuWidgets.LabelAt(card, "Content", string.Empty, 14f, 40f, 272f, 54f, 14f, TextAnchor.UpperLeft, MenuStyle.Text);
        // Long descriptions break at the width of 272 and have 54 of height before the effect
        // line's space begins.
        details.Content.horizontalOverflow = HorizontalWrapMode.Wrap;
        details.Effect = MenuWidgets.LabelAt(card, "Effect", string.Empty, 14f, 104f, 272f, 24f, 14f, TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
    }

    /// <summary>
    /// Three buttons 44 high at a step of 52, from 40 to 188 in a card 196 high. A fourth needs a
    /// taller card.
    /// </summary>
    private static void Using(GameObject root)
    {
        GameObject card = Card(root, "Tooltip Using", new Vector2(190f, 196f));
        TooltipUsing menu = card.AddComponent<TooltipUsing>();
        menu.Header = MenuWidgets.LabelAt(card, "Header", string.Empty, 12f, 8f, 166f, 26f, 15f, TextAnchor.MiddleLeft, MenuStyle.Title, bold: true);
        var widgets = new MenuWidgets();
        widgets.Button(card, "Use", "ItemUse", 10f, 40f, 170f, 44f, ButtonKind.Primary, menu.Use);
        // The button's object is kept so that the menu can show or hide it; the other two are not
        // handed over.
        menu.UnequipButton = widgets.Button(card, "Unequip", "ItemUnequip", 10f, 92f, 170f, 44f, ButtonKind.Normal, menu.Unequip).gameObject;
        widgets.Button(card, "Drop", "ItemDrop", 10f, 144f, 170f, 44f, ButtonKind.Danger, menu.Delete);
    }

    private static void Trade(GameObject root)
    {
        GameObject card = Card(root, "Tooltip Trade", new Vector2(440f, 230f));
        // Overrides the top-left placement from the card helper, so this pop-up opens in the
        // middle of the screen.
        card.GetComponent<RectTransform>()!.Place(MenuWidgets.Center, Vector2.Zero, new Vector2(440f, 230f));
        card.AddComponent<DragRect>();
        TooltipTrade trade = card.AddComponent<TooltipTrade>();
        trade.Header = MenuWidgets.LabelAt(card, "Header", string.Empty, 20f, 14f, 400f, 30f, 18f, TextAnchor.MiddleLeft, MenuStyle.Title, bold: true);
        var widgets = new MenuWidgets();
        widgets.Button(card, "Fewer", "−", 20f, 84f, 56f, 40f, ButtonKind.Normal, () => trade.Step(-1));
        trade.Number = MenuWidgets.Field(card, "Number", "TradeAmount", "1", 90f, 60f, 260f, InputContentType.IntegerNumber);
        // Six characters cap the typed amount at 999999.
        trade.Number.characterLimit = 6;
        // Submitting the field confirms just like the Ok button. The submitted text is ignored
        // here, so Ok has to find the amount itself.
        trade.Number.onSubmit.AddListener(_ => trade.Ok());
        widgets.Button(card, "More", "+", 364f, 84f, 56f, 40f, ButtonKind.Normal, () => trade.Step(1));
        widgets.Button(card, "Ok", "TradeOk", 20f, 160f, 190f, 48f, ButtonKind.Primary, trade.Ok);
        widgets.Button(card, "Cancel", "TradeCancel", 230f, 160f, 190f, 48f, ButtonKind.Normal, trade.Cancel);
    }

    private static void Notice(GameObject root)
    {
        GameObject node = root.CreateChild(NoticeName);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(720f, 40f));
        InventoryNotice notice = node.AddComponent<InventoryNotice>();
        Text label = MenuWidgets.Label(MenuWidgets.Fill(node, "Text"), string.Empty, 20f, TextAnchor.MiddleCenter, MenuStyle.AccentBright, bold: true);
        label.shadowOffset = new Vector2(2f, -2f);
        // Only the child label is switched off. The node with the notice component stays active,
        // so the component can go on working while no text shows.
        label.gameObject.SetActive(false);
        notice.Label = label;
    }

    private static void DragIcon(PlayerHUDCanvas hud, GameObject root)
    {
        GameObject icon = root.CreateChild("Drag Icon");
        icon.AddComponent<RectTransform>().Place(MenuWidgets.Center, Vector2.Zero, new Vector2(56f, 56f));
        Image image = icon.AddComponent<Image>();
        image.preserveAspect = true;
        // The icon follows the pointer during a drag; if it caught raycasts, it would hide the
        // drop area underneath.
        image.raycastTarget = false;
        icon.AddComponent<DragIconHanddle>();
        icon.SetActive(false);
        hud.ImageDrag = image;
    }

    /// <summary>
    /// Returns the card switched off, with a zero offset from the top left; callers add the
    /// component and contents afterwards.
    /// </summary>
    private static GameObject Card(GameObject root, string name, Vector2 size)
    {
        GameObject card = root.CreateChild(name);
        card.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, size);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        card.SetActive(false);
        return card;
    }
}
