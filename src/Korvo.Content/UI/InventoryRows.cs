/*
 * Builds the pieces of the inventory screens in code. Each public builder makes its node, hands it
 * to Dress for the frame, focus ring, icon, equipped mark and texts, and then adds its own
 * behaviour components. Dress returns the GUIItemCollector that holds references to those pieces,
 * so a builder can still change a colour or hide a part afterwards. No item is set here: icons
 * have no picture yet, and the count and name texts start empty.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>The pieces the inventory screens are made of: item cells, equipment slots and shortcut buttons.</summary>
internal static class InventoryRows
{
    public const float CellSize = 84f;

    public static readonly Color CellColor = Color.FromHex("#0C1014E6");
    public static readonly Color SlotColor = Color.FromHex("#121820E6");

    /// <summary>The row template of a grid: picture, count, name, equipped mark; draggable, a drop target, pointable and selectable.</summary>
    public static GameObject Cell(string name)
    {
        GameObject row = GameObject.CreateTemplate(name);
        // CreateTemplate takes no parent, so the rect is added and sized by hand here; the other
        // builders get theirs from MenuWidgets.Node. Dress is told the size again because it
        // places the children from these numbers, not from the rect.
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(CellSize, CellSize));
        GUIItemCollector view = Dress(row, CellSize, CellSize, iconSize: 50f, nameBelow: true, selectable: true);
        view.FrameColor = CellColor;
        row.AddComponent<DragItem>();
        row.AddComponent<DropSwapItem>();
        row.AddComponent<TooltipTrigger>();
        row.AddComponent<GUIItemUse>();
        return row;
    }

    /// <summary>An equipment slot: the kind's name on the left, the item on the right.</summary>
    public static GUIItemEquipped Slot(GameObject parent, EquipType type, float x, float y, float width, float height)
    {
        GameObject slot = MenuWidgets.Node(parent, "Equip " + type, x, y, width, height);
        // An icon 12 smaller than the slot leaves 6 free on each side: a slot 56 high gets an icon
        // of 44 placed at (6, 6).
        GUIItemCollector view = Dress(slot, width, height, iconSize: height - 12f, nameBelow: false, selectable: true);
        // Dress has already painted the frame image with CellColor; the slot's own colour goes to
        // the view, not to the image.
        view.FrameColor = SlotColor;
        view.UpdateEnabled = true;
        MenuWidgets.LabelAt(slot, "Kind", InventoryMoves.SlotKey(type), height + 2f, 4f, width - height - 8f, 16f, 12f,
            TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        GUIItemEquipped equipped = slot.AddComponent<GUIItemEquipped>();
        equipped.Type = type;
        slot.AddComponent<DragEquipped>();
        slot.AddComponent<TooltipTrigger>();
        slot.AddComponent<GUIItemUse>();
        return equipped;
    }

    /// <summary>A shortcut button: its number, the item in that slot, marked while in the hands.</summary>
    /// <remarks>Only the buttons of the inventory panel are <paramref name="selectable"/> (the pad walks them); the strip in play is not.</remarks>
    public static DropShortcut Shortcut(GameObject parent, int index, float x, float y, float size, bool selectable)
    {
        GameObject button = MenuWidgets.Node(parent, "Shortcut " + (index + 1), x, y, size, size);
        GUIItemCollector view = Dress(button, size, size, iconSize: size - 22f, nameBelow: false, selectable);
        view.FrameColor = CellColor;
        // Dress also makes a name label, to the right of the icon. In a square button its width
        // comes to size - size - 8 = -8, so there is no room for it and it is switched off.
        view.Name!.gameObject.SetActive(false);
        // The slot's bound key, as the player set it in Options.
        Text key = MenuWidgets.LabelAt(button, "Key", string.Empty, 5f, 2f, 40f, 16f, 13f, TextAnchor.UpperLeft, MenuStyle.Accent, bold: true);
        key.shadowColor = MenuStyle.Shadow;
        InventoryLayout.Hint(key, "ShortcutKey", GameActions.Slot(index));
        DropShortcut shortcut = button.AddComponent<DropShortcut>();
        shortcut.ShortcutIndex = index;
        // Relies on the digit key codes following one another: index 0 gives Alpha1, index 2 gives
        // Alpha3.
        shortcut.Key = Engine.Input.KeyCode.Alpha1 + index;
        button.AddComponent<DragShortcut>();
        button.AddComponent<TooltipTrigger>();
        return shortcut;
    }

    /// <summary>
    /// Width and height must match the node's own size, since the children are placed from them.
    /// With nameBelow the icon is centred above the name; without it the icon stands at the left
    /// and the name starts just right of a square as wide as the node is high.
    /// </summary>
    private static GUIItemCollector Dress(GameObject node, float width, float height, float iconSize, bool nameBelow, bool selectable)
    {
        Image frame = node.AddComponent<Image>();
        frame.color = CellColor;
        frame.cornerRadius = 6f;
        frame.outlineColor = MenuStyle.CardBorder;
        frame.outlineThickness = 1f;

        Image focus = MenuWidgets.Fill(node, "Focus").AddComponent<Image>();
        focus.color = MenuStyle.Accent.WithAlpha(0.12f);
        focus.cornerRadius = 6f;
        focus.outlineColor = MenuStyle.Accent;
        focus.outlineThickness = 2f;
        // The ring covers the whole node, so it must not take the pointer hits meant for the frame
        // beneath it.
        focus.raycastTarget = false;
        if (selectable)
        {
            Selectable select = node.AddComponent<Selectable>();
            select.targetGraphic = focus;
            // The Selectable tints the ring by state: clear hides it, and the others show it at 60
            // percent or in full.
            select.colors = new ColorBlock(Color.clear, new Color(1f, 1f, 1f, 0.6f), Color.white, Color.white, Color.clear, 1f, 0.06f);
        }
        else
        {
            // Without a Selectable nothing would tint the ring and it would stay visible, so it is
            // switched off.
            focus.gameObject.SetActive(false);
        }

        float iconX = nameBelow ? (width - iconSize) * 0.5f : 6f;
        Image icon = MenuWidgets.Node(node, "Icon", iconX, nameBelow ? 6f : 6f, iconSize, iconSize).AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        Image equip = MenuWidgets.Node(node, "Equipe", width - 14f, 5f, 9f, 9f).AddComponent<Image>();
        equip.color = MenuStyle.Accent;
        equip.cornerRadius = 4.5f;
        equip.raycastTarget = false;

        // The right edge is width - 48 + 42, so 6 inside the frame. In a cell of 84 the count
        // spans 44 to 62 and the name starts at 63; in the other layout it ends 4 above the
        // bottom.
        Text num = MenuWidgets.LabelAt(node, "Num", string.Empty, width - 48f, nameBelow ? height - 40f : height - 22f, 42f, 18f, 15f,
            TextAnchor.MiddleRight, MenuStyle.Text, bold: true);
        Text name = nameBelow
            ? MenuWidgets.LabelAt(node, "Name", string.Empty, 3f, height - 21f, width - 6f, 18f, 12f, TextAnchor.MiddleCenter, MenuStyle.Text)
            : MenuWidgets.LabelAt(node, "Name", string.Empty, height + 2f, height - 26f, width - height - 8f, 20f, 15f, TextAnchor.MiddleLeft, MenuStyle.Text, bold: true);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 9f;
        // The label's own size is the ceiling, so a long name only shrinks: from 12 to 9 at the
        // least in a cell, from 15 to 9 beside an icon.
        name.resizeTextMaxSize = name.fontSize;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;

        GUIItemCollector view = node.AddComponent<GUIItemCollector>();
        view.Frame = frame;
        view.Icon = icon;
        view.Equipe = equip;
        view.Num = num;
        view.Name = name;
        view.HeldColor = MenuStyle.AccentDeep.WithAlpha(0.55f);
        return view;
    }
}
