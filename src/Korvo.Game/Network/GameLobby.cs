/*
 * Keeps the lobby's player rows and offers the host and the clients their own controls. Lobby
 * players are added and removed through AddPlayer and RemovePlayer, and after a change each
 * remaining one is told its index. Update picks the visible controls by whether this device runs
 * the server, but only while currentPlayerLobby is alive. The button actions pass the work on to
 * the network manager or to the own lobby player.
 */
using System.Collections.Generic;
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>The lobby panel: the list of lobby players and the start, ready and leave actions.</summary>
public class GameLobby : Behaviour
{
    public RectTransform? playerListContentTransform;
    public GameObject? warningDirectPlayServer;
    public RectTransform? addButtonRow;
    public List<PlayerLobby> players = new();
    public PlayerLobby? currentPlayerLobby;
    public InputField? BotNumber;

    /// <summary>The difficulty picker, shown to the host only (like the bots field).</summary>
    public Engine.Core.GameObject? DifficultyRow;
    public GameObject? StartButton;
    public GameObject? ReadyButton;
    public GameObject? ReadyIcon;

    /// <summary>The one lobby panel of the current device.</summary>
    public static GameLobby? instance
    {
        // A destroyed panel left in the slot reads as null, so callers never get a dead one.
        get => WorldSlot<GameLobby>.Get() is { } lobby && lobby.IsAlive() ? lobby : null;
        set => WorldSlot<GameLobby>.Set(value);
    }

    protected override void Awake() => instance = this;

    protected override void Start() => instance = this;

    protected override void OnEnable()
    {
        // Enabling claims the slot again, so the panel enabled last is the one others find.
        instance = this;
        if (BotNumber != null && Korvo.gameManager is { } gameManager && gameManager.IsAlive())
        {
            BotNumber.SetTextWithoutNotify(gameManager.BotNumber.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        // Without a living own lobby player the controls stay as they were last set.
        if (!currentPlayerLobby.IsAlive())
        {
            return;
        }
        bool host = NetworkSystem.Of(CurrentWorld).server.active;
        if (BotNumber != null)
        {
            BotNumber.gameObject.SetActive(host);
        }
        DifficultyRow?.SetActive(host);
        StartButton?.SetActive(host);
        ReadyButton?.SetActive(!host);
        ReadyIcon?.SetActive(currentPlayerLobby.IsReady);
    }

    public void AddPlayer(PlayerLobby player)
    {
        // A second add of the same player must stop here, or it would be counted twice in the
        // content height and get two indices.
        if (players.Contains(player))
        {
            return;
        }
        players.Add(player);
        RectTransform? rowRect = player.rowRect;
        if (rowRect != null && playerListContentTransform != null)
        {
            rowRect.transform.SetParent(playerListContentTransform.transform, worldPositionStays: false);
            // Equal minimum and maximum anchors pin the row to the top left without stretching,
            // which is why its width is set explicitly below.
            rowRect.anchorMin = new System.Numerics.Vector2(0f, 1f);
            rowRect.anchorMax = new System.Numerics.Vector2(0f, 1f);
            rowRect.pivot = new System.Numerics.Vector2(0f, 1f);
            float width = playerListContentTransform.rect.width;
            float height = rowRect.rect.height;
            rowRect.SetSizeWithCurrentAnchors(0, width);
            // The new player is already in the list, so its row is counted: three rows of height
            // 40 give 120.
            playerListContentTransform.SetSizeWithCurrentAnchors(1, height * players.Count);
        }
        if (addButtonRow != null)
        {
            // The add button's row goes behind the row just inserted, to stay last.
            addButtonRow.transform.SetSiblingIndex(int.MaxValue);
        }
        PlayerListModified();
    }

    public void RemovePlayer(PlayerLobby player)
    {
        if (players.Remove(player))
        {
            PlayerListModified();
        }
        // Checked even when the player was not in the list, so the controls never keep pointing at
        // a removed player.
        if (currentPlayerLobby == player)
        {
            currentPlayerLobby = null;
        }
    }

    public void PlayerListModified()
    {
        // Dead entries go first so the indices have no gaps: with A, a destroyed B and C, C gets 1
        // rather than 2.
        players.RemoveAll(p => !p.IsAlive());
        for (int i = 0; i < players.Count; i++)
        {
            players[i].OnPlayerListChanged(i);
        }
    }

    public void DisplayDirectServerWarning(bool enabled) => warningDirectPlayServer?.SetActive(enabled);

    public void StartMatch()
    {
        if (NetworkSystem.Of(CurrentWorld).server.active && Korvo.gameNetwork is { } network && network.IsAlive())
        {
            // This only asks for a start: the manager begins no countdown while a living lobby
            // player is not ready or a countdown already runs.
            network.StartServerGame();
        }
    }

    public void GetReady() => currentPlayerLobby?.SendReadyToBeginMessage();

    public void DisconnectMatch()
    {
        if (!currentPlayerLobby.IsAlive() || Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }
        // The host ends the room for everyone, while a client only closes its own connection.
        if (NetworkSystem.Of(CurrentWorld).server.active)
        {
            network.DestroyMatch();
        }
        else
        {
            network.LeaveMatch();
        }
    }

    /// <summary>The host's bot count, kept between 0 and the game manager's <c>BotMax</c>.</summary>
    public void SetBotNumber(string text)
    {
        if (Korvo.gameManager is not { } gameManager || !gameManager.IsAlive())
        {
            return;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bots))
        {
            gameManager.ChooseBots(bots);
        }
        // Written back even when parsing failed, so the field shows the count in force: typing
        // "abc" brings the previous number back.
        BotNumber?.SetTextWithoutNotify(gameManager.BotNumber.ToString(CultureInfo.InvariantCulture));
    }
}
