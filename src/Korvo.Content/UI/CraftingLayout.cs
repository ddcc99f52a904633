/*
 * Builds the crafting panel's objects and hands them to a GUICraftListLoader; no recipe is read
 * here. Build makes the panel, card and scrolling list, then gives the loader three row templates
 * from ClosedRow, OpenRow and NeedRow, which start from Row and get no parent. Each template
 * carries a component (GUICraft, GUICrafting or GUIItemDataNeed) holding references to its own
 * widgets, so a layout change must keep those assignments. HudLayout.Build calls Build and
 * registers the returned panel as a page.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.UI;
using Korvo.Game.UI.Crafting;

namespace Korvo.Content.UI;

/// <summary>
/// "Crafting": a card listing every recipe; clicking one opens it to show what it needs (green when held, red when
/// missing), a craft button when everything is there, and while it is crafted a progress bar with the seconds
/// left and a cancel button. It starts closed; K (or the touch layout's Craft button, or the inventory) opens it.
/// </summary>
internal static class CraftingLayout
{
    /// <summary>
    /// Taken from the input controller's constant, so the panel's name and the one that class holds
    /// cannot drift apart.
    /// </summary>
    public const string PanelName = PlayerInputController.CraftingPanel;
    /// <summary>
    /// Sets the nested widths: 520 for the card, 488 for the list, 478 for its content and 468 for
    /// a row. The icon, name and number columns have fixed positions and must still end before 468.
    /// </summary>
    public const float Width = 520f;
    public const float RowHeight = 52f;
    /// <summary>
    /// Twice RowHeight: the upper 52 hold the icon and name as in a closed row, the lower 52 the
    /// button and progress bar.
    /// </summary>
    public const float OpenRowHeight = 104f;
    public const float NeedHeight = 34f;

    private static readonly Color RowBack = Color.FromHex("#1A2128").WithAlpha(0.92f);
    private static readonly Color OpenBack = Color.FromHex("#24303A").WithAlpha(0.96f);

    public static GameObject Build(GameObject root)
    {
        GameObject panel = MenuWidgets.Fill(root, PanelName);
        // HudLayout's Page leaves the active state alone, so the panel relies on this line to
        // start hidden.
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim");
        GameObject card = panel.CreateChild("Card");
        card.AddComponent<RectTransform>().Place(MenuWidgets.Center, Vector2.Zero, new Vector2(Width, 600f));
        MenuWidgets.Card(card);
        MenuWidgets.Heading(card, "CRAFTING", Width);

        GameObject viewport = MenuWidgets.Node(card, "Recipes", 16f, 84f, Width - 32f, 440f);
        Image back = viewport.AddComponent<Image>();
        back.color = MenuStyle.Field;
        back.cornerRadius = MenuStyle.Radius;
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        // The content starts with no height. The loader and the ScrollRect both get this
        // rectangle, so the rows land in what scrolls.
        contentRect.Place(MenuWidgets.TopLeft, new Vector2(0f, -5f), new Vector2(Width - 42f, 0f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();

        GUICraftListLoader loader = panel.AddComponent<GUICraftListLoader>();
        loader.Canvas = contentRect;
        loader.GUICraftPrefab = ClosedRow();
        loader.GUICraftingPrefab = OpenRow();
        loader.GUICraftNeed = NeedRow();
        // The list ends at 84 + 440 = 524, so the message at 530 and the hint at 562 fit below it
        // in the 600-high card.
        loader.MessageText = MenuWidgets.LabelAt(card, "Message", string.Empty, 16f, 530f, Width - 32f, 26f, 17f, TextAnchor.MiddleCenter, UIPalette.danger, bold: true);
        MenuWidgets.LabelAt(card, "Hint", "K  close", 16f, 562f, Width - 32f, 24f, 15f, TextAnchor.MiddleCenter, UIPalette.textDim);
        return panel;
    }

    private static GameObject ClosedRow()
    {
        GameObject row = Row("Recipe", RowHeight, RowBack);
        GUICraft craft = row.AddComponent<GUICraft>();
        (craft.Icon, craft.Name) = IconAndName(row, 0f);
        return row;
    }

    private static GameObject OpenRow()
    {
        GameObject row = Row("Open recipe", OpenRowHeight, OpenBack);
        GUICrafting craft = row.AddComponent<GUICrafting>();
        (craft.Icon, craft.Name) = IconAndName(row, 0f);
        var widgets = new MenuWidgets();
        // Craft and Cancel fill the same rectangle, x 320 to 460 and y 60 to 96, so they must not
        // show together.
        craft.CraftButton = widgets.Button(row, "Craft", "CRAFT", Width - 200f, 60f, 140f, 36f, ButtonKind.Primary, null);
        craft.CancelButton = widgets.Button(row, "Cancel", "CANCEL", Width - 200f, 60f, 140f, 36f, ButtonKind.Danger, null);
        craft.Process = Bar(row);
        return row;
    }

    private static GameObject NeedRow()
    {
        GameObject row = Row("Ingredient", NeedHeight, Color.clear);
        GUIItemDataNeed need = row.AddComponent<GUIItemDataNeed>();
        // Starts at 40 where a recipe's icon starts at 8, so ingredients read as indented under
        // their recipe.
        need.Icon = MenuWidgets.Node(row, "Icon", 40f, 3f, 28f, 28f).AddComponent<Image>();
        need.Icon.raycastTarget = false;
        need.Name = MenuWidgets.LabelAt(row, "Name", string.Empty, 78f, 0f, 220f, NeedHeight, 17f);
        need.Num = MenuWidgets.LabelAt(row, "Num", string.Empty, 300f, 0f, 160f, NeedHeight, 17f, TextAnchor.MiddleRight, bold: true);
        return row;
    }

    private static GameObject Row(string name, float height, Color color)
    {
        GameObject row = GameObject.CreateTemplate(name);
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(Width - 52f, height));
        Image image = row.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 6f;
        // Opacity doubles as the switch for clicking: RowBack at 0.92 and OpenBack at 0.96 get a
        // button, Color.clear at 0 does not.
        if (color.a > 0f)
        {
            Button open = row.AddComponent<Button>();
            open.targetGraphic = image;
            open.colors = new ColorBlock(color, Color.FromHex("#34424F"), color, color, color, 1f, 0.08f);
        }
        else
        {
            image.raycastTarget = false;
        }

        return row;
    }

    private static (Image Icon, Text Name) IconAndName(GameObject row, float y)
    {
        Image icon = MenuWidgets.Node(row, "Icon", 8f, y + 4f, 44f, 44f).AddComponent<Image>();
        // Clicks on the icon must reach the row's button behind it.
        icon.raycastTarget = false;
        Text name = MenuWidgets.LabelAt(row, "Name", string.Empty, 62f, y, 300f, RowHeight, 20f, bold: true);
        return (icon, name);
    }

    private static ValueBar Bar(GameObject row)
    {
        GameObject back = MenuWidgets.Node(row, "Progress", 62f, 66f, 240f, 24f);
        Image backImage = back.AddComponent<Image>();
        backImage.color = Color.FromHex("#05070A").WithAlpha(0.8f);
        backImage.cornerRadius = 4f;
        backImage.raycastTarget = false;
        GameObject fill = back.CreateChild("Bar");
        RectTransform fillRect = fill.AddComponent<RectTransform>();
        // Left anchors and no width make an empty fill of full height; the left pivot makes it
        // grow to the right.
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillRect.sizeDelta = Vector2.Zero;
        Image fillImage = fill.AddComponent<Image>();
        fillImage.color = MenuStyle.Accent;
        fillImage.cornerRadius = 4f;
        fillImage.raycastTarget = false;
        Text seconds = MenuWidgets.LabelAt(back, "Seconds", string.Empty, 0f, 0f, 240f, 24f, 15f, TextAnchor.MiddleCenter, bold: true);
        ValueBar bar = back.AddComponent<ValueBar>();
        bar.Bar = fillRect;
        bar.BarBG = back.GetComponent<RectTransform>();
        bar.ValueText = seconds;
        // With a maximum of 1, Value is the fraction done, unlike the HUD's bars, which keep
        // ValueBar's own maximum.
        bar.ValueMax = 1f;
        bar.Value = 0f;
        return bar;
    }
}
