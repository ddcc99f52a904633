/*
 * Carries messages over UDP for a server or for one client connection. StartServer or StartClient
 * creates a NetManager, Poll pumps its queued events through the nested Listener into the private
 * On... methods, and Stop tears everything down. Callers know connections by integer id, so two
 * dictionaries map ids to peers and back and must change together. On a server a ConnectionGate
 * admits an address before the key is checked, and that admission is released when the key fails
 * or the peer goes. The handler is held just while Poll runs, so nothing is delivered between
 * polls.
 */
using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// The real transport: UDP through LiteNetLib. Both ends use two channels (a LiteNetLib channel count
/// below that silently drops channel 1). Events fire only inside <see cref="Poll"/>.
/// </summary>
public sealed class UdpTransport : ITransport
{
    /// <summary>Key every connection request must carry; also tells apart incompatible builds.</summary>
    public const string ConnectKey = "korvo-net-1";

    /// <summary>
    /// A client has a single peer, registered under this id by StartClient before the link is up.
    /// </summary>
    private const int ClientSideConnectionId = 1;
    /// <summary>
    /// Low estimate of what one fragment carries; dividing by it in CreateManager errs towards
    /// allowing more fragments.
    /// </summary>
    private const int SmallestFragmentPayload = 400;

    /// <summary>
    /// Serves calls that name an id; _ids is the mirror for events that name a peer. Entries last
    /// until the disconnect event or Stop.
    /// </summary>
    private readonly Dictionary<int, NetPeer> _peers = new();
    private readonly Dictionary<NetPeer, int> _ids = new();
    /// <summary>
    /// The address each accepted peer was admitted under, kept so that the same string is released
    /// later, even for a peer that never finished connecting.
    /// </summary>
    private readonly Dictionary<NetPeer, string> _admitted = new();
    private readonly ConnectionGate _gate = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly Listener _listener;
    private NetManager? _manager;
    private NetworkLimits _limits = new();
    private ITransportHandler? _handler;
    /// <summary>
    /// Not reset by Stop, so a restarted server does not reuse ids from its earlier run.
    /// </summary>
    private int _nextConnectionId = 1;
    private bool _polling;
    private bool _stopAfterPoll;

    /// <param name="bindAddress">The local IPv4 address to listen on; loopback keeps a test off the network.</param>
    public UdpTransport(string bindAddress = "0.0.0.0")
    {
        BindAddress = bindAddress;
        _listener = new Listener(this);
    }

    public string BindAddress { get; }

    public bool IsActive => _manager?.IsRunning == true;

    public bool IsServer { get; private set; }

    /// <summary>
    /// Zero while not running. A client binds to port 0, so this tells which port the system
    /// picked.
    /// </summary>
    public int LocalPort => _manager?.IsRunning == true ? _manager.LocalPort : 0;

    public NetworkError StartServer(int port, NetworkLimits limits)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        if (!IPAddress.TryParse(BindAddress, out IPAddress? bind))
        {
            return NetworkError.WrongHost;
        }

        _limits = limits;
        _manager = CreateManager();
        if (!_manager.Start(bind, IPAddress.IPv6None, port))
        {
            _manager = null;
            return NetworkError.AddressInUse;
        }

        IsServer = true;
        return NetworkError.Ok;
    }

    public NetworkError StartClient(string address, int port, NetworkLimits limits)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        if (string.IsNullOrWhiteSpace(address) || port <= 0 || port > 65535)
        {
            return NetworkError.WrongHost;
        }

        IPAddress? target = Resolve(address);
        if (target == null)
        {
            return NetworkError.DNSFailure;
        }

        _limits = limits;
        _manager = CreateManager();
        IPAddress bind = IPAddress.TryParse(BindAddress, out IPAddress? parsed) ? parsed : IPAddress.Any;
        if (!_manager.Start(bind, IPAddress.IPv6None, 0))
        {
            _manager = null;
            return NetworkError.NoResources;
        }

        IsServer = false;
        // Connect only begins the handshake: Ok from this method does not mean connected, and the
        // outcome arrives in a later Poll.
        NetPeer? peer = _manager.Connect(new IPEndPoint(target, port), ConnectKey);
        if (peer == null)
        {
            _manager.Stop();
            _manager = null;
            return NetworkError.WrongHost;
        }

        // Registered now and not in OnPeerConnected, so that a failed attempt has an id under
        // which OnPeerDisconnected can report it.
        _peers[ClientSideConnectionId] = peer;
        _ids[peer] = ClientSideConnectionId;
        return NetworkError.Ok;
    }

    /// <summary>
    /// False means an unknown id, an unknown channel or an oversized message. The connection state
    /// is checked before channel and size, so whatever a client sends during its handshake is
    /// dropped with true.
    /// </summary>
    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (_manager == null || !_peers.TryGetValue(connectionId, out NetPeer? peer))
        {
            return false;
        }

        // The other side has just closed, and its disconnect event waits for the next poll: what is sent to it
        // now is dropped, as it would be a moment later, and is no failure of the sender.
        if (peer.ConnectionState != ConnectionState.Connected)
        {
            return true;
        }

        DeliveryMethod method;
        if (channel == Channels.DefaultReliable)
        {
            // Reliable messages can be split into fragments, so the configured limit applies and
            // not the packet size.
            method = DeliveryMethod.ReliableOrdered;
            if (data.Length > _limits.MaxMessageBytes)
            {
                return false;
            }
        }
        else if (channel == Channels.DefaultUnreliable)
        {
            // Sequenced delivery discards late packets and cannot be fragmented, so the message
            // must fit one packet to this peer.
            method = DeliveryMethod.Sequenced;
            if (data.Length > peer.GetMaxSinglePacketSize(method))
            {
                return false;
            }
        }
        else
        {
            return false;
        }

        peer.Send(data, (byte)channel, method);
        return true;
    }

    /// <summary>
    /// Leaves the dictionaries alone: the disconnect event, raised during a poll, removes the entry
    /// and tells the handler. An unknown id is ignored.
    /// </summary>
    public void Disconnect(int connectionId)
    {
        if (_manager != null && _peers.TryGetValue(connectionId, out NetPeer? peer))
        {
            _manager.DisconnectPeer(peer);
        }
    }

    public string GetAddress(int connectionId) =>
        _peers.TryGetValue(connectionId, out NetPeer? peer) ? peer.Address.ToString() : string.Empty;

    public void Poll(ITransportHandler handler)
    {
        if (_manager == null)
        {
            return;
        }

        _handler = handler;
        _polling = true;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            // Runs even when a handler throws. _polling has to be cleared before Stop is called,
            // or Stop would only postpone itself again.
            _polling = false;
            _handler = null;
            if (_stopAfterPoll)
            {
                _stopAfterPoll = false;
                Stop();
            }
        }
    }

    public void Stop()
    {
        if (_manager == null)
        {
            return;
        }

        if (_polling)
        {
            // Stopped from inside one of its own events: finish the poll first, then stop.
            _stopAfterPoll = true;
            // Silences the events still queued in this poll. IsActive stays true until the poll
            // ends, so a restart from the same event gets WrongOperation.
            _handler = null;
            return;
        }

        _manager.Stop(true);
        _manager = null;
        _peers.Clear();
        _ids.Clear();
        _admitted.Clear();
        _gate.Clear();
        IsServer = false;
    }

    public void Dispose() => Stop();

    private NetManager CreateManager()
    {
        // Integer division plus one: a limit of 1000 bytes gives 1000 / 400 + 1 = 3 fragments. The
        // setting is a ushort, hence the cap below.
        int fragments = (_limits.MaxMessageBytes / SmallestFragmentPayload) + 1;
        // With AutoRecycle off, the receive callbacks must recycle their readers; with
        // UnsyncedEvents off, callbacks stay inside PollEvents. The timeout is in milliseconds and
        // at least 1000.
        return new NetManager(_listener)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = false,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            DisconnectTimeout = (int)Math.Max(1000, _limits.TimeoutSeconds * 1000),
            MaxFragmentsCount = (ushort)Math.Min(ushort.MaxValue, fragments),
        };
    }

    /// <summary>
    /// Takes an IP literal as it stands; otherwise does a blocking lookup and returns the first
    /// IPv4 result, since the manager runs without IPv6. Lookup errors and names with no IPv4
    /// address both give null, which StartClient reports as DNSFailure.
    /// </summary>
    private static IPAddress? Resolve(string address)
    {
        if (IPAddress.TryParse(address, out IPAddress? parsed))
        {
            return parsed;
        }

        try
        {
            foreach (IPAddress candidate in Dns.GetHostAddresses(address))
            {
                if (candidate.AddressFamily == AddressFamily.InterNetwork)
                {
                    return candidate;
                }
            }
        }
        catch (SocketException)
        {
        }
        catch (ArgumentException)
        {
        }

        return null;
    }

    /// <summary>
    /// The unqualified DisconnectReason is the engine's own enum. Library reasons without an arm
    /// here, such as HostUnreachable, become NetworkFailure.
    /// </summary>
    private static DisconnectReason Map(LiteNetLib.DisconnectReason reason) => reason switch
    {
        LiteNetLib.DisconnectReason.ConnectionFailed => DisconnectReason.ConnectionFailed,
        LiteNetLib.DisconnectReason.Timeout => DisconnectReason.Timeout,
        LiteNetLib.DisconnectReason.RemoteConnectionClose => DisconnectReason.RemoteClosed,
        LiteNetLib.DisconnectReason.DisconnectPeerCalled => DisconnectReason.Closed,
        LiteNetLib.DisconnectReason.ConnectionRejected => DisconnectReason.Rejected,
        LiteNetLib.DisconnectReason.InvalidProtocol => DisconnectReason.Rejected,
        LiteNetLib.DisconnectReason.PeerToPeerConnection => DisconnectReason.Rejected,
        _ => DisconnectReason.NetworkFailure,
    };

    private void OnConnectionRequest(ConnectionRequest request)
    {
        string address = request.RemoteEndPoint.Address.ToString();
        // A successful TryAdmit must be matched by one Release: below if the key is wrong,
        // otherwise in OnPeerDisconnected.
        if (!IsServer || !_gate.TryAdmit(address, _limits, _clock.Elapsed.TotalSeconds))
        {
            request.Reject();
            return;
        }

        NetPeer? peer = request.AcceptIfKey(ConnectKey);
        if (peer == null)
        {
            _gate.Release(address);
            return;
        }

        _admitted[peer] = address;
    }

    private void OnPeerConnected(NetPeer peer)
    {
        // A server assigns the id only now, so a peer that was accepted but never finished
        // connecting is not reported to the handler.
        if (IsServer)
        {
            int id = _nextConnectionId++;
            _peers[id] = peer;
            _ids[peer] = id;
            _handler?.OnConnected(id);
        }
        else if (_ids.TryGetValue(peer, out int id))
        {
            _handler?.OnConnected(id);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_admitted.Remove(peer, out string? address))
        {
            _gate.Release(address);
        }

        // The entry is gone before the handler hears of it, so a Send to this id from
        // OnDisconnected returns false.
        if (_ids.Remove(peer, out int id))
        {
            _peers.Remove(id);
            _handler?.OnDisconnected(id, Map(info.Reason));
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel)
    {
        try
        {
            if (_handler == null || !_ids.TryGetValue(peer, out int id))
            {
                return;
            }

            int size = reader.AvailableBytes;
            if (size > _limits.MaxMessageBytes)
            {
                _handler.OnError(id, NetworkError.MessageToLong);
                return;
            }

            // The segment points into the reader's buffer, which the finally block recycles, so
            // the handler must copy anything it needs after OnData returns.
            _handler.OnData(id, new ArraySegment<byte>(reader.RawData, reader.Position, size), channel);
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void OnError(IPEndPoint endPoint, SocketError error)
    {
        // Connection ids start at 1, so 0 tells the handler that the endpoint matches no known
        // peer.
        int id = 0;
        foreach (KeyValuePair<int, NetPeer> pair in _peers)
        {
            if (pair.Value.Address.Equals(endPoint.Address) && pair.Value.Port == endPoint.Port)
            {
                id = pair.Key;
                break;
            }
        }

        _handler?.OnError(id, error == SocketError.TimedOut ? NetworkError.Timeout : NetworkError.WrongConnection);
    }

    private sealed class Listener : INetEventListener
    {
        private readonly UdpTransport _owner;

        public Listener(UdpTransport owner)
        {
            _owner = owner;
        }

        public void OnConnectionRequest(ConnectionRequest request) => _owner.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) => _owner.OnPeerConnected(peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => _owner.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => _owner.OnError(endPoint, socketError);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
            _owner.OnReceive(peer, reader, channelNumber);

        /// <summary>
        /// Packets from outside a connection are ignored, but their readers still have to be
        /// recycled by hand.
        /// </summary>
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            reader.Recycle();

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
        {
        }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
        {
        }
    }
}
