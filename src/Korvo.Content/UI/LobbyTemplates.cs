/*
 * Builds the lobby player, lobby row and room row templates in code, each on the first read of its
 * property and then shared by later readers. The lobby player holds the lobby row, so reading
 * LobbyPlayer first builds both. As the instances are shared, a change made to a template itself
 * reaches whoever reads it afterwards.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.UI;
using Korvo.Game.Network;

namespace Korvo.Content.UI;

/// <summary>The templates the lobby and the room list make their rows from, built once.</summary>
public static class LobbyTemplates
{
    public const float RowHeight = 40f;

    private static readonly Lazy<GameObject> s_lobbyRow = new(BuildLobbyRow);
    private static readonly Lazy<GameObject> s_lobbyPlayer = new(BuildLobbyPlayer);
    private static readonly Lazy<GUIGameRoom> s_roomRow = new(BuildRoomRow);

    /// <summary>The networked lobby player (registered for spawning by the network manager).</summary>
    public static GameObject LobbyPlayer => s_lobbyPlayer.Value;

    public static GameObject LobbyRow => s_lobbyRow.Value;

    public static GUIGameRoom RoomRow => s_roomRow.Value;

    private static GameObject BuildLobbyPlayer()
    {
        GameObject template = GameObject.CreateTemplate("PlayerLobby");
        template.AddComponent<NetworkIdentity>();
        PlayerLobby player = template.AddComponent<PlayerLobby>();
        // Reading LobbyRow here builds the row if nothing has yet. The row must not refer back to
        // LobbyPlayer while it is being built, since a Lazy that re-enters itself throws.
        player.rowTemplate = LobbyRow;
        return template;
    }

    private static GameObject BuildLobbyRow()
    {
        GameObject row = GameObject.CreateTemplate("LobbyRow");
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(600f, RowHeight));
        Image background = row.AddComponent<Image>();
        background.color = MenuStyle.Button;
        background.cornerRadius = MenuStyle.Radius;
        background.raycastTarget = false;
        PlayerLobbyRow widgets = row.AddComponent<PlayerLobbyRow>();
        // The columns are fractions of the row's width: at 600 wide the name runs from 16 to 372
        // and the status from 372 to 504, leaving 96 for the 88-wide remove button and its inset
        // of 6.
        widgets.Name = MenuWidgets.Label(Stretch(row, "Name", 16f, 0.62f), string.Empty, MenuStyle.BodySize + 1f, bold: true);
        widgets.Status = MenuWidgets.Label(Band(row, "Status", 0.62f, 0.84f), PlayerLobby.WaitingText, MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.TextDim);
        GameObject remove = row.CreateChild("Remove");
        remove.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(88f, 30f));
        var widgetsFactory = new MenuWidgets();
        widgets.RemoveButton = widgetsFactory.MakeButton(remove, "REMOVE", ButtonKind.Danger, null);
        widgets.RemoveButton.gameObject.GetComponentInChildren<Text>()!.fontSize = 14f;
        return row;
    }

    private static GUIGameRoom BuildRoomRow()
    {
        GameObject row = GameObject.CreateTemplate("RoomRow");
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(580f, RowHeight));
        var widgets = new MenuWidgets();
        widgets.MakeButton(row, string.Empty, ButtonKind.Normal, null);
        // The caption is the Text that MakeButton has just put under the row, so this lookup has
        // to come after that call and before "Picked" adds a second Text.
        Text caption = row.GetComponentInChildren<Text>()!;
        caption.alignment = TextAnchor.MiddleLeft;
        caption.fontStyle = Korvo.Engine.Rendering.FontStyle.Regular;
        caption.rectTransform.Stretch(0f);
        caption.rectTransform.offsetMin = new Vector2(16f, 0f);
        GUIGameRoom room = row.AddComponent<GUIGameRoom>();
        room.RoomName = caption;
        GameObject mark = row.CreateChild("Picked");
        mark.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(86f, 24f));
        MenuWidgets.Label(mark, "PICKED", 14f, TextAnchor.MiddleRight, MenuStyle.Accent, bold: true);
        // The mark starts hidden, and the room keeps it in SelectedMark because it is the handle
        // for showing it.
        mark.SetActive(false);
        room.SelectedMark = mark;
        return room;
    }

    /// <summary>
    /// Mixes two units: left is an inset in layout units, right a fraction of the parent's width.
    /// </summary>
    private static GameObject Stretch(GameObject parent, string name, float left, float right)
    {
        GameObject go = parent.CreateChild(name);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(right, 1f);
        rect.offsetMin = new Vector2(left, 0f);
        rect.offsetMax = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Both edges are fractions of the parent's width, without insets, so neighbouring bands meet
    /// exactly when one's to equals the next one's from.
    /// </summary>
    private static GameObject Band(GameObject parent, string name, float from, float to)
    {
        GameObject go = parent.CreateChild(name);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(from, 0f);
        rect.anchorMax = new Vector2(to, 1f);
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        return go;
    }
}
