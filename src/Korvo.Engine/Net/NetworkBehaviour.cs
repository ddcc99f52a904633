using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Reflection;

namespace Korvo.Engine.Net;

/// <summary>
/// A behaviour of a networked object: synchronised properties (<see cref="SyncVarAttribute"/>), custom state
/// through <see cref="OnSerialize"/>/<see cref="OnDeserialize"/>, and remote operations whose bodies start with
/// <c>if (SendCommand(nameof(CmdX), a, b)) return;</c> (likewise <c>SendRpc</c>, <c>SendTarget</c>).
/// On an object that was never spawned (a menu preview, a local copy) every operation simply runs where it is called.
/// </summary>
public abstract partial class NetworkBehaviour : Behaviour
{
    private float _sendInterval = 0.1f;

    [NonSerialized]
    private NetworkIdentity? _identity;

    [NonSerialized]
    private NetworkBehaviourInfo? _info;

    [NonSerialized]
    private ulong _dirtyBits;

    [NonSerialized]
    private ulong _hookGuard;

    [NonSerialized]
    internal double LastSendTime = double.NegativeInfinity;

    [NonSerialized]
    internal RemoteOperation? InvokingOperation;

    /// <summary>
    /// While a command received from a remote client runs: that client's connection. Null for a command the host
    /// runs itself (its own player, its bots, server code), which needs no checking.
    /// </summary>
    [NonSerialized]
    private NetworkConnection? _commandSender;

    [NonSerialized]
    internal bool AssigningRaw;

    [NonSerialized]
    internal int ComponentIndex;

    /// <summary>Shortest time between two deltas of this behaviour, in seconds (0: every frame).</summary>
    public float sendInterval
    {
        get => _sendInterval;
        set => _sendInterval = float.IsFinite(value) ? Math.Max(0f, value) : 0.1f;
    }

    /// <summary>The object's identity, or null when the object has none.</summary>
    public NetworkIdentity? netIdentity => _identity.IsAlive() ? _identity : (_identity = gameObject?.GetComponent<NetworkIdentity>());

    public NetworkInstanceId netId => netIdentity?.netId ?? NetworkInstanceId.Invalid;

    /// <summary>True on the host for a spawned object.</summary>
    public bool isServer => netIdentity?.isServer ?? false;

    /// <summary>True on every peer that has this object spawned (the host too).</summary>
    public bool isClient => netIdentity?.isClient ?? false;

    /// <summary>True on the device whose player object this is.</summary>
    public bool isLocalPlayer => netIdentity?.isLocalPlayer ?? false;

    /// <summary>True where this object is controlled: its owner's client, or the host for objects no client owns.</summary>
    public bool hasAuthority => netIdentity?.hasAuthority ?? false;

    public short playerControllerId => netIdentity?.playerControllerId ?? -1;

    public NetworkConnection? connectionToServer => netIdentity?.connectionToServer;

    /// <summary>On the server: the connection that owns this object (null when none does).</summary>
    public NetworkConnection? connectionToClient => netIdentity?.connectionToClient;

    /// <summary>The remote client whose command is running on this behaviour now, or null (see the field).</summary>
    public NetworkConnection? commandSender => _commandSender;

    internal void SetCommandSender(NetworkConnection? sender) => _commandSender = sender;

    /// <summary>
    /// Server: whether the client call <paramref name="operation"/> (its name) goes to the remote client
    /// <paramref name="conn"/> now. Every ready client gets every call unless a behaviour streams something only
    /// some of them need (positions of far characters): it says so here, per connection.
    /// </summary>
    protected internal virtual bool IsRelevantTo(NetworkConnection conn, string operation) => true;

    public ulong syncVarDirtyBits => _dirtyBits;

    /// <summary>The change mask of the delta being read in <see cref="OnDeserialize"/> (for custom data).</summary>
    protected ulong receivedDirtyBits { get; private set; }

    internal NetworkBehaviourInfo Info => _info ??= NetworkBehaviourInfo.For(GetType());

    /// <summary>Marks state as changed so the server sends it with the next delta.</summary>
    public void SetDirtyBit(ulong dirtyBit)
    {
        if (dirtyBit == 0)
        {
            return;
        }

        _dirtyBits |= dirtyBit;
        netIdentity?.MarkDirty();
    }

    public void ClearAllDirtyBits() => _dirtyBits = 0;

    /// <summary>
    /// The setter of a synchronised property: <c>set => SetSyncVar(ref field, value);</c>. A change marks the
    /// property's bit dirty; on the host it first calls the change handler with the new value.
    /// </summary>
    protected void SetSyncVar<T>(ref T field, T value, [CallerMemberName] string property = "")
    {
        if (AssigningRaw)
        {
            field = value;
            return;
        }

        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        if (Info.FindField(property) is not SyncField<T> sync)
        {
            field = value;
            return;
        }

        ulong guard = 1UL << sync.Index;
        if (sync.HasHook && (_hookGuard & guard) == 0 && IsHostWorld())
        {
            _hookGuard |= guard;
            try
            {
                sync.InvokeHook(this, value);
            }
            finally
            {
                _hookGuard &= ~guard;
            }
        }

        field = value;
        SetDirtyBit(sync.Bit);
    }

    /// <summary>
    /// Writes this behaviour's state: every synchronised property for the full state; for a delta the change mask
    /// and then the changed properties. Subclasses with custom data call the base first. True when anything changed.
    /// </summary>
    public virtual bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        SyncField[] fields = Info.Fields;
        if (initialState)
        {
            foreach (SyncField field in fields)
            {
                field.Write(this, writer);
            }

            return fields.Length > 0;
        }

        ulong mask = _dirtyBits;
        writer.WritePackedUInt64(mask);
        foreach (SyncField field in fields)
        {
            if ((field.Bit & mask) != 0)
            {
                field.Write(this, writer);
            }
        }

        return mask != 0;
    }

    /// <summary>Reads what <see cref="OnSerialize"/> wrote. Bad input is flagged on the reader, never thrown.</summary>
    public virtual void OnDeserialize(NetworkReader reader, bool initialState)
    {
        SyncField[] fields = Info.Fields;
        if (initialState)
        {
            receivedDirtyBits = ulong.MaxValue;
            foreach (SyncField field in fields)
            {
                field.Read(this, reader, initialState: true);
            }

            return;
        }

        ulong mask = reader.ReadPackedUInt64();
        receivedDirtyBits = mask;
        foreach (SyncField field in fields)
        {
            if ((field.Bit & mask) != 0)
            {
                field.Read(this, reader, initialState: false);
            }
        }
    }

    /// <summary>The object was spawned on the server.</summary>
    public virtual void OnStartServer()
    {
    }

    /// <summary>The object exists on this client, its full state already assigned (on the host too).</summary>
    public virtual void OnStartClient()
    {
    }

    /// <summary>The object became this device's player object.</summary>
    public virtual void OnStartLocalPlayer()
    {
    }

    /// <summary>This device gained control of the object.</summary>
    public virtual void OnStartAuthority()
    {
    }

    public virtual void OnStopAuthority()
    {
    }

    /// <summary>The object's network presence ends (destroyed by the server, or its scene went away).</summary>
    public virtual void OnNetworkDestroy()
    {
    }

    internal void ResetHookState()
    {
        _hookGuard = 0;
        InvokingOperation = null;
        AssigningRaw = false;
    }

    private bool IsHostWorld()
    {
        NetworkSystem? system = world?.Services.Get<NetworkSystem>();
        return system != null && system.isHost;
    }
}
