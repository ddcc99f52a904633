/*
 * Keeps one peer's link to its server and turns the server's messages into changes on local
 * objects. A remote client starts in Connect, and Poll then pumps transport events into Dispatch,
 * which runs the handlers registered in the constructor. The host's client starts in ConnectLocal
 * and takes its messages from an in-memory queue in DrainLocal; its state handlers read the
 * message but leave the objects alone, as they are the server's. After a scene message the order
 * is load, collect the scene's networked objects, Ready, then spawns that claim those objects by
 * id. Both routes end in Shutdown, which clears the shared tables and flags so that a new
 * connection can start.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Reflection;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Net;

/// <summary>
/// The client half of a peer: its connection to the server, its copies of spawned objects and its local players.
/// On the host the client shares the server's objects and talks to it without a socket.
/// </summary>
public sealed class NetworkClient : NetworkPeer
{
    /// <summary>Highest player controller id a connection may use.</summary>
    public const short MaxPlayersPerConnection = 31;

    /// <summary>
    /// Filled by HandleSpawn on a remote client only; on the host it stays empty and lookups go to
    /// the server's table.
    /// </summary>
    private readonly Dictionary<NetworkInstanceId, NetworkIdentity> _objects = new();
    /// <summary>
    /// Objects of the loaded scene, keyed by scene id, that wait inactive for their spawn message.
    /// OnSceneLoaded adds them and TakeSceneObject removes the one it hands out, so an entry can be
    /// claimed once.
    /// </summary>
    private readonly Dictionary<uint, NetworkIdentity> _sceneObjects = new();
    private readonly List<PlayerController> _localPlayers = new();
    /// <summary>
    /// Objects spawned inside a batch whose start callback is held back until EndSpawnBatch, when
    /// the others of the batch exist too.
    /// </summary>
    private readonly List<NetworkIdentity> _deferredStarts = new();
    /// <summary>
    /// The host's inbound queue: ConnectLocal hands it to the server, and DrainLocal empties it.
    /// </summary>
    private readonly Queue<(byte[] Data, int Channel)> _fromServer = new();
    private readonly TransportEvents _events;
    private ITransport? _transport;
    private NetworkConnection? _connection;
    /// <summary>
    /// Set by ConnectLocal so that OnClientConnect is raised by the next DrainLocal and not in the
    /// middle of starting the host.
    /// </summary>
    private bool _localConnectPending;
    /// <summary>
    /// Number of spawn batches begun and not yet finished; start callbacks are deferred while it is
    /// above zero.
    /// </summary>
    private int _spawnBatch;
    private bool _sceneHooked;
    /// <summary>
    /// The scene most recently ordered by the server. FinishSceneLoad compares against it to ignore
    /// the end of a load that a newer order has replaced.
    /// </summary>
    private string _loadingScene = string.Empty;

    /// <summary>
    /// Handlers return false for a message they could not read and true for one they read but had
    /// no use for, such as a delta for an unknown object. The distinction matters because
    /// OnTransportData ends the connection over a malformed reliable message.
    /// </summary>
    internal NetworkClient(NetworkSystem system)
        : base(system)
    {
        _events = new TransportEvents(this);
        RegisterInternal(MsgType.ObjectSpawn, (c, r, _) => HandleSpawn(r, scene: false));
        RegisterInternal(MsgType.ObjectSpawnScene, (c, r, _) => HandleSpawn(r, scene: true));
        RegisterInternal(MsgType.SpawnStarted, (c, r, _) => BeginSpawnBatch());
        RegisterInternal(MsgType.SpawnFinished, (c, r, _) => EndSpawnBatch());
        RegisterInternal(MsgType.ObjectDestroy, (c, r, _) => HandleDestroy(r));
        RegisterInternal(MsgType.Rpc, (c, r, _) => HandleOperation(r, RemoteKind.Rpc));
        RegisterInternal(MsgType.TargetRpc, (c, r, _) => HandleOperation(r, RemoteKind.Target));
        RegisterInternal(MsgType.UpdateVars, (c, r, _) => HandleUpdateVars(r));
        RegisterInternal(MsgType.Owner, (c, r, _) => HandleOwner(r));
        RegisterInternal(MsgType.LocalClientAuthority, (c, r, _) => HandleAuthority(r));
        RegisterInternal(MsgType.Scene, (c, r, _) => HandleScene(r));
        RegisterInternal(MsgType.NotReady, (c, r, _) => HandleNotReady());
    }

    /// <summary>True while connecting or connected.</summary>
    public bool active { get; private set; }

    /// <summary>
    /// Narrower than active: for a remote client it turns true only when the transport reports the
    /// connection, while the host's client has both from ConnectLocal on.
    /// </summary>
    public bool isConnected { get; private set; }

    /// <summary>True once the last connection attempt got through, so a later disconnect is a lost connection.</summary>
    public bool wasConnected { get; private set; }

    /// <summary>Why the last connection ended; null while it lasts (or before the first).</summary>
    public DisconnectReason? lastDisconnectReason { get; private set; }

    /// <summary>The reason the server gave when it refused the connection ("" when it gave none).</summary>
    public string refusalReason { get; private set; } = string.Empty;

    /// <summary>True for the host's own client.</summary>
    public bool isLocalClient { get; private set; }

    /// <summary>
    /// Null until the transport reports a connection, and null again after Shutdown.
    /// </summary>
    public NetworkConnection? connection => _connection;

    /// <summary>The transport in use (null while stopped, and for the host's own client).</summary>
    internal ITransport? Transport => _transport;

    /// <summary>
    /// The address given to Connect, or "localhost" on the host. Shutdown leaves it and the port in
    /// place, so they can still be read afterwards.
    /// </summary>
    public string serverIp { get; private set; } = string.Empty;

    public int serverPort { get; private set; }

    /// <summary>True after this client told the server it has loaded the current scene.</summary>
    public bool ready { get; internal set; }

    /// <summary>The scene the server last told this client to load.</summary>
    public string networkSceneName { get; private set; } = string.Empty;

    /// <summary>Spawned objects as this client sees them (on the host: the server's own).</summary>
    public IReadOnlyDictionary<NetworkInstanceId, NetworkIdentity> objects => isLocalClient ? System.server.objects : _objects;

    public IReadOnlyList<PlayerController> localPlayers => _localPlayers;

    /// <summary>
    /// Null for an unknown id. It also serves as the resolver for object references inside spawn
    /// states and deltas, so an object must be in the table before a state that refers to it is
    /// read.
    /// </summary>
    internal override NetworkIdentity? FindIdentity(uint netId) =>
        isLocalClient ? System.server.FindIdentity(netId) : _objects.GetValueOrDefault(new NetworkInstanceId(netId));

    public GameObject? FindLocalObject(NetworkInstanceId netId) => FindIdentity(netId.Value)?.gameObject;

    /// <summary>Sends a custom message to the server.</summary>
    public bool Send(short msgType, MessageBase msg, int channelId = Channels.DefaultReliable)
    {
        // Both are tested because isConnected turns false as soon as the transport reports the
        // end, while the connection object stays until Shutdown.
        if (_connection == null || !isConnected)
        {
            Log?.Error($"NetworkClient Send of message {msgType} with no connection to the server");
            return false;
        }

        return _connection.Send(msgType, msg, channelId);
    }

    /// <summary>Tells the server this client has loaded the scene; from then on it receives object state.</summary>
    public bool Ready()
    {
        if (_connection == null || !isConnected)
        {
            Log?.Error("Ready() called with no connection to the server");
            return false;
        }

        // Repeated calls send nothing more. HandleScene, HandleNotReady and Shutdown clear the
        // flag, after which a call sends the message again.
        if (ready)
        {
            return true;
        }

        ready = true;
        return SendEmpty(MsgType.Ready);
    }

    /// <summary>Asks the server for a player object with this controller id.</summary>
    public bool AddPlayer(short playerControllerId)
    {
        // Accepts 0 to 31. The lower bound also protects the unsigned cast below, where -1 would
        // become 4294967295.
        if (playerControllerId < 0 || playerControllerId > MaxPlayersPerConnection)
        {
            Log?.Error($"ClientScene::AddPlayer: playerControllerId of {playerControllerId} is out of range");
            return false;
        }

        if (_connection == null || !isConnected)
        {
            Log?.Error("AddPlayer called with no connection to the server");
            return false;
        }

        // A player is asked for only by a ready client, so the Ready message is sent ahead of the
        // request.
        if (!ready)
        {
            Ready();
        }

        NetworkWriter writer = RentWriter();
        writer.Write((ushort)MsgType.AddPlayer);
        writer.WritePackedUInt32((uint)playerControllerId);
        bool sent = _connection.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
        // The writer goes back only after SendBytes, which reads directly from the writer's buffer
        // through the span.
        ReturnWriter(writer);
        return sent;
    }

    public bool RemovePlayer(short playerControllerId)
    {
        if (_connection == null || !isConnected)
        {
            return false;
        }

        NetworkWriter writer = RentWriter();
        writer.Write((ushort)MsgType.RemovePlayer);
        writer.WritePackedUInt32((uint)Math.Max((short)0, playerControllerId));
        bool sent = _connection.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
        ReturnWriter(writer);
        // The local entry goes at once, without waiting for an answer. The object itself stays in
        // the spawned table until the server orders its destruction.
        _localPlayers.RemoveAll(p => p.playerControllerId == playerControllerId);
        return sent;
    }

    /// <summary>Closes the connection to the server; the disconnect callbacks follow.</summary>
    public void Disconnect()
    {
        if (_connection != null && isConnected)
        {
            _connection.Disconnect();
        }
    }

    /// <summary>
    /// Starts an attempt only: Ok means the transport is running, and isConnected follows later
    /// through Poll. If the start fails, the transport is disposed here and active stays false; if
    /// a connection is already active, the given transport is left untouched.
    /// </summary>
    internal NetworkError Connect(ITransport transport, string address, int port, NetworkLimits clientLimits, string ticket = "")
    {
        if (active)
        {
            return NetworkError.WrongOperation;
        }

        limits = clientLimits;
        serverIp = address;
        serverPort = port;
        // The outcome of the previous connection is cleared here and not in Shutdown, so the game
        // can still read why it ended until the next attempt.
        lastDisconnectReason = null;
        refusalReason = string.Empty;
        wasConnected = false;
        transport.Log = world.Log;
        NetworkError error = transport.StartClient(address, port, clientLimits, ticket);
        if (error != NetworkError.Ok)
        {
            transport.Dispose();
            return error;
        }

        _transport = transport;
        active = true;
        isLocalClient = false;
        HookScenes();
        return NetworkError.Ok;
    }

    /// <summary>Connects the host's own client to its server in memory.</summary>
    internal void ConnectLocal()
    {
        // Two queues replace the socket: this client writes to the server's LocalInbox and the
        // server writes to _fromServer. The scene hook is not set, since the host's scene objects
        // are handled by the server and need no waiting list here.
        limits = System.server.limits;
        serverIp = "localhost";
        serverPort = System.server.listenPort;
        active = true;
        isLocalClient = true;
        isConnected = true;
        var toServer = new LocalConnection(this, System.server.LocalInbox, () => System.StopHostFromConnection());
        System.server.AttachLocalClient(_fromServer, () => System.StopHostFromConnection());
        _connection = toServer;
        _localConnectPending = true;
    }

    /// <summary>
    /// Does nothing on the host, which has no transport; its messages come through DrainLocal.
    /// </summary>
    internal void Poll()
    {
        if (active)
        {
            _transport?.Poll(_events);
        }
    }

    /// <summary>
    /// Raises the pending connect callback first, then handles the queued messages in order.
    /// Returns true if it did either, false when there was nothing to do or this is not the host's
    /// client.
    /// </summary>
    internal bool DrainLocal()
    {
        if (!isLocalClient || _connection == null)
        {
            return false;
        }

        bool any = false;
        if (_localConnectPending)
        {
            // Cleared before the callback, so a nested call cannot raise OnClientConnect twice.
            _localConnectPending = false;
            NetworkConnection conn = _connection;
            System.CallManager(m => m.OnClientConnect(conn), "OnClientConnect");
            any = true;
        }

        // The connection is tested on each turn because a handler may lead to Shutdown, which sets
        // it to null and empties the queue. Messages queued by a handler during the loop are
        // handled in the same call.
        while (_connection != null && _fromServer.Count > 0)
        {
            (byte[] data, int channel) = _fromServer.Dequeue();
            Dispatch(_connection, new ArraySegment<byte>(data), channel);
            any = true;
        }

        return any;
    }

    /// <summary>Ends the connection and drops this client's copies of spawned objects.</summary>
    internal void Shutdown()
    {
        // Makes a second call harmless, for example when a disconnect callback has already stopped
        // the client.
        if (!active)
        {
            return;
        }

        if (_connection != null)
        {
            // Code that kept a reference to the connection object can see that it has ended.
            _connection.isConnected = false;
        }

        _transport?.Stop();
        _transport?.Dispose();
        _transport = null;
        // On the host the objects belong to the server, so they are neither reset nor destroyed
        // here. This test must run before isLocalClient is cleared below.
        if (!isLocalClient)
        {
            // Works on a copy, because destroying an object can lead to HandleDestroyed, which
            // removes entries from the table.
            foreach (NetworkIdentity identity in _objects.Values.ToArray())
            {
                if (!identity.IsAlive())
                {
                    continue;
                }

                // Objects that came with the scene stay in it and only lose their network state;
                // template copies are destroyed. With scene id 7 and template id 0 the object
                // stays, with scene id 0 and template id 5 it goes.
                bool sceneObject = identity.sceneId != 0 && identity.templateId == 0;
                identity.ResetNetworkState();
                if (!sceneObject)
                {
                    world.DestroyNow(identity.gameObject);
                }
            }
        }

        _objects.Clear();
        _sceneObjects.Clear();
        _localPlayers.Clear();
        _deferredStarts.Clear();
        _fromServer.Clear();
        _spawnBatch = 0;
        _connection = null;
        _localConnectPending = false;
        isConnected = false;
        isLocalClient = false;
        ready = false;
        active = false;
        networkSceneName = string.Empty;
        UnhookScenes();
    }

    /// <summary>
    /// Takes over the writer: it is returned to the pool even when there is no connection and
    /// nothing is sent, so the caller must not use it afterwards.
    /// </summary>
    internal void SendToServer(NetworkWriter writer, int channel)
    {
        _connection?.SendBytes(writer.AsSpan(), channel);
        ReturnWriter(writer);
    }

    /// <summary>
    /// Replaces an entry with the same controller id. On the host the entries come in this way,
    /// because the spawn and owner handlers return there before they reach TakeLocalPlayer.
    /// </summary>
    internal void SetLocalPlayer(PlayerController controller)
    {
        _localPlayers.RemoveAll(p => p.playerControllerId == controller.playerControllerId);
        _localPlayers.Add(controller);
    }

    internal void ForgetLocalPlayer(NetworkIdentity identity) => _localPlayers.RemoveAll(p => p.unetView == identity);

    /// <summary>A spawned copy is being destroyed here (by the server's order or with its scene).</summary>
    internal void HandleDestroyed(NetworkIdentity identity)
    {
        // The host's objects are in the server's table, so there is nothing to forget here.
        if (isLocalClient)
        {
            return;
        }

        // The identity is compared as well as the id, since a newly loaded scene may have put
        // another object under the same id.
        if (identity.sceneId != 0 && _sceneObjects.TryGetValue(identity.sceneId, out NetworkIdentity? pending) && pending == identity)
        {
            _sceneObjects.Remove(identity.sceneId);
        }

        // Lets the teardown run once per object: after the first call the entry is gone and a
        // further call returns here.
        if (!_objects.TryGetValue(identity.netId, out NetworkIdentity? known) || known != identity)
        {
            return;
        }

        _objects.Remove(identity.netId);
        _deferredStarts.Remove(identity);
        ForgetLocalPlayer(identity);
        // The callback comes before the reset, so behaviours can still read their network id and
        // ownership in OnNetworkDestroy.
        identity.InvokeNetworkDestroy();
        identity.ResetNetworkState();
    }

    /// <summary>
    /// True only if this exact object is the one registered under its id; a different object with
    /// the same id does not count.
    /// </summary>
    internal bool Owns(NetworkIdentity identity) =>
        !isLocalClient && identity.isClient && _objects.TryGetValue(identity.netId, out NetworkIdentity? known) && known == identity;

    /// <summary>
    /// Sends a message that is only a type, low byte first: type 300 (0x012C) goes out as 2C 01.
    /// </summary>
    private bool SendEmpty(short msgType)
    {
        Span<byte> header = stackalloc byte[2];
        header[0] = (byte)msgType;
        header[1] = (byte)((ushort)msgType >> 8);
        return _connection != null && _connection.SendBytes(header, Channels.DefaultReliable);
    }

    private void HookScenes()
    {
        // The flag keeps the subscription single; a second one would run OnSceneLoaded twice for
        // each scene.
        if (!_sceneHooked)
        {
            world.Scenes.sceneLoaded += OnSceneLoaded;
            _sceneHooked = true;
        }
    }

    private void UnhookScenes()
    {
        if (_sceneHooked)
        {
            world.Scenes.sceneLoaded -= OnSceneLoaded;
            _sceneHooked = false;
        }
    }

    /// <summary>
    /// A scene finished building on this pure client: its networked objects wait, inactive, until the server
    /// spawns them by scene id with their state.
    /// </summary>
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (isLocalClient || !active)
        {
            return;
        }

        // A single load replaces the scenes before it, so objects still waiting from those can no
        // longer be claimed. An additive load keeps them.
        if (mode == LoadSceneMode.Single)
        {
            _sceneObjects.Clear();
        }

        // Must come before the loop, which uses the ids as keys. The ids are assigned by the
        // server class's own routine because spawn messages name scene objects by them.
        NetworkServer.AssignSceneIds(scene);
        foreach (NetworkIdentity identity in NetworkIdentity.InScene(scene).ToArray())
        {
            // An object the server has already spawned stays active and is not put back on the
            // waiting list.
            if (identity.IsSpawned)
            {
                continue;
            }

            _sceneObjects[identity.sceneId] = identity;
            identity.gameObject.SetActive(false);
        }
    }

    private bool BeginSpawnBatch()
    {
        _spawnBatch++;
        return true;
    }

    private bool EndSpawnBatch()
    {
        // A finish without a start does not take the count below zero, which would upset the next
        // batch. With two batches open, the first finish leaves 1 and starts nothing; the second
        // reaches 0 and starts the deferred objects.
        if (_spawnBatch > 0)
        {
            _spawnBatch--;
        }

        if (_spawnBatch == 0)
        {
            // The list is copied and cleared before any callback, because OnStartClient may
            // destroy or spawn objects and so change it.
            NetworkIdentity[] started = _deferredStarts.ToArray();
            _deferredStarts.Clear();
            foreach (NetworkIdentity identity in started)
            {
                // A callback earlier in this loop may have destroyed the object.
                if (identity.IsAlive() && identity.IsSpawned)
                {
                    identity.InvokeStartClient();
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Handles both new and known objects: a known one gets the full state and ownership again but
    /// is not moved. The whole message is read and checked before anything is changed.
    /// </summary>
    private bool HandleSpawn(NetworkReader reader, bool scene)
    {
        NetworkInstanceId netId = reader.ReadNetworkId();
        // The two kinds are encoded differently: a scene id is packed, a template id takes a fixed
        // four bytes. Reading the wrong form would shift the rest of the message.
        uint id = scene ? reader.ReadPackedUInt32() : reader.ReadUInt32();
        var flags = (NetworkServer.SpawnFlags)reader.ReadByte();
        short playerControllerId = -1;
        if ((flags & NetworkServer.SpawnFlags.LocalPlayer) != 0)
        {
            uint pc = reader.ReadPackedUInt32();
            if (pc > MaxPlayersPerConnection)
            {
                // Reading continues after the failure, but the completeness test below then
                // rejects the message, so the narrowed id is never used. An id of 31 passes, 32
                // fails.
                reader.Fail("bad player controller id");
            }

            playerControllerId = (short)pc;
        }

        Vector3 position = reader.ReadVector3();
        Quaternion rotation = reader.ReadQuaternion();
        ArraySegment<byte> state = reader.ReadBytesAndSize(limits.MaxMessageBytes);
        if (!reader.IsComplete || netId.IsEmpty())
        {
            return false;
        }

        if (isLocalClient)
        {
            return true;
        }

        bool fresh = false;
        // An entry whose object has died locally counts as missing and is replaced.
        if (!_objects.TryGetValue(netId, out NetworkIdentity? identity) || !identity.IsAlive())
        {
            identity = scene ? TakeSceneObject(id, position, rotation) : CreateFromTemplate(id, netId, position, rotation);
            if (identity == null)
            {
                // The message itself was readable, so a missing template or scene object costs
                // this one object and not the connection.
                return true;
            }

            fresh = true;
            System.ReportTypeErrors(identity);
            // The identity is set up and registered before its state is read, so a reference in
            // that state to the object itself can be resolved.
            identity.SetClientState(System, netId, _connection);
            _objects[netId] = identity;
        }

        // The state gets a reader of its own, which cannot run on into the rest of the message and
        // must be used up exactly. Bytes left over mean that the two sides disagree about the
        // object's properties.
        var stateReader = new NetworkReader(state) { MaxStringBytes = limits.MaxStringBytes, Resolver = FindIdentity };
        identity.DeserializeFull(stateReader);
        if (!stateReader.IsComplete)
        {
            reader.Fail("spawn state does not match the object: " + (stateReader.FailReason ?? "bytes left over"));
            return false;
        }

        // Ownership follows the state but precedes the start callback, so OnStartClient already
        // sees hasAuthority and isLocalPlayer.
        ApplyOwnership(identity, flags, playerControllerId, fresh);
        // Scene objects were switched off while waiting; they take the server's active state only
        // now that their own state is in place.
        if (scene && identity.gameObject.activeSelf != ((flags & NetworkServer.SpawnFlags.Active) != 0))
        {
            identity.gameObject.SetActive((flags & NetworkServer.SpawnFlags.Active) != 0);
        }

        if (fresh)
        {
            if (_spawnBatch > 0)
            {
                identity.StartClientPending = true;
                _deferredStarts.Add(identity);
            }
            else
            {
                identity.InvokeStartClient();
            }
        }

        return true;
    }

    /// <summary>
    /// Authority callbacks are raised here only when a known object changes hands; for a fresh one
    /// just the flags are set. A message without the LocalPlayer flag leaves an existing local
    /// player as it is.
    /// </summary>
    private void ApplyOwnership(NetworkIdentity identity, NetworkServer.SpawnFlags flags, short playerControllerId, bool fresh)
    {
        bool authority = (flags & NetworkServer.SpawnFlags.Authority) != 0;
        bool localPlayer = (flags & NetworkServer.SpawnFlags.LocalPlayer) != 0;
        bool hadAuthority = identity.hasAuthority;
        identity.SetAuthorityFlag(authority);
        if (localPlayer)
        {
            identity.SetPlayerControllerId(playerControllerId);
            identity.SetLocalPlayerFlag(true);
            TakeLocalPlayer(identity, playerControllerId);
        }

        if (!fresh && authority != hadAuthority)
        {
            if (authority)
            {
                identity.InvokeStartAuthority();
            }
            else
            {
                identity.InvokeStopAuthority();
            }
        }
    }

    private NetworkIdentity? TakeSceneObject(uint sceneId, Vector3 position, Quaternion rotation)
    {
        if (!_sceneObjects.Remove(sceneId, out NetworkIdentity? identity) || !identity.IsAlive())
        {
            Log?.Warning($"Spawn scene object not found for scene id {sceneId}");
            return null;
        }

        identity.transform.position = position;
        identity.transform.rotation = rotation;
        return identity;
    }

    /// <summary>
    /// Returns null, after logging, if the template is unknown or its copy has no identity.
    /// </summary>
    private NetworkIdentity? CreateFromTemplate(uint templateId, NetworkInstanceId netId, Vector3 position, Quaternion rotation)
    {
        GameObject? template = System.FindTemplate(templateId);
        if (template == null)
        {
            Log?.Error($"Failed to spawn server object, did you forget to register its template? templateId={templateId} netId={netId}");
            return null;
        }

        GameObject copy;
        // Instantiate is static and receives no world, so it is called inside this world's scope.
        using (world.Enter())
        {
            copy = EngineObject.Instantiate(template, position, rotation);
        }

        NetworkIdentity? identity = copy.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            Log?.Error($"Template {template.name} has no NetworkIdentity");
            // Without an identity the copy could not be tracked or removed later, so it is
            // destroyed at once.
            world.DestroyNow(copy);
            return null;
        }

        return identity;
    }

    /// <summary>
    /// Makes the object the player for this controller id. A different object that held the id
    /// loses its local-player flag and, if it had authority, that too, with OnStopAuthority.
    /// Callers set the flags of the new player themselves before calling.
    /// </summary>
    private void TakeLocalPlayer(NetworkIdentity identity, short playerControllerId)
    {
        foreach (PlayerController previous in _localPlayers.ToArray())
        {
            if (previous.playerControllerId != playerControllerId || previous.unetView == identity)
            {
                continue;
            }

            _localPlayers.Remove(previous);
            if (previous.unetView.IsAlive())
            {
                previous.unetView.SetLocalPlayerFlag(false);
                if (previous.unetView.hasAuthority)
                {
                    previous.unetView.SetAuthorityFlag(false);
                    previous.unetView.InvokeStopAuthority();
                }
            }
        }

        // The entry is kept when the object is already listed, as when an owner message follows a
        // spawn that carried the LocalPlayer flag.
        if (!_localPlayers.Any(p => p.unetView == identity))
        {
            _localPlayers.Add(new PlayerController(playerControllerId, identity.gameObject, identity));
        }

        // The connection's list gets the same PlayerController instance, replacing the one with
        // this id, so the two lists agree.
        _connection?.playerControllers.RemoveAll(p => p.playerControllerId == playerControllerId);
        _connection?.playerControllers.Add(_localPlayers.First(p => p.unetView == identity));
    }

    private bool HandleDestroy(NetworkReader reader)
    {
        NetworkInstanceId netId = reader.ReadNetworkId();
        if (!reader.IsComplete)
        {
            return false;
        }

        if (!isLocalClient && _objects.TryGetValue(netId, out NetworkIdentity? identity) && identity.IsAlive())
        {
            // Through the world, so the object's own destroy path (and OnNetworkDestroy) runs once.
            world.DestroyNow(identity.gameObject);
            // If the destroy above has already reported the object, its entry is gone and this
            // call returns early; otherwise it does the clean-up.
            HandleDestroyed(identity);
        }

        return true;
    }

    /// <summary>
    /// Unlike the state handlers this one has no early exit for the host, so client calls also run
    /// there. A call for an unknown object or operation is logged and dropped, as the message could
    /// still be read.
    /// </summary>
    private bool HandleOperation(NetworkReader reader, RemoteKind kind)
    {
        OperationLookup lookup = ReadOperationHeader(reader, kind, out NetworkIdentity? identity, out NetworkBehaviour? behaviour, out RemoteOperation? op);
        switch (lookup)
        {
            case OperationLookup.Malformed:
                return false;
            case OperationLookup.UnknownObject:
                Log?.Warning($"Did not find the object of a {(kind == RemoteKind.Rpc ? "client call" : "targeted call")}; dropped");
                return true;
            case OperationLookup.UnknownOperation:
                Log?.Warning($"Unknown operation for {identity!.gameObject.name}; dropped");
                return true;
        }

        // For a dead behaviour the message counts as handled and its arguments stay unread;
        // otherwise the result is that of reading and running the operation.
        return !behaviour.IsAlive() || op!.Invoke(behaviour, reader, _connection);
    }

    /// <summary>
    /// The message is a run of records, each a network id and a length-prefixed delta, up to its
    /// end.
    /// </summary>
    private bool HandleUpdateVars(NetworkReader reader)
    {
        while (reader.Remaining > 0 && !reader.Failed)
        {
            NetworkInstanceId netId = reader.ReadNetworkId();
            ArraySegment<byte> blob = reader.ReadBytesAndSize(reader.Remaining);
            if (reader.Failed)
            {
                return false;
            }

            // The length prefix lets an unknown object be skipped without losing the place: of
            // three records with the middle one unknown, the first and third are still applied.
            if (isLocalClient || !_objects.TryGetValue(netId, out NetworkIdentity? identity) || !identity.IsAlive())
            {
                continue;
            }

            var delta = new NetworkReader(blob) { MaxStringBytes = limits.MaxStringBytes, Resolver = FindIdentity };
            identity.DeserializeDelta(delta);
            // Records before the mismatched one stay applied; the rest are not read.
            if (!delta.IsComplete)
            {
                reader.Fail("delta does not match the object: " + (delta.FailReason ?? "bytes left over"));
                return false;
            }
        }

        return !reader.Failed;
    }

    /// <summary>
    /// Makes an object that already exists here the local player. The old authority is noted first,
    /// then the flags and player lists are set, and only then do the callbacks run, authority
    /// before local player, so that they see the finished state.
    /// </summary>
    private bool HandleOwner(NetworkReader reader)
    {
        NetworkInstanceId netId = reader.ReadNetworkId();
        uint pc = reader.ReadPackedUInt32();
        if (!reader.IsComplete || pc > MaxPlayersPerConnection)
        {
            return false;
        }

        if (isLocalClient || !_objects.TryGetValue(netId, out NetworkIdentity? identity))
        {
            return true;
        }

        bool hadAuthority = identity.hasAuthority;
        identity.SetPlayerControllerId((short)pc);
        identity.SetLocalPlayerFlag(true);
        identity.SetAuthorityFlag(true);
        TakeLocalPlayer(identity, (short)pc);
        if (!hadAuthority)
        {
            identity.InvokeStartAuthority();
        }

        identity.InvokeStartLocalPlayer();
        return true;
    }

    private bool HandleAuthority(NetworkReader reader)
    {
        NetworkInstanceId netId = reader.ReadNetworkId();
        bool authority = reader.ReadBoolean();
        if (!reader.IsComplete)
        {
            return false;
        }

        // A message that repeats the current authority is ignored, so the callbacks run only on a
        // real change.
        if (isLocalClient || !_objects.TryGetValue(netId, out NetworkIdentity? identity) || identity.hasAuthority == authority)
        {
            return true;
        }

        identity.SetAuthorityFlag(authority);
        if (authority)
        {
            identity.InvokeStartAuthority();
        }
        else
        {
            identity.InvokeStopAuthority();
        }

        return true;
    }

    private bool HandleScene(NetworkReader reader)
    {
        var message = new SceneMessage();
        message.Deserialize(reader);
        if (!reader.IsComplete)
        {
            return false;
        }

        if (isLocalClient)
        {
            return true;
        }

        string sceneName = message.SceneName;
        networkSceneName = sceneName;
        // The client counts as not ready until the new scene is in place; without this the later
        // Ready call would return early and send nothing.
        ready = false;
        _loadingScene = sceneName;
        if (!world.Scenes.IsRegistered(sceneName) && world.Scenes.activeScene.name == sceneName)
        {
            // The host plays in a scene made at run time (not registered): this client is in its own copy already.
            OnSceneLoaded(world.Scenes.activeScene, LoadSceneMode.Single);
            // Runs after the scene's objects were collected, because once the client is ready,
            // incoming spawns look for them in the waiting list.
            FinishSceneLoad(sceneName);
            return true;
        }

        SceneLoadOperation? operation = world.Scenes.LoadSceneAsync(sceneName);
        if (operation == null)
        {
            Log?.Error($"The server's scene '{sceneName}' is not known here; leaving the server");
            if (_connection != null)
            {
                // Set before disconnecting, so OnTransportDisconnected can report it when the
                // disconnect reason maps to no error of its own.
                _connection.lastError = NetworkError.WrongOperation;
            }

            _transport?.Disconnect(_connection?.connectionId ?? 0);
            return true;
        }

        operation.completed += _ => FinishSceneLoad(sceneName);
        return true;
    }

    private void FinishSceneLoad(string sceneName)
    {
        // Drops completions that no longer matter. If the server orders A and then B while A is
        // loading, A's completion finds B in _loadingScene and returns; only B's goes on.
        if (!active || isLocalClient || _loadingScene != sceneName || _connection == null)
        {
            return;
        }

        // Copied to a local so that the callback keeps its connection even if Shutdown clears the
        // field.
        NetworkConnection conn = _connection;
        System.CallManager(m => m.OnClientSceneChanged(conn), "OnClientSceneChanged", () => Ready());
    }

    private bool HandleNotReady()
    {
        ready = false;
        if (_connection != null)
        {
            NetworkConnection conn = _connection;
            System.CallManager(m => m.OnClientNotReady(conn), "OnClientNotReady");
        }

        return true;
    }

    private void OnTransportConnected(int connectionId)
    {
        _connection = new TransportConnection(connectionId, serverIp, this, _transport!);
        isConnected = true;
        // Unlike isConnected this outlasts the disconnect and is cleared only by the next Connect,
        // which is how a lost connection differs from a failed attempt.
        wasConnected = true;
        NetworkConnection conn = _connection;
        System.CallManager(m => m.OnClientConnect(conn), "OnClientConnect");
    }

    private void OnTransportData(int connectionId, ArraySegment<byte> data, int channel)
    {
        // Data that arrives outside a live connection is dropped.
        if (_connection == null || !isConnected)
        {
            return;
        }

        // As on the server: a broken unreliable packet is only dropped; a broken reliable stream ends the connection.
        if (Dispatch(_connection, data, channel) == DispatchResult.Malformed && channel == Channels.DefaultReliable)
        {
            Log?.Error("A message from the server could not be read; disconnecting");
            _connection.lastError = NetworkError.BadMessage;
            _transport?.Disconnect(connectionId);
        }
    }

    private void OnTransportDisconnected(int connectionId, DisconnectReason reason)
    {
        // An attempt that failed has no connection yet, so one is made here to give the callbacks
        // a non-null argument.
        NetworkConnection conn = _connection ?? new TransportConnection(connectionId, serverIp, this, _transport!);
        conn.isConnected = false;
        isConnected = false;
        lastDisconnectReason = reason;
        // Read now, because Shutdown stops the transport and drops it.
        refusalReason = _transport?.RefusalReason ?? string.Empty;
        // Reasons not listed fall back to the error recorded earlier, such as BadMessage from
        // OnTransportData. If that is Ok, as after an ordinary close, OnClientError is not raised
        // and only the disconnect callback follows.
        NetworkError error = reason switch
        {
            DisconnectReason.Timeout => NetworkError.Timeout,
            DisconnectReason.ConnectionFailed => NetworkError.Timeout,
            DisconnectReason.Rejected => NetworkError.Rejected,
            DisconnectReason.NetworkFailure => NetworkError.WrongConnection,
            _ => conn.lastError,
        };
        if (error != NetworkError.Ok)
        {
            conn.lastError = error;
            System.CallManager(m => m.OnClientError(conn, (int)error), "OnClientError");
        }

        System.CallManager(m => m.OnClientDisconnect(conn), "OnClientDisconnect", Shutdown);
    }

    /// <summary>
    /// Records and reports the error without closing the connection. Before a connection exists
    /// there is nothing to attach it to, and it is ignored.
    /// </summary>
    private void OnTransportError(int connectionId, NetworkError error)
    {
        NetworkConnection? conn = _connection;
        if (conn != null)
        {
            conn.lastError = error;
            System.CallManager(m => m.OnClientError(conn, (int)error), "OnClientError");
        }
    }

    /// <summary>
    /// Passes transport events on to the private methods above, so the handler interface does not
    /// become part of NetworkClient's public surface.
    /// </summary>
    private sealed class TransportEvents : ITransportHandler
    {
        private readonly NetworkClient _client;

        public TransportEvents(NetworkClient client)
        {
            _client = client;
        }

        public void OnConnected(int connectionId) => _client.OnTransportConnected(connectionId);

        public void OnData(int connectionId, ArraySegment<byte> data, int channel) => _client.OnTransportData(connectionId, data, channel);

        public void OnDisconnected(int connectionId, DisconnectReason reason) => _client.OnTransportDisconnected(connectionId, reason);

        public void OnError(int connectionId, NetworkError error) => _client.OnTransportError(connectionId, error);
    }
}
