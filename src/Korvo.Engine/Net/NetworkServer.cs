/*
 * Keeps the server's connection list and spawned-object table in step with what remote clients
 * have been told. Input arrives by two routes: Poll hands transport events to the nested
 * TransportEvents, and DrainLocal empties the in-memory queue of the host's own client; both end
 * in Dispatch, which runs the handlers registered in the constructor. Listen must succeed before
 * objects can be spawned or scenes changed. A remote client gets object state only once it is
 * ready: SetClientReady sends it the whole table, after which SpawnObject, SetOwner and
 * SendDirtyState send the changes. A scene change makes clients not ready again until they report
 * back. Shutdown clears this state so that Listen can be called again.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Reflection;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Net;

/// <summary>
/// The server half of a host: its connections (id 0 is the host's own client), the spawned objects, and all
/// trust decisions about what clients send. Every command is checked here: the object must exist, the sender must
/// own it (or the operation or object must allow any client), and its arguments must decode completely.
/// </summary>
public sealed class NetworkServer : NetworkPeer
{
    /// <summary>Deltas of one tick are packed into messages of about this size.</summary>
    private const int UpdateBatchBytes = 1100;

    /// <summary>
    /// Holds the same connections as _ordered, keyed by id for incoming events. Add to and remove
    /// from both together, as OnTransportConnected and OnTransportDisconnected do.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> _connections = new();
    /// <summary>
    /// The list that sends walk. Most loops walk a copy, because a failed send or a manager
    /// callback can remove a connection while the loop runs.
    /// </summary>
    private readonly List<NetworkConnection> _ordered = new();
    /// <summary>
    /// The record of what is spawned. An entry is added in SpawnObject and removed in Unspawn or
    /// Shutdown; keys come from _nextNetId.
    /// </summary>
    private readonly Dictionary<NetworkInstanceId, NetworkIdentity> _objects = new();
    /// <summary>
    /// Objects that may have unsent changes. Being a set, it holds an object once however often
    /// MarkDirty is called, and an object stays in it while one of its behaviours still waits for
    /// its send interval.
    /// </summary>
    private readonly HashSet<NetworkIdentity> _dirty = new();
    /// <summary>
    /// Snapshot of _dirty for SendDirtyState, which removes entries from the set while it loops.
    /// Kept as a field so that a tick needs no new list.
    /// </summary>
    private readonly List<NetworkIdentity> _dirtyScratch = new();
    private readonly List<NetworkConnection> _sendScratch = new();
    /// <summary>
    /// Set while a SendToReadyRemotes call is using _sendScratch, so that a nested call takes a
    /// list of its own.
    /// </summary>
    private bool _sendScratchInUse;
    /// <summary>
    /// Connections that reported ready while the server's own scene was still loading.
    /// FinishSceneLoad reports them to the manager once the scene's objects are spawned.
    /// </summary>
    private readonly List<NetworkConnection> _readyWhileLoading = new();
    private readonly Queue<(byte[] Data, int Channel)> _fromLocalClient = new();
    private readonly TransportEvents _events;
    /// <summary>
    /// Scratch buffer for one object's state. The state is written here first because
    /// WriteBytesAndSize puts its length in front, and that length is known only afterwards. Reset
    /// it before each use.
    /// </summary>
    private readonly NetworkWriter _entry = new(256);
    /// <summary>
    /// Set only after StartServer has succeeded, and cleared by Shutdown.
    /// </summary>
    private ITransport? _transport;
    private LocalConnection? _localConnection;
    /// <summary>
    /// Holds back OnServerConnect for the host's own client until the next DrainLocal, so the
    /// manager is not called from inside AttachLocalClient.
    /// </summary>
    private bool _localConnectPending;
    /// <summary>
    /// Starts at 1 and goes up by one for each spawn. Shutdown does not reset it, so a later
    /// session of the same instance continues the numbering instead of reusing ids.
    /// </summary>
    private uint _nextNetId = 1;
    /// <summary>
    /// Name of the load ChangeScene started last. FinishSceneLoad compares it with its own scene
    /// name to ignore a load that a newer change has overtaken.
    /// </summary>
    private string _loadingScene = string.Empty;

    /// <summary>
    /// The registered handlers return false when a message does not decode and true when it was
    /// handled or deliberately dropped. On the reliable channel, a malformed message makes
    /// OnTransportData disconnect the sender.
    /// </summary>
    internal NetworkServer(NetworkSystem system)
        : base(system)
    {
        _events = new TransportEvents(this);
        RegisterInternal(MsgType.Command, HandleCommand);
        RegisterInternal(MsgType.Ready, HandleReady);
        RegisterInternal(MsgType.AddPlayer, HandleAddPlayer);
        RegisterInternal(MsgType.RemovePlayer, HandleRemovePlayer);
    }

    public bool active { get; private set; }

    /// <summary>True when the host's own client is attached (always, in this game, once the host runs).</summary>
    public bool localClientActive => _localConnection != null;

    /// <summary>
    /// After listening on port 0 this gives the port that was actually picked; it is 0 while no
    /// transport is in use.
    /// </summary>
    public int listenPort => _transport?.LocalPort ?? 0;

    /// <summary>The transport in use (null while stopped, and for the host's own client).</summary>
    internal ITransport? Transport => _transport;

    /// <summary>Every connection, the host's own first.</summary>
    public IReadOnlyList<NetworkConnection> connections => _ordered;

    public NetworkConnection? localConnection => _localConnection;

    public IReadOnlyDictionary<NetworkInstanceId, NetworkIdentity> objects => _objects;

    /// <summary>The scene every client is told to load.</summary>
    public string networkSceneName { get; internal set; } = string.Empty;

    /// <summary>True from a server scene change until its scene is built.</summary>
    public bool isLoadingScene { get; private set; }

    /// <summary>
    /// Lets SendDirtyState skip serializing when nobody would receive the result. The host's own
    /// client does not count, since it shares the server's objects.
    /// </summary>
    internal bool HasReadyRemoteConnections
    {
        get
        {
            foreach (NetworkConnection conn in _ordered)
            {
                if (!conn.IsLocal && conn.isReady)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal override NetworkIdentity? FindIdentity(uint netId) => _objects.GetValueOrDefault(new NetworkInstanceId(netId));

    public GameObject? FindLocalObject(NetworkInstanceId netId) => _objects.GetValueOrDefault(netId)?.gameObject;

    /// <summary>Starts listening on <paramref name="port"/> (0 picks a free one).</summary>
    internal NetworkError Listen(ITransport transport, int port, NetworkLimits serverLimits)
    {
        // A second call while running changes nothing and leaves the transport it was given
        // untouched, so it still belongs to the caller.
        if (active)
        {
            return NetworkError.WrongOperation;
        }

        // Limits, log and admission are set before StartServer, so they already apply to the first
        // connection the transport accepts.
        limits = serverLimits;
        transport.Log = world.Log;
        transport.Admission = System.manager?.connectionAdmission;
        NetworkError error = transport.StartServer(port, serverLimits);
        if (error != NetworkError.Ok)
        {
            // From here on the server owns the transport: a failed start disposes it, and a
            // successful one leaves that to Shutdown.
            transport.Dispose();
            return error;
        }

        _transport = transport;
        active = true;
        return NetworkError.Ok;
    }

    /// <summary>Attaches the host's own client through an in-memory link.</summary>
    internal LocalConnection AttachLocalClient(Queue<(byte[] Data, int Channel)> toClient, Action disconnect)
    {
        // The local connection takes id 0 and the front of _ordered, which keeps the host first in
        // the public list however many remote clients are already there.
        _localConnection = new LocalConnection(this, toClient, disconnect);
        _connections[0] = _localConnection;
        _ordered.Insert(0, _localConnection);
        _localConnectPending = true;
        return _localConnection;
    }

    /// <summary>
    /// The host's client puts its messages for the server here and DrainLocal takes them out, so
    /// they pass through neither the transport nor a rate limiter.
    /// </summary>
    internal Queue<(byte[] Data, int Channel)> LocalInbox => _fromLocalClient;

    internal void Poll()
    {
        if (active)
        {
            _transport?.Poll(_events);
        }
    }

    /// <summary>Handles what the host's own client queued; true when anything was handled.</summary>
    internal bool DrainLocal()
    {
        if (_localConnection == null)
        {
            return false;
        }

        bool any = false;
        if (_localConnectPending)
        {
            // Cleared before the callback, so that a nested DrainLocal cannot report the same
            // connection twice.
            _localConnectPending = false;
            System.CallManager(m => m.OnServerConnect(_localConnection), "OnServerConnect");
            any = true;
        }

        // The connection is tested again on each pass because a handler may shut the server down,
        // which sets it to null. Messages that handlers queue during the loop are handled in the
        // same call.
        while (_localConnection != null && _fromLocalClient.Count > 0)
        {
            (byte[] data, int channel) = _fromLocalClient.Dequeue();
            Dispatch(_localConnection, new ArraySegment<byte>(data), channel);
            any = true;
        }

        return any;
    }

    /// <summary>Sends a custom message to every connection.</summary>
    public bool SendToAll(short msgType, MessageBase msg, int channelId = Channels.DefaultReliable)
    {
        bool ok = true;
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            // The &= operator does not short-circuit, so one failed send makes the result false
            // but the remaining connections still get the message. With no connections the result
            // is true.
            ok &= conn.Send(msgType, msg, channelId);
        }

        return ok;
    }

    /// <summary>Sends a custom message to every connection that has loaded the current scene.</summary>
    public bool SendToReady(short msgType, MessageBase msg, int channelId = Channels.DefaultReliable)
    {
        bool ok = true;
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            if (conn.isReady)
            {
                ok &= conn.Send(msgType, msg, channelId);
            }
        }

        return ok;
    }

    /// <summary>
    /// Returns false for an unknown id as well as for a failed send. Id 0 reaches the host's own
    /// client.
    /// </summary>
    public bool SendToClient(int connectionId, short msgType, MessageBase msg, int channelId = Channels.DefaultReliable) =>
        _connections.TryGetValue(connectionId, out NetworkConnection? conn) && conn.Send(msgType, msg, channelId);

    /// <summary>Creates the object on every client (and on late joiners) with its full state.</summary>
    public void Spawn(GameObject obj) => SpawnObject(obj, owner: null);

    /// <summary>Spawns the object and lets <paramref name="conn"/> control it.</summary>
    public bool SpawnWithClientAuthority(GameObject obj, NetworkConnection conn)
    {
        NetworkIdentity? identity = SpawnObject(obj, conn);
        // SpawnObject returns an already spawned object without changing its owner, so success is
        // judged by the connection the object really has. If it already belongs to another
        // connection, the result is false.
        return identity != null && identity.connectionToClient == conn;
    }

    /// <summary>Removes the object from every client and destroys it here.</summary>
    public void Destroy(GameObject? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        NetworkIdentity? identity = obj.GetComponent<NetworkIdentity>();
        if (identity != null && identity.isServer)
        {
            // Unspawned first, so clients are told while the object still has its network id. When
            // its scheduled destruction comes, it is no longer in the table and no second message
            // goes out.
            Unspawn(identity, destroyOnClients: true);
        }

        world.ScheduleDestroy(obj, 0f);
    }

    /// <summary>Removes the object from every client but keeps it here as a local object.</summary>
    public void UnSpawn(GameObject? obj)
    {
        NetworkIdentity? identity = obj.IsAlive() ? obj.GetComponent<NetworkIdentity>() : null;
        if (identity != null && identity.isServer)
        {
            Unspawn(identity, destroyOnClients: true);
        }
    }

    /// <summary>Makes <paramref name="player"/> the player object <paramref name="playerControllerId"/> of a connection.</summary>
    public bool AddPlayerForConnection(NetworkConnection conn, GameObject player, short playerControllerId) =>
        SetupPlayer(conn, player, playerControllerId, replace: false);

    /// <summary>Replaces a connection's player object; the old object stays but is no longer that player.</summary>
    public bool ReplacePlayerForConnection(NetworkConnection conn, GameObject player, short playerControllerId) =>
        SetupPlayer(conn, player, playerControllerId, replace: true);

    /// <summary>Destroys every player object of a connection.</summary>
    public void DestroyPlayersForConnection(NetworkConnection conn)
    {
        // Destroy leads to Unspawn, which removes the controller from this same list, hence the
        // copy. The Clear afterwards drops controllers whose object was already gone.
        foreach (PlayerController controller in conn.playerControllers.ToArray())
        {
            if (controller.IsValid)
            {
                Destroy(controller.gameObject);
            }
        }

        conn.playerControllers.Clear();
    }

    /// <summary>Closes every remote connection; their disconnect callbacks follow.</summary>
    public void DisconnectAll()
    {
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            if (!conn.IsLocal)
            {
                conn.Disconnect();
            }
        }
    }

    /// <summary>The client has loaded the scene: it receives every spawned object with its full state.</summary>
    public void SetClientReady(NetworkConnection conn)
    {
        // Returning early for a ready client keeps the full object list from being sent to it
        // twice.
        if (conn.isReady || !conn.isConnected)
        {
            return;
        }

        conn.isReady = true;
        if (conn.IsLocal)
        {
            // The host's client needs no spawn messages: SpawnObject gives the same objects their
            // client state directly.
            return;
        }

        SendEmpty(conn, MsgType.SpawnStarted);
        // Ids rise with each spawn, so sorting by id sends the objects in the order they were
        // spawned. The start and finish messages around the loop mark the list as one set.
        foreach (NetworkIdentity identity in _objects.Values.OrderBy(i => i.netId.Value).ToArray())
        {
            SendSpawn(identity, conn);
        }

        SendEmpty(conn, MsgType.SpawnFinished);
    }

    public void SetClientNotReady(NetworkConnection conn)
    {
        if (!conn.isReady)
        {
            return;
        }

        conn.isReady = false;
        // Withdraws a ready report that is still waiting, so FinishSceneLoad does not pass on one
        // that no longer holds.
        _readyWhileLoading.Remove(conn);
        if (conn.IsLocal)
        {
            // The host's client lives in this process, so its flag is set directly; a remote
            // client is told by message.
            System.client.ready = false;
        }
        else
        {
            SendEmpty(conn, MsgType.NotReady);
        }
    }

    public void SetAllClientsNotReady()
    {
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            SetClientNotReady(conn);
        }
    }

    /// <summary>Spawns every scene object of the loaded scenes that is not spawned yet.</summary>
    public bool SpawnObjects()
    {
        if (!active)
        {
            return false;
        }

        foreach (Scene scene in world.Scenes.loadedScenes.ToArray())
        {
            foreach (NetworkIdentity identity in NetworkIdentity.InScene(scene).ToArray())
            {
                // Scene id 0 means the object was not numbered by AssignSceneIds, so clients could
                // not match it to theirs. The IsSpawned test makes repeated calls harmless: only
                // objects not yet spawned are added.
                if (identity.sceneId != 0 && !identity.IsSpawned)
                {
                    SpawnObject(identity.gameObject, owner: null);
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Changes the server to <paramref name="sceneName"/>; every client is told to follow and reports when it has
    /// loaded it. Objects of the old scene simply go away with it on every peer.
    /// </summary>
    internal bool ChangeScene(string sceneName)
    {
        if (!active)
        {
            return false;
        }

        // The load is started before any state changes, so a scene that cannot be loaded leaves
        // the clients ready and the current scene name as it was.
        SceneLoadOperation? operation = world.Scenes.LoadSceneAsync(sceneName);
        if (operation == null)
        {
            return false;
        }

        // Done before the scene message goes out, so no further spawns or deltas are sent to
        // clients until they report ready for the new scene.
        SetAllClientsNotReady();
        networkSceneName = sceneName;
        isLoadingScene = true;
        _loadingScene = sceneName;
        var message = new SceneMessage(sceneName);
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            if (!conn.IsLocal)
            {
                conn.Send(MsgType.Scene, message);
            }
        }

        operation.completed += _ => FinishSceneLoad(sceneName);
        return true;
    }

    private void FinishSceneLoad(string sceneName)
    {
        // If scene A is still loading when a change to B starts, _loadingScene is B when A
        // completes, so A's call returns here and B's does the work. A server stopped in the
        // meantime is caught by the first test.
        if (!active || _loadingScene != sceneName)
        {
            return;
        }

        Scene? scene = world.Scenes.GetSceneByName(sceneName);
        if (scene != null)
        {
            // Must come before SpawnObjects, which skips objects whose scene id is still 0.
            AssignSceneIds(scene);
        }

        SpawnObjects();
        // Cleared only after the objects are spawned and before the waiting clients are reported,
        // so a client made ready by the callback gets the complete scene in SetClientReady.
        isLoadingScene = false;
        foreach (NetworkConnection conn in _readyWhileLoading.ToArray())
        {
            if (conn.isConnected)
            {
                System.CallManager(m => m.OnServerReady(conn), "OnServerReady");
            }
        }

        _readyWhileLoading.Clear();
        if (_localConnection != null)
        {
            // Prefers the client's own end of the in-memory link, and falls back to the server's
            // end when the client has no connection object.
            NetworkConnection local = System.client.connection ?? _localConnection;
            System.CallManager(m => m.OnClientSceneChanged(local), "OnClientSceneChanged");
        }

        System.CallManager(m => m.OnServerSceneChanged(sceneName), "OnServerSceneChanged");
    }

    /// <summary>Numbers a scene's networked objects in hierarchy order; every peer that built the scene gets the same ids.</summary>
    internal static void AssignSceneIds(Scene scene)
    {
        // Counting starts at 1 because 0 is the mark for "no scene id". A scene with three
        // networked objects gives 1, 2 and 3. The ids match between peers only while InScene
        // returns the objects in the same order on each of them.
        uint next = 1;
        foreach (NetworkIdentity identity in NetworkIdentity.InScene(scene))
        {
            identity.SetSceneId(next++);
        }
    }

    /// <summary>Closes every connection and forgets every spawned object (they stay as local objects).</summary>
    internal void Shutdown()
    {
        if (!active && _localConnection == null)
        {
            return;
        }

        // Connections are marked closed before the transport stops, so data that still arrives
        // while it stops is ignored by OnTransportData.
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            conn.isConnected = false;
            conn.isReady = false;
        }

        _transport?.Stop();
        _transport?.Dispose();
        _transport = null;
        foreach (NetworkIdentity identity in _objects.Values.ToArray())
        {
            if (identity.IsAlive())
            {
                identity.ResetNetworkState();
            }
        }

        // Cleared only after the loop above has reset each object, because the table is the only
        // way to find them here. The objects themselves are not destroyed.
        _objects.Clear();
        _dirty.Clear();
        _connections.Clear();
        _ordered.Clear();
        _readyWhileLoading.Clear();
        _fromLocalClient.Clear();
        _localConnection = null;
        _localConnectPending = false;
        isLoadingScene = false;
        networkSceneName = string.Empty;
        active = false;
    }

    internal NetworkIdentity? SpawnObject(GameObject obj, NetworkConnection? owner)
    {
        if (!active)
        {
            Log?.Error($"SpawnObject for {obj.name}, NetworkServer is not active. Cannot spawn objects without an active server.");
            return null;
        }

        if (!obj.IsAlive() || obj.isTemplate)
        {
            Log?.Error($"SpawnObject: {obj.name} is not a live object of this world");
            return null;
        }

        NetworkIdentity? identity = obj.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            Log?.Error($"SpawnObject {obj.name} has no NetworkIdentity. Please add a NetworkIdentity to {obj.name}");
            return null;
        }

        // Spawning twice is not an error: the existing identity comes back and the owner argument
        // is ignored. Use SetOwner to change the owner.
        if (identity.IsSpawned)
        {
            return identity;
        }

        // Clients create the object from a template id or find it in their scene by scene id. With
        // neither, a spawn message would have nothing to refer to.
        if (identity.templateId == 0 && identity.sceneId == 0)
        {
            Log?.Error($"SpawnObject {obj.name} was not made from a registered template; register its template with the network manager");
            return null;
        }

        // SendDirtyState keeps one bit per behaviour in a 64-bit mask. With a shift of 64, C#
        // would wrap around to bit 0 and confuse the 65th behaviour with the first.
        if (identity.Behaviours.Length > 64)
        {
            Log?.Error($"SpawnObject {obj.name} has more than 64 network behaviours");
            return null;
        }

        System.ReportTypeErrors(identity);
        // Taken only after the checks have passed, so a refused object uses up no id. The
        // identity, the table and the owner's set are then filled in before any start callback
        // runs, so callbacks find the object fully registered.
        var netId = new NetworkInstanceId(_nextNetId++);
        identity.SetServerState(System, netId);
        identity.SetOwnerField(owner);
        _objects[netId] = identity;
        owner?.clientOwnedObjects.Add(netId);
        foreach (NetworkBehaviour behaviour in identity.Behaviours)
        {
            // Changes made before the spawn need no delta, because SendSpawn carries the full
            // state.
            behaviour.ClearAllDirtyBits();
        }

        identity.InvokeStartServer();
        // The start callback may destroy or unspawn the object, so its state is checked again here
        // and once more after the client callback. If it is gone, null is returned and no spawn
        // message is sent.
        if (_localConnection != null && identity.IsAlive() && identity.IsSpawned)
        {
            identity.SetClientState(System, netId, System.client.connection);
            identity.InvokeStartClient();
        }

        if (!identity.IsAlive() || !identity.IsSpawned)
        {
            return null;
        }

        // Sent after the start callbacks so that values they set are part of the first state
        // clients see. Clients that are not ready get the object later from SetClientReady.
        foreach (NetworkConnection conn in _ordered.ToArray())
        {
            if (!conn.IsLocal && conn.isReady)
            {
                SendSpawn(identity, conn);
            }
        }

        return identity;
    }

    /// <summary>
    /// Writes message type, network id, scene or template id, flags, the controller id for a
    /// player, position, rotation, and the full state with its length. The order is the wire
    /// format, so the client's reader must change with it.
    /// </summary>
    private void SendSpawn(NetworkIdentity identity, NetworkConnection conn)
    {
        if (!identity.IsAlive())
        {
            return;
        }

        // The controller list has the last word. A replaced player object keeps its connection and
        // controller id, but the list now names the new object, so the old one is not marked as
        // the local player.
        bool isPlayer = identity.playerControllerId >= 0 && identity.connectionToClient == conn &&
            conn.GetPlayerController(identity.playerControllerId)?.unetView == identity;
        bool authority = identity.clientAuthorityOwner == conn;
        NetworkWriter writer = RentWriter();
        try
        {
            bool scene = identity.templateId == 0;
            writer.Write((ushort)(scene ? MsgType.ObjectSpawnScene : MsgType.ObjectSpawn));
            writer.Write(identity.netId);
            if (scene)
            {
                writer.WritePackedUInt32(identity.sceneId);
            }
            else
            {
                writer.Write(identity.templateId);
            }

            // Example: the receiver's own active player object with authority gives 1 | 2 | 4 = 7,
            // while an active object it does not own gives 4. The flags come before the controller
            // id because they tell the reader whether that id follows.
            byte flags = (byte)((isPlayer ? SpawnFlags.LocalPlayer : 0) | (authority ? SpawnFlags.Authority : 0) |
                (identity.gameObject.activeSelf ? SpawnFlags.Active : 0));
            writer.Write(flags);
            if (isPlayer)
            {
                writer.WritePackedUInt32((uint)identity.playerControllerId);
            }

            writer.Write(identity.transform.position);
            writer.Write(identity.transform.rotation);
            _entry.Reset();
            identity.SerializeFull(_entry);
            writer.WriteBytesAndSize(_entry.AsSpan());
            conn.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
        }
        finally
        {
            ReturnWriter(writer);
        }
    }

    private bool SetupPlayer(NetworkConnection conn, GameObject player, short playerControllerId, bool replace)
    {
        if (!active || !player.IsAlive())
        {
            Log?.Error("AddPlayer: the server is not active or the player object is gone");
            return false;
        }

        NetworkIdentity? identity = player.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            Log?.Error($"AddPlayer: playerGameObject has no NetworkIdentity. Please add a NetworkIdentity to {player.name}");
            return false;
        }

        if (playerControllerId < 0 || playerControllerId > NetworkClient.MaxPlayersPerConnection)
        {
            Log?.Error($"AddPlayer: playerControllerId of {playerControllerId} is out of range");
            return false;
        }

        PlayerController? existing = conn.GetPlayerController(playerControllerId);
        // An entry whose object is gone does not block the id; it is removed below like a replaced
        // one.
        if (!replace && existing is { IsValid: true })
        {
            Log?.Error($"AddPlayer: playerControllerId of {playerControllerId} already in use.");
            return false;
        }

        if (existing != null)
        {
            conn.playerControllers.Remove(existing);
            NetworkIdentity previous = existing.unetView;
            if (previous.IsAlive() && previous != identity)
            {
                // The old object keeps its connection and controller id (a lobby player comes back after the round).
                previous.SetLocalPlayerFlag(false);
                if (previous.clientAuthorityOwner == conn && previous.IsSpawned)
                {
                    // The new player is set up below, so only the host's callbacks are raised for
                    // the old object; a remote connection gets no separate authority message about
                    // it.
                    SetOwner(previous, null, notify: conn.IsLocal);
                }
            }
        }

        identity.SetPlayerControllerId(playerControllerId);
        var controller = new PlayerController(playerControllerId, player, identity);
        // Must happen before SpawnObject, because SendSpawn looks the object up in this list to
        // decide whether to set the LocalPlayer flag.
        conn.playerControllers.Add(controller);
        if (conn.IsLocal)
        {
            identity.SetLocalPlayerFlag(true);
            System.client.SetLocalPlayer(controller);
        }

        if (!identity.IsSpawned)
        {
            return SpawnObject(player, conn) != null;
        }

        bool hadAuthority = identity.hasAuthority;
        // Notification is off because this method tells the owner itself: the host through the
        // callbacks below, authority before local player, and a ready remote client through the
        // Owner message. A client that is not ready learns it from the spawn flags later.
        SetOwner(identity, conn, notify: false);
        if (conn.IsLocal)
        {
            if (!hadAuthority && identity.hasAuthority)
            {
                identity.InvokeStartAuthority();
            }

            identity.InvokeStartLocalPlayer();
        }
        else if (conn.isReady)
        {
            NetworkWriter writer = RentWriter();
            writer.Write((ushort)MsgType.Owner);
            writer.Write(identity.netId);
            writer.WritePackedUInt32((uint)playerControllerId);
            conn.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
            ReturnWriter(writer);
        }

        return true;
    }

    /// <summary>Gives an object to a connection (or back to the server) and tells the clients concerned.</summary>
    internal void SetOwner(NetworkIdentity identity, NetworkConnection? owner, bool notify = true)
    {
        NetworkConnection? previous = identity.clientAuthorityOwner;
        if (previous == owner)
        {
            return;
        }

        // Read before the owner field changes, so that the start or stop callback is raised only
        // when the host's authority really differs afterwards.
        bool hostHad = identity.hasAuthority;
        previous?.clientOwnedObjects.Remove(identity.netId);
        identity.SetOwnerField(owner);
        owner?.clientOwnedObjects.Add(identity.netId);
        // The previous owner is told first, then the new one. The pattern also rules out null, and
        // connections that are not ready are skipped because their later spawn message carries the
        // Authority flag.
        if (notify && previous is { IsLocal: false, isReady: true })
        {
            SendAuthority(previous, identity, false);
        }

        if (notify && owner is { IsLocal: false, isReady: true })
        {
            SendAuthority(owner, identity, true);
        }

        if (notify && hostHad != identity.hasAuthority && _localConnection != null)
        {
            if (identity.hasAuthority)
            {
                identity.InvokeStartAuthority();
            }
            else
            {
                identity.InvokeStopAuthority();
            }
        }
    }

    private void SendAuthority(NetworkConnection conn, NetworkIdentity identity, bool authority)
    {
        NetworkWriter writer = RentWriter();
        writer.Write((ushort)MsgType.LocalClientAuthority);
        writer.Write(identity.netId);
        writer.Write(authority);
        conn.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
        ReturnWriter(writer);
    }

    internal void MarkDirty(NetworkIdentity identity)
    {
        if (identity.IsSpawned)
        {
            _dirty.Add(identity);
        }
    }

    /// <summary>
    /// Sends the deltas that are due: each behaviour at most once per its send interval. All entries of one tick
    /// share a few messages that go unchanged to every ready client.
    /// </summary>
    internal void SendDirtyState()
    {
        if (_dirty.Count == 0)
        {
            return;
        }

        double now = System.Now;
        // Looked up once for the whole call. Without receivers the dirty bits are still cleared
        // below, which loses nothing because a client that becomes ready later gets the full
        // state.
        bool anyone = HasReadyRemoteConnections;
        NetworkWriter batch = RentWriter();
        batch.Write((ushort)MsgType.UpdateVars);
        _dirtyScratch.Clear();
        _dirtyScratch.AddRange(_dirty);
        foreach (NetworkIdentity identity in _dirtyScratch)
        {
            if (!identity.IsAlive() || !identity.IsSpawned)
            {
                _dirty.Remove(identity);
                continue;
            }

            NetworkBehaviour[] behaviours = identity.Behaviours;
            // One bit per behaviour to send now. Example: at time 10.0 with an interval of 0.1,
            // behaviour 0 last sent at 9.95 must wait and behaviour 2 last sent at 9.8 is due, so
            // due is 4 and waiting is true. The object then stays in _dirty for a later tick.
            ulong due = 0;
            bool waiting = false;
            for (int i = 0; i < behaviours.Length; i++)
            {
                NetworkBehaviour behaviour = behaviours[i];
                if (behaviour.syncVarDirtyBits == 0)
                {
                    continue;
                }

                if (now - behaviour.LastSendTime >= behaviour.sendInterval)
                {
                    due |= 1UL << i;
                }
                else
                {
                    waiting = true;
                }
            }

            if (due != 0)
            {
                if (anyone)
                {
                    _entry.Reset();
                    identity.SerializeDelta(_entry, due);
                    batch.Write(identity.netId);
                    batch.WriteBytesAndSize(_entry.AsSpan());
                }

                // Only the behaviours that were due are cleared and stamped; the waiting ones keep
                // their bits and their old send time.
                for (int i = 0; i < behaviours.Length; i++)
                {
                    if ((due & (1UL << i)) != 0)
                    {
                        behaviours[i].ClearAllDirtyBits();
                        behaviours[i].LastSendTime = now;
                    }
                }
            }

            if (!waiting)
            {
                _dirty.Remove(identity);
            }

            // Checked after a whole entry is written, so an entry is never split and a message can
            // exceed the limit by part of its last entry. For example, 1090 bytes plus a 60-byte
            // entry goes out as 1150.
            if (batch.Position >= UpdateBatchBytes)
            {
                SendBatch(batch);
                batch.Reset();
                batch.Write((ushort)MsgType.UpdateVars);
            }
        }

        // The message type takes two bytes, so a position of 2 means that no entry was written and
        // nothing needs sending.
        if (batch.Position > 2)
        {
            SendBatch(batch);
        }

        ReturnWriter(batch);
    }

    private void SendBatch(NetworkWriter batch)
    {
        foreach (NetworkConnection conn in _ordered)
        {
            if (!conn.IsLocal && conn.isReady)
            {
                conn.SendBytes(batch.AsSpan(), Channels.DefaultReliable);
            }
        }
    }

    /// <summary>Sends a client call to every ready remote client it is relevant to and returns the writer.</summary>
    internal void SendToReadyRemotes(NetworkWriter writer, int channel, NetworkBehaviour behaviour, string operation)
    {
        // A copy: a send that fails may end a connection, which leaves the list (and may send again meanwhile).
        List<NetworkConnection> targets = _sendScratchInUse ? new List<NetworkConnection>(_ordered) : _sendScratch;
        // Only the call that claimed the shared list may release it. A nested call leaves the flag
        // set, since the outer loop is still walking the list.
        bool outer = !_sendScratchInUse;
        _sendScratchInUse = true;
        try
        {
            targets.Clear();
            targets.AddRange(_ordered);
            foreach (NetworkConnection conn in targets)
            {
                if (!conn.IsLocal && conn.isReady && behaviour.IsRelevantTo(conn, operation))
                {
                    conn.SendBytes(writer.AsSpan(), channel);
                }
            }
        }
        finally
        {
            if (outer)
            {
                _sendScratchInUse = false;
                _sendScratch.Clear();
            }
        }

        // The writer goes back to the pool even when no client was relevant, so the caller must
        // not use it after this call.
        ReturnWriter(writer);
    }

    /// <summary>A spawned object is being destroyed on the server: it goes away on every client too.</summary>
    internal void HandleDestroyed(NetworkIdentity identity)
    {
        // During a scene change, objects of the old scene disappear on clients together with that
        // scene, so no message is sent for them. Objects in KeepScene outlive scene changes and
        // need the message.
        bool withScene = isLoadingScene && identity.gameObject.scene != world.Scenes.KeepScene;
        Unspawn(identity, destroyOnClients: !withScene);
    }

    /// <summary>
    /// Compares the instance as well as the id, so an object that merely carries a known id does
    /// not pass.
    /// </summary>
    internal bool Owns(NetworkIdentity identity) => identity.isServer && _objects.TryGetValue(identity.netId, out NetworkIdentity? known) && known == identity;

    private void Unspawn(NetworkIdentity identity, bool destroyOnClients)
    {
        NetworkInstanceId netId = identity.netId;
        // The table entry decides whether there is anything to do, so a second call for the same
        // object ends here without repeating callbacks or messages.
        if (!_objects.Remove(netId))
        {
            return;
        }

        _dirty.Remove(identity);
        identity.InvokeNetworkDestroy();
        if (destroyOnClients)
        {
            NetworkWriter writer = RentWriter();
            writer.Write((ushort)MsgType.ObjectDestroy);
            writer.Write(netId);
            foreach (NetworkConnection conn in _ordered.ToArray())
            {
                // Unlike spawns and deltas, this goes to remote connections that are not ready as
                // well.
                if (!conn.IsLocal)
                {
                    conn.SendBytes(writer.AsSpan(), Channels.DefaultReliable);
                }
            }

            ReturnWriter(writer);
        }

        // The two links may be null, the same connection or different ones. Removing twice does no
        // harm, so both are simply cleaned up.
        foreach (NetworkConnection? owner in new[] { identity.clientAuthorityOwner, identity.connectionToClient })
        {
            if (owner != null)
            {
                owner.clientOwnedObjects.Remove(netId);
                owner.playerControllers.RemoveAll(c => c.unetView == identity);
            }
        }

        System.client.ForgetLocalPlayer(identity);
        // Comes last because the steps above still read the owner, the connection and the player
        // data of the identity.
        identity.ResetNetworkState();
    }

    private static void SendEmpty(NetworkConnection conn, short msgType)
    {
        // Low byte first: type 300 (0x012C) becomes 0x2C, 0x01. Messages without content need no
        // pooled writer this way.
        Span<byte> header = stackalloc byte[2];
        header[0] = (byte)msgType;
        header[1] = (byte)((ushort)msgType >> 8);
        conn.SendBytes(header, Channels.DefaultReliable);
    }

    private bool HandleCommand(NetworkConnection conn, NetworkReader reader, int channel)
    {
        OperationLookup lookup = ReadOperationHeader(reader, RemoteKind.Command, out NetworkIdentity? identity, out NetworkBehaviour? behaviour, out RemoteOperation? op);
        switch (lookup)
        {
            case OperationLookup.Malformed:
                return false;
            case OperationLookup.UnknownObject:
                Warn(conn, "command", $"Command from {conn} for an object that does not exist dropped");
                // Returning true drops the command without treating it as malformed. An object may
                // have been destroyed while the command was on its way, so this must not cost the
                // sender its connection.
                return true;
            case OperationLookup.UnknownOperation:
                Warn(conn, "command", $"Command from {conn} with an unknown operation for {identity!.gameObject.name} dropped");
                return true;
        }

        // Either link to the object is enough, and the two can differ: SetupPlayer takes authority
        // from a replaced player object that keeps its connection.
        if (op!.RequiresAuthority && !identity!.acceptAnyClientCommands && identity.clientAuthorityOwner != conn && identity.connectionToClient != conn)
        {
            Warn(conn, "command", $"Command {op} for {identity.gameObject.name} from {conn} refused: that connection does not own the object");
            return true;
        }

        if (!behaviour.IsAlive())
        {
            return true;
        }

        // The result of decoding the arguments is passed on, so arguments that do not decode count
        // as a malformed message.
        return op.Invoke(behaviour, reader, conn);
    }

    private bool HandleReady(NetworkConnection conn, NetworkReader reader, int channel)
    {
        // The scene's objects are not spawned yet, so a client made ready now would get an
        // incomplete list. Its report is stored once, however often it is repeated.
        if (isLoadingScene)
        {
            if (!_readyWhileLoading.Contains(conn))
            {
                _readyWhileLoading.Add(conn);
            }

            return true;
        }

        System.CallManager(m => m.OnServerReady(conn), "OnServerReady", () => SetClientReady(conn));
        return true;
    }

    private bool HandleAddPlayer(NetworkConnection conn, NetworkReader reader, int channel)
    {
        uint id = reader.ReadPackedUInt32();
        if (reader.Failed)
        {
            return false;
        }

        // Compared as an unsigned number before the cast to short. Cast first, 65537 would turn
        // into 1 and pass as a valid id.
        if (id > NetworkClient.MaxPlayersPerConnection)
        {
            Warn(conn, "player", $"AddPlayer from {conn} with player controller id {id} dropped");
            return true;
        }

        System.CallManager(m => m.OnServerAddPlayer(conn, (short)id), "OnServerAddPlayer");
        return true;
    }

    private bool HandleRemovePlayer(NetworkConnection conn, NetworkReader reader, int channel)
    {
        uint id = reader.ReadPackedUInt32();
        if (reader.Failed)
        {
            return false;
        }

        // The range is tested before the cast here too; an id that is too large is treated like
        // one without a player.
        PlayerController? controller = id <= NetworkClient.MaxPlayersPerConnection ? conn.GetPlayerController((short)id) : null;
        if (controller == null)
        {
            Warn(conn, "player", $"RemovePlayer from {conn} for player controller id {id} that does not exist dropped");
            return true;
        }

        System.CallManager(m => m.OnServerRemovePlayer(conn, controller), "OnServerRemovePlayer", () => Destroy(controller.gameObject));
        // Destroying the object already removes the entry through Unspawn. This covers a manager
        // callback that leaves the object alive, and does nothing if the entry is gone.
        conn.playerControllers.Remove(controller);
        return true;
    }

    private void OnTransportConnected(int connectionId)
    {
        // A new connection is not ready, so it receives no objects yet. Each remote connection has
        // its own limiter, so one busy client does not use up the allowance of another.
        var conn = new TransportConnection(connectionId, _transport!.GetAddress(connectionId), this, _transport)
        {
            Limiter = new TrafficLimiter(limits.MaxMessagesPerSecond, limits.MaxBytesPerSecond),
        };
        _connections[connectionId] = conn;
        _ordered.Add(conn);
        // Lets a late joiner load the current scene, or the one being loaded, before it reports
        // ready. With no scene set, nothing is sent.
        if (!string.IsNullOrEmpty(networkSceneName))
        {
            conn.Send(MsgType.Scene, new SceneMessage(networkSceneName));
        }

        System.CallManager(m => m.OnServerConnect(conn), "OnServerConnect");
    }

    private void OnTransportData(int connectionId, ArraySegment<byte> data, int channel)
    {
        // Data can still arrive for a connection that has been closed here; it is dropped.
        if (!_connections.TryGetValue(connectionId, out NetworkConnection? conn) || !conn.isConnected)
        {
            return;
        }

        double now = System.Now;
        // Checked before decoding, so messages over the limit cost little work. They are dropped
        // but the connection stays open.
        if (conn.Limiter != null && !conn.Limiter.Allow(data.Count, now))
        {
            Warn(conn, "rate", $"{conn} is sending too much; its messages are dropped");

            return;
        }

        // A broken reliable message means the sender's stream can no longer be trusted; a broken unreliable one
        // is just a bad packet (one lost on the way looks the same), so it goes and the sender stays.
        if (Dispatch(conn, data, channel) == DispatchResult.Malformed && channel == Channels.DefaultReliable)
        {
            conn.lastError = NetworkError.BadMessage;
            conn.Disconnect();
        }
    }

    private void OnTransportDisconnected(int connectionId, DisconnectReason reason)
    {
        // Removing the entry also serves as the guard: a repeated event for the same id finds
        // nothing, so OnServerDisconnect is raised once per connection.
        if (!_connections.Remove(connectionId, out NetworkConnection? conn))
        {
            return;
        }

        // Taken off the lists before the manager is called, so messages the callback sends to all
        // clients no longer include this one.
        _ordered.Remove(conn);
        _readyWhileLoading.Remove(conn);
        conn.isConnected = false;
        conn.isReady = false;
        // An error recorded earlier, such as BadMessage, is kept as the real cause. Otherwise only
        // a timeout is recorded, and other reasons leave the value at Ok.
        if (conn.lastError == NetworkError.Ok)
        {
            conn.lastError = reason == DisconnectReason.Timeout ? NetworkError.Timeout : NetworkError.Ok;
        }

        System.CallManager(m => m.OnServerDisconnect(conn), "OnServerDisconnect", () => DestroyPlayersForConnection(conn));
        // Runs after the player objects had their chance to be destroyed, so it returns the
        // remaining owned objects to the server. The closed connection is no longer ready, so
        // SetOwner sends it nothing.
        foreach (NetworkIdentity identity in _objects.Values.ToArray())
        {
            if (identity.clientAuthorityOwner == conn)
            {
                SetOwner(identity, null);
            }
        }
    }

    private void OnTransportError(int connectionId, NetworkError error)
    {
        _connections.TryGetValue(connectionId, out NetworkConnection? conn);
        // Errors for ids without a connection here are ignored.
        if (conn != null)
        {
            conn.lastError = error;
            System.CallManager(m => m.OnServerError(conn, (int)error), "OnServerError");
            if (error == NetworkError.MessageToLong)
            {
                Log?.Warning($"{conn} sent a message over the size limit; disconnecting it");
                conn.Disconnect();
            }
        }
    }

    /// <summary>
    /// Sent as one byte in the spawn message, so the values are part of the wire format and each
    /// must stay a separate bit.
    /// </summary>
    [Flags]
    internal enum SpawnFlags : byte
    {
        LocalPlayer = 1,
        Authority = 2,
        Active = 4,
    }

    /// <summary>Routes transport events into the server (kept apart so the server's public face stays small).</summary>
    private sealed class TransportEvents : ITransportHandler
    {
        private readonly NetworkServer _server;

        public TransportEvents(NetworkServer server)
        {
            _server = server;
        }

        public void OnConnected(int connectionId) => _server.OnTransportConnected(connectionId);

        public void OnData(int connectionId, ArraySegment<byte> data, int channel) => _server.OnTransportData(connectionId, data, channel);

        public void OnDisconnected(int connectionId, DisconnectReason reason) => _server.OnTransportDisconnected(connectionId, reason);

        public void OnError(int connectionId, NetworkError error) => _server.OnTransportError(connectionId, error);
    }
}
