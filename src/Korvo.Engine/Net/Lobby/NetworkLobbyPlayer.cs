using System;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Lobby;

/// <summary>
/// A player's object in the lobby: its slot and its ready state, both synchronised. It lives across scene changes
/// and is replaced by the game player when the round starts. Subclasses add their own fields after these.
/// </summary>
public class NetworkLobbyPlayer : NetworkBehaviour
{
    /// <summary>Change bits of the slot and the ready flag, kept clear of the low bits subclasses use.</summary>
    public const ulong SlotBit = 1UL << 62;
    public const ulong ReadyBit = 1UL << 63;

    /// <summary>Index of this player in the lobby's slots.</summary>
    [SyncVar(SlotBit, Hook = nameof(OnSlotChanged))]
    public byte slot { get; set => SetSyncVar(ref field, value); }

    [SyncVar(ReadyBit, Hook = nameof(OnReadyChanged))]
    public bool readyToBegin { get; set => SetSyncVar(ref field, value); }

    /// <summary>Tells the server this player is ready to begin; false (with a log line) without a connection.</summary>
    public bool SendReadyToBeginMessage() => SendReady(true);

    public bool SendNotReadyToBeginMessage() => SendReady(false);

    /// <summary>Asks the server to remove this local player (only while not ready).</summary>
    public void RemovePlayer()
    {
        if (isLocalPlayer && !readyToBegin)
        {
            NetworkSystem.Of(world!).client.RemovePlayer(playerControllerId);
        }
    }

    /// <summary>This player is now shown in the lobby (the client is in the lobby scene).</summary>
    public virtual void OnClientEnterLobby()
    {
    }

    public virtual void OnClientExitLobby()
    {
    }

    /// <summary>The player's ready state changed (on every peer).</summary>
    public virtual void OnClientReady(bool readyState)
    {
    }

    public override void OnStartClient()
    {
        NetworkLobbyManager? lobby = Lobby;
        if (lobby == null)
        {
            world?.Log.Error("LobbyPlayer could not find a NetworkLobbyManager. The LobbyPlayer requires a NetworkLobbyManager object to function.");
            return;
        }

        lobby.TakeSlot(this);
        if (lobby.IsOnLobbyScene())
        {
            OnClientEnterLobby();
        }
    }

    protected override void Awake()
    {
        if (world != null)
        {
            DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy() => Lobby?.ReleaseSlot(this);

    private NetworkLobbyManager? Lobby => world == null ? null : NetworkManager.Of(world) as NetworkLobbyManager;

    private void OnSlotChanged(byte newSlot)
    {
        Lobby?.ReleaseSlot(this);
        slot = newSlot;
        if (isClient)
        {
            Lobby?.TakeSlot(this);
        }
    }

    private void OnReadyChanged(bool ready)
    {
        readyToBegin = ready;
        try
        {
            OnClientReady(ready);
        }
        catch (Exception exception)
        {
            world?.Log.Exception(exception, $"{GetType().Name}.OnClientReady");
        }
    }

    private bool SendReady(bool ready)
    {
        NetworkClient? client = world == null ? null : NetworkSystem.Of(world).client;
        if (client == null || !client.isConnected)
        {
            world?.Log.Error("NetworkLobbyPlayer: there is no connection to the server; the ready message was not sent");
            return false;
        }

        return client.Send(MsgType.LobbyReadyToBegin, new LobbyReadyToBeginMessage((byte)Math.Max((short)0, playerControllerId), ready));
    }
}
