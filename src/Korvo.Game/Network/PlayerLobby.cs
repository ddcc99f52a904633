/*
 * Shows one lobby player on each client and carries its name, team and ready state between client
 * and server. Entering the lobby builds the row first, hands the player to GameLobby, then takes
 * the local or the remote setup path. Name and team go to the server through the Cmd methods,
 * which write the synchronised properties, and their hooks bring the values back. Ready state
 * travels separately, out by SendReadyToBeginMessage and in by OnClientReady. The widget fields
 * are null whenever there is no row, so code that draws checks them first.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Lobby;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.Network;

/// <summary>
/// A player in the lobby: name, team and ready state, drawn as one row of the lobby list. The row is a
/// separate interface object (made from <see cref="rowTemplate"/>) that lives in the lobby panel, while the
/// lobby player itself outlives scene changes.
/// </summary>
public class PlayerLobby : NetworkLobbyPlayer
{
    public const string ReadyText = "Ready";
    public const string WaitingText = "Waiting";

    public static readonly Color ReadyColor = Color.FromHex("#5CB85C");
    public static readonly Color WaitingColor = Color.FromHex("#9AA4AD");

    [SyncVar(1, Hook = nameof(OnMyName))]
    public string playerName { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(2, Hook = nameof(OnMyTeam))]
    public byte playerTeam { get; set => SetSyncVar(ref field, value); }

    public Button? RemoveButton;
    public Text? Name;
    public Text? Status;
    public bool IsReady;

    /// <summary>Template of the row drawn in the lobby list (with a <see cref="PlayerLobbyRow"/>).</summary>
    public GameObject? rowTemplate;

    [NonSerialized]
    public GameObject? row;

    /// <summary>The row's rectangle, once there is a row.</summary>
    public RectTransform? rowRect => row.IsAlive() ? row.GetComponent<RectTransform>() : null;

    /// <summary>
    /// The row must exist before the setup calls, because they write to its widgets and skip any
    /// that are null.
    /// </summary>
    public override void OnClientEnterLobby()
    {
        EnsureRow();
        GameLobby? lobby = GameLobby.instance;
        lobby?.AddPlayer(this);
        if (isServer && lobby != null)
        {
            lobby.DisplayDirectServerWarning(Korvo.gameNetwork is not { } network || network.matchMaker == null);
        }
        if (isLocalPlayer)
        {
            SetupLocalPlayer();
        }
        else
        {
            SetupOtherPlayer();
        }
        // Replays the current values through the hooks: a name that arrived before the row existed
        // was stored but had no label to appear in.
        OnMyName(playerName);
        OnMyTeam(playerTeam);
    }

    public override void OnClientExitLobby()
    {
        GameLobby.instance?.RemovePlayer(this);
        DestroyRow();
    }

    /// <summary>
    /// Authority can arrive apart from lobby entry, so SetupLocalPlayer may run more than once for
    /// a player and then sends its name and team again.
    /// </summary>
    public override void OnStartAuthority() => SetupLocalPlayer();

    public void SetupLocalPlayer()
    {
        OnPlayerSetup();
        // A player on the machine that is also the server reports ready without pressing the
        // button.
        if (isServer)
        {
            SendReadyToBeginMessage();
        }
        GameLobby? lobby = GameLobby.instance;
        if (lobby != null && lobby.playerListContentTransform != null)
        {
            string userName = Korvo.gameManager is { } gameManager && gameManager.IsAlive() ? gameManager.UserName : string.Empty;
            // The name gets the list's child count less one as a suffix: with three children,
            // "Ann" is sent as "Ann2".
            int rows = lobby.playerListContentTransform.transform.childCount - 1;
            CmdNameChanged(userName + rows.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (lobby != null)
        {
            lobby.currentPlayerLobby = this;
        }
        CmdTeamChange();
    }

    public void SetupOtherPlayer()
    {
        if (RemoveButton != null)
        {
            RemoveButton.gameObject.SetActive(NetworkSystem.Of(CurrentWorld).server.active);
        }
        // Draws the ready state already held, since this player may have become ready before its
        // row was made here.
        OnClientReady(readyToBegin);
    }

    /// <summary>The local player may remove its own row only while this client has more than one player here.</summary>
    public void OnPlayerSetup()
    {
        if (!isLocalPlayer || RemoveButton == null)
        {
            return;
        }
        int valid = 0;
        foreach (PlayerController player in NetworkSystem.Of(CurrentWorld).client.localPlayers)
        {
            if (player.IsValid)
            {
                valid++;
            }
        }
        // With one valid local player the button is greyed out; with two, either can be removed.
        RemoveButton.interactable = valid > 1;
    }

    public override void OnClientReady(bool readyState)
    {
        IsReady = readyState;
        if (Status != null)
        {
            Status.text = readyState ? ReadyText : WaitingText;
            Status.color = readyState ? ReadyColor : WaitingColor;
        }
    }

    public void OnMyName(string newName)
    {
        playerName = newName;
        if (Name != null)
        {
            Name.text = newName;
        }
    }

    public void OnMyTeam(byte team) => playerTeam = team;

    /// <summary>Places the row at its index in the list.</summary>
    public void OnPlayerListChanged(int idx)
    {
        if (rowRect is { } rect)
        {
            float height = rect.rect.height;
            // Rows stack downwards from y = 0 with a gap of 3: at height 40, index 2 sits at -(40
            // + 3) * 2 = -86.
            rect.anchoredPosition = new Vector2(0f, -(height + 3f) * idx);
        }
    }

    public void OnReadyClicked() => SendReadyToBeginMessage();

    /// <summary>
    /// The local player's own row leaves the match; another player's row kicks its connection,
    /// which only the server can do.
    /// </summary>
    public void OnRemovePlayerClick()
    {
        GameNetwork? network = Korvo.gameNetwork;
        if (!network.IsAlive())
        {
            return;
        }
        if (isLocalPlayer)
        {
            network.LeaveMatch();
        }
        else if (NetworkSystem.Of(CurrentWorld).server.active && connectionToClient is { } conn)
        {
            network.KickPlayer(conn);
        }
    }

    public void CmdNameChanged(string name)
    {
        // True means the call went out as a command, so the body below runs only where it is
        // carried out; CmdTeamChange follows the same pattern.
        if (SendCommand(nameof(CmdNameChanged), name))
        {
            return;
        }
        // Cleaned here rather than by the sender, so what is synchronised to the others has passed
        // the name rules whatever the client sent.
        string clean = PlayerNames.Clean(name);
        playerName = clean;
        if (Name != null)
        {
            Name.text = clean;
        }
    }

    public void CmdTeamChange()
    {
        if (SendCommand(nameof(CmdTeamChange)))
        {
            return;
        }
        playerTeam = 0;
    }

    /// <summary>The countdown's whole seconds; the clients do nothing with them.</summary>
    [ClientRpc]
    public void RpcUpdateCountdown(int countdown)
    {
        if (SendRpc(nameof(RpcUpdateCountdown), countdown))
        {
            return;
        }
    }

    [ClientRpc]
    public void RpcUpdatePlayerLobby()
    {
        if (SendRpc(nameof(RpcUpdatePlayerLobby)))
        {
            return;
        }
        OnPlayerSetup();
    }

    /// <summary>
    /// Repeats the exit cleanup for a player destroyed without leaving the lobby first; otherwise
    /// its separate row object would stay in the list.
    /// </summary>
    protected override void OnDestroy()
    {
        GameLobby.instance?.RemovePlayer(this);
        DestroyRow();
        base.OnDestroy();
    }

    private void EnsureRow()
    {
        // An existing row is kept, so the click listener is added once per row.
        if (row.IsAlive() || rowTemplate == null)
        {
            return;
        }
        row = Instantiate(rowTemplate);
        row.name = "Lobby row";
        if (row.GetComponent<PlayerLobbyRow>() is { } widgets)
        {
            Name = widgets.Name;
            Status = widgets.Status;
            RemoveButton = widgets.RemoveButton;
            RemoveButton?.onClick.AddListener(OnRemovePlayerClick);
        }
    }

    private void DestroyRow()
    {
        if (row.IsAlive())
        {
            Destroy(row);
        }
        // Clears the widgets along with the row, so a later name or ready change skips drawing and
        // EnsureRow can build a new row.
        row = null;
        Name = null;
        Status = null;
        RemoveButton = null;
    }
}
