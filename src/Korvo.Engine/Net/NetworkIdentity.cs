using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>
/// Makes an object networked: the server gives it a network id when it spawns, and every peer finds it by that id.
/// A template's identity carries the template id it was registered with; a scene object gets a scene id when its
/// scene loads. Runtime state is not copied by Instantiate, so a copy of a live object starts offline.
/// </summary>
public sealed class NetworkIdentity : Behaviour
{
    private uint _templateId;
    private bool _acceptAnyClientCommands;

    [NonSerialized]
    private uint _sceneId;

    [NonSerialized]
    private NetworkInstanceId _netId;

    [NonSerialized]
    private bool _isServer;

    [NonSerialized]
    private bool _isClient;

    [NonSerialized]
    private bool _isLocalPlayer;

    [NonSerialized]
    private bool _hasAuthority;

    [NonSerialized]
    private short _playerControllerId = -1;

    [NonSerialized]
    private NetworkConnection? _connectionToServer;

    [NonSerialized]
    private NetworkConnection? _owner;

    [NonSerialized]
    private NetworkConnection? _connectionToClient;

    [NonSerialized]
    private NetworkBehaviour[]? _behaviours;

    [NonSerialized]
    internal NetworkSystem? System;

    [NonSerialized]
    internal bool StartClientPending;

    public NetworkInstanceId netId => _netId;

    /// <summary>The id of the template this object was made from (0 for scene objects).</summary>
    public uint templateId => _templateId;

    /// <summary>The id of a scene object within its scene (0 otherwise).</summary>
    public uint sceneId => _sceneId;

    public bool isServer => _isServer;

    public bool isClient => _isClient;

    public bool isLocalPlayer => _isLocalPlayer;

    public bool hasAuthority => _hasAuthority;

    public short playerControllerId => _playerControllerId;

    public NetworkConnection? connectionToServer => _connectionToServer;

    /// <summary>
    /// On the server: the connection this object belongs to: the one whose player it is (kept when a newer player
    /// object replaces it) or the one it was given to.
    /// </summary>
    public NetworkConnection? connectionToClient => _connectionToClient;

    /// <summary>On the server: the connection that controls this object now (null: the server itself).</summary>
    public NetworkConnection? clientAuthorityOwner => _owner;

    /// <summary>When set, the server accepts this object's commands from any client, not only its owner.</summary>
    public bool acceptAnyClientCommands
    {
        get => _acceptAnyClientCommands;
        set => _acceptAnyClientCommands = value;
    }

    /// <summary>The object's network behaviours in component order (the same on every peer).</summary>
    internal NetworkBehaviour[] Behaviours
    {
        get
        {
            if (_behaviours == null)
            {
                _behaviours = gameObject.GetComponents<NetworkBehaviour>();
                for (int i = 0; i < _behaviours.Length; i++)
                {
                    _behaviours[i].ComponentIndex = i;
                }
            }

            return _behaviours;
        }
    }

    internal bool IsSpawned => System != null && !_netId.IsEmpty();

    /// <summary>Server only: lets <paramref name="conn"/> control this object (its commands are accepted).</summary>
    public bool AssignClientAuthority(NetworkConnection conn)
    {
        if (!_isServer || System == null)
        {
            world?.Log.Error($"AssignClientAuthority can only be called on the server for spawned objects: {gameObject.name}");
            return false;
        }

        if (_owner != null && _owner != conn)
        {
            world?.Log.Error($"AssignClientAuthority for {gameObject.name} already has an owner; remove it first");
            return false;
        }

        System.server.SetOwner(this, conn);
        return true;
    }

    public bool RemoveClientAuthority(NetworkConnection conn)
    {
        if (!_isServer || System == null || _owner != conn)
        {
            world?.Log.Error($"RemoveClientAuthority for {gameObject.name}: that connection does not own it");
            return false;
        }

        if (conn.GetPlayerController(_playerControllerId)?.unetView == this)
        {
            world?.Log.Error($"RemoveClientAuthority cannot remove the authority of a player object: {gameObject.name}");
            return false;
        }

        System.server.SetOwner(this, null);
        return true;
    }

    internal void SetTemplateId(uint id) => _templateId = id;

    internal void SetSceneId(uint id) => _sceneId = id;

    internal void MarkDirty()
    {
        if (_isServer && System != null)
        {
            System.server.MarkDirty(this);
        }
    }

    internal void SetServerState(NetworkSystem system, NetworkInstanceId id)
    {
        System = system;
        _netId = id;
        _isServer = true;
    }

    internal void SetClientState(NetworkSystem system, NetworkInstanceId id, NetworkConnection? toServer)
    {
        System = system;
        _netId = id;
        _isClient = true;
        _connectionToServer = toServer;
    }

    internal void SetOwnerField(NetworkConnection? owner)
    {
        _owner = owner;
        if (_playerControllerId < 0 || owner != null)
        {
            _connectionToClient = owner;
        }

        if (_isServer)
        {
            _hasAuthority = owner == null || owner.IsLocal;
        }
    }

    internal void SetPlayerControllerId(short id) => _playerControllerId = id;

    internal void SetLocalPlayerFlag(bool value) => _isLocalPlayer = value;

    internal void SetAuthorityFlag(bool value) => _hasAuthority = value;

    /// <summary>Forgets everything the network gave this object; it is a plain local object again.</summary>
    internal void ResetNetworkState()
    {
        System = null;
        _netId = NetworkInstanceId.Invalid;
        _isServer = false;
        _isClient = false;
        _isLocalPlayer = false;
        _hasAuthority = false;
        _playerControllerId = -1;
        _connectionToServer = null;
        _owner = null;
        _connectionToClient = null;
        StartClientPending = false;
        if (_behaviours != null)
        {
            foreach (NetworkBehaviour behaviour in _behaviours)
            {
                behaviour.ClearAllDirtyBits();
                behaviour.ResetHookState();
                behaviour.LastSendTime = double.NegativeInfinity;
            }
        }
    }

    /// <summary>Writes every behaviour's full state, in component order.</summary>
    internal void SerializeFull(NetworkWriter writer)
    {
        foreach (NetworkBehaviour behaviour in Behaviours)
        {
            behaviour.OnSerialize(writer, initialState: true);
        }
    }

    internal void DeserializeFull(NetworkReader reader)
    {
        foreach (NetworkBehaviour behaviour in Behaviours)
        {
            behaviour.OnDeserialize(reader, initialState: true);
            if (reader.Failed)
            {
                return;
            }
        }
    }

    /// <summary>Writes the deltas of the behaviours in <paramref name="mask"/> (a mask only for several behaviours).</summary>
    internal void SerializeDelta(NetworkWriter writer, ulong mask)
    {
        NetworkBehaviour[] behaviours = Behaviours;
        if (behaviours.Length > 1)
        {
            writer.WritePackedUInt64(mask);
        }

        for (int i = 0; i < behaviours.Length; i++)
        {
            if ((mask & (1UL << i)) != 0)
            {
                behaviours[i].OnSerialize(writer, initialState: false);
            }
        }
    }

    internal void DeserializeDelta(NetworkReader reader)
    {
        NetworkBehaviour[] behaviours = Behaviours;
        ulong mask = behaviours.Length > 1 ? reader.ReadPackedUInt64() : 1UL;
        for (int i = 0; i < behaviours.Length && !reader.Failed; i++)
        {
            if ((mask & (1UL << i)) != 0)
            {
                behaviours[i].OnDeserialize(reader, initialState: false);
            }
        }

        if (behaviours.Length < 64 && (mask >> behaviours.Length) != 0)
        {
            reader.Fail("delta for a behaviour the object does not have");
        }
    }

    internal void InvokeStartServer() => ForEach(static b => b.OnStartServer(), nameof(NetworkBehaviour.OnStartServer));

    /// <summary>Start-client, then start-authority and start-local-player as they apply.</summary>
    internal void InvokeStartClient()
    {
        StartClientPending = false;
        ForEach(static b => b.OnStartClient(), nameof(NetworkBehaviour.OnStartClient));
        if (_hasAuthority)
        {
            ForEach(static b => b.OnStartAuthority(), nameof(NetworkBehaviour.OnStartAuthority));
        }

        if (_isLocalPlayer)
        {
            ForEach(static b => b.OnStartLocalPlayer(), nameof(NetworkBehaviour.OnStartLocalPlayer));
        }
    }

    internal void InvokeStartLocalPlayer() => ForEach(static b => b.OnStartLocalPlayer(), nameof(NetworkBehaviour.OnStartLocalPlayer));

    internal void InvokeStartAuthority() => ForEach(static b => b.OnStartAuthority(), nameof(NetworkBehaviour.OnStartAuthority));

    internal void InvokeStopAuthority() => ForEach(static b => b.OnStopAuthority(), nameof(NetworkBehaviour.OnStopAuthority));

    internal void InvokeNetworkDestroy() => ForEach(static b => b.OnNetworkDestroy(), nameof(NetworkBehaviour.OnNetworkDestroy));

    /// <summary>Calls game code on every behaviour; an exception is logged and the others still run.</summary>
    private void ForEach(Action<NetworkBehaviour> call, string what)
    {
        foreach (NetworkBehaviour behaviour in Behaviours)
        {
            if (behaviour.IsDestroyed)
            {
                continue;
            }

            try
            {
                call(behaviour);
            }
            catch (Exception exception)
            {
                (world ?? World.Current)?.Log.Exception(exception, $"{behaviour.GetType().Name}.{what} on {gameObject.name}");
            }
        }
    }

    internal static IEnumerable<NetworkIdentity> InScene(Scene scene)
    {
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            foreach (NetworkIdentity identity in root.GetComponentsInChildren<NetworkIdentity>(includeInactive: true))
            {
                yield return identity;
            }
        }
    }
}
