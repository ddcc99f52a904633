/*
 * Sends and answers small discovery datagrams over a LiteNetLib socket that never accepts a real
 * connection. Start opens the socket for both roles, and a host differs from a client only in
 * having an answer callback. Incoming datagrams wait until Poll, which passes them through the
 * nested Listener to OnDatagram; there a request is answered from the callback and an answer
 * becomes an entry in the host list. Start a role first, then call Poll regularly, and call Stop
 * before starting again.
 */
using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Korvo.Engine.Net.Discovery;

/// <summary>
/// Finds hosts on the local network. A host listens on the discovery port and answers each request
/// with its name, game port and player count; a client sends a request (broadcast, or to one address)
/// and collects the answers in <see cref="Hosts"/>. Malformed datagrams are ignored.
/// </summary>
public sealed class NetworkDiscovery : IDisposable
{
    public const int DefaultPort = 47778;
    public const int MaxNameBytes = 64;

    /// <summary>
    /// Both prefixes are five bytes and differ only in the fourth, which tells a request from an
    /// answer. Peers compare them byte for byte, so changing one cuts off peers that still use the
    /// old prefix.
    /// </summary>
    private static readonly byte[] RequestMagic = { (byte)'K', (byte)'V', (byte)'D', (byte)'?', 1 };
    private static readonly byte[] AnswerMagic = { (byte)'K', (byte)'V', (byte)'D', (byte)'!', 1 };

    /// <summary>
    /// Keyed by "address:port", so two hosts on one machine with different game ports keep separate
    /// entries, while a repeated answer overwrites the earlier one.
    /// </summary>
    private readonly Dictionary<string, DiscoveredHost> _hosts = new();
    private readonly NetworkWriter _writer = new(128);
    /// <summary>
    /// The writer and reader are reused for each datagram. The string limit equals the one Truncate
    /// applies when sending, so a name that was cut to fit is also accepted on arrival.
    /// </summary>
    private readonly NetworkReader _reader = new() { MaxStringBytes = MaxNameBytes };
    private readonly Listener _listener;
    private NetManager? _manager;
    private Func<DiscoveryAnswer>? _answer;

    /// <param name="bindAddress">Local IPv4 address to use; loopback keeps a test off the network.</param>
    public NetworkDiscovery(string bindAddress = "0.0.0.0")
    {
        BindAddress = bindAddress;
        _listener = new Listener(this);
    }

    public string BindAddress { get; }

    public bool IsRunning => _manager?.IsRunning == true;

    public bool IsServer => _answer != null && IsRunning;

    /// <summary>
    /// Gives the port really bound, which matters after StartAsClient, where port 0 lets the system
    /// choose; 0 means not running.
    /// </summary>
    public int LocalPort => _manager?.IsRunning == true ? _manager.LocalPort : 0;

    /// <summary>Hosts that answered, newest answer per address and port.</summary>
    public IReadOnlyCollection<DiscoveredHost> Hosts => _hosts.Values;

    /// <summary>Raised from <see cref="Poll"/> for every answer.</summary>
    public event Action<DiscoveredHost>? HostFound;

    /// <summary>Answers requests on <paramref name="discoveryPort"/> with what <paramref name="answer"/> says at that moment.</summary>
    public bool StartAsServer(int discoveryPort, Func<DiscoveryAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Start(discoveryPort))
        {
            return false;
        }

        // Set only once the socket is open, so a failed start leaves no callback behind.
        _answer = answer;
        return true;
    }

    /// <summary>Opens a socket on a free port for sending requests.</summary>
    public bool StartAsClient() => Start(0);

    /// <summary>Asks hosts on <paramref name="discoveryPort"/>; without an address the request is broadcast.</summary>
    public bool SendRequest(int discoveryPort, string? address = null)
    {
        if (_manager == null)
        {
            return false;
        }

        if (address == null)
        {
            return _manager.SendBroadcast(RequestMagic, discoveryPort);
        }

        // Only a literal IP address is accepted; a host name does not parse and gives false
        // without sending.
        return IPAddress.TryParse(address, out IPAddress? ip) && _manager.SendUnconnectedMessage(RequestMagic, new IPEndPoint(ip, discoveryPort));
    }

    public void ClearHosts() => _hosts.Clear();

    public void Poll() => _manager?.PollEvents();

    /// <summary>
    /// May be called repeatedly. Dropping the callback keeps a later client start from answering
    /// requests; the collected hosts stay until ClearHosts.
    /// </summary>
    public void Stop()
    {
        _manager?.Stop();
        _manager = null;
        _answer = null;
    }

    public void Dispose() => Stop();

    private bool Start(int port)
    {
        // A second start while running is refused, so the open socket is not replaced and lost.
        if (IsRunning || !IPAddress.TryParse(BindAddress, out IPAddress? bind))
        {
            return false;
        }

        var manager = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            IPv6Enabled = false,
            AutoRecycle = false,
        };
        if (!manager.Start(bind, IPAddress.IPv6None, port))
        {
            return false;
        }

        _manager = manager;
        return true;
    }

    /// <summary>
    /// The length test comes first because taking a span longer than the datagram would throw.
    /// </summary>
    private static bool HasMagic(ArraySegment<byte> data, byte[] magic) =>
        data.Count >= magic.Length && data.AsSpan(0, magic.Length).SequenceEqual(magic);

    private void OnDatagram(IPEndPoint from, ArraySegment<byte> data)
    {
        // A request must be exactly the prefix with nothing after it. Without a callback it falls
        // through to the answer check, whose fourth byte differs, and is dropped there.
        if (_answer != null && data.Count == RequestMagic.Length && HasMagic(data, RequestMagic))
        {
            DiscoveryAnswer answer = _answer();
            _writer.Reset();
            _writer.WriteBytes(AnswerMagic);
            _writer.Write(Truncate(answer.Name));
            // Clamping before the cast keeps a negative number from becoming a huge unsigned one:
            // -1 is sent as 0, not 4294967295. A port sent as 0 is rejected by the receiver.
            _writer.WritePackedUInt32((uint)Math.Clamp(answer.Port, 0, 65535));
            _writer.WritePackedUInt32((uint)Math.Max(0, answer.PlayerCount));
            _writer.WritePackedUInt32((uint)Math.Max(0, answer.MaxPlayers));
            _manager?.SendUnconnectedMessage(_writer.ToArray(), from);
            return;
        }

        if (!HasMagic(data, AnswerMagic))
        {
            return;
        }

        _reader.SetSource(data.Slice(AnswerMagic.Length));
        string name = _reader.ReadString();
        uint port = _reader.ReadPackedUInt32();
        uint players = _reader.ReadPackedUInt32();
        uint max = _reader.ReadPackedUInt32();
        // All four fields are read before any is used, and the ranges are checked while still
        // unsigned, so the casts to int below cannot overflow.
        if (!_reader.IsComplete || port == 0 || port > 65535 || players > 100000 || max > 100000)
        {
            return;
        }

        var host = new DiscoveredHost(from.Address.ToString(), (int)port, name, (int)players, (int)max);
        _hosts[host.Address + ":" + host.Port] = host;
        HostFound?.Invoke(host);
    }

    /// <summary>
    /// Drops characters from the end until the UTF-8 form fits, since the limit counts bytes.
    /// Thirty characters of three bytes each make 90 bytes and are cut to 21, which take 63. A null
    /// name becomes an empty one.
    /// </summary>
    private static string Truncate(string? name)
    {
        name ??= string.Empty;
        while (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            name = name[..^1];
        }

        return name;
    }

    private sealed class Listener : INetEventListener
    {
        private readonly NetworkDiscovery _owner;

        public Listener(NetworkDiscovery owner)
        {
            _owner = owner;
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            try
            {
                // The segment points into the packet's own buffer, so it is valid only during this
                // call. AutoRecycle is off, hence the finally block, which returns the packet even
                // when the answer callback or a HostFound handler throws.
                _owner.OnDatagram(remoteEndPoint, new ArraySegment<byte>(reader.RawData, reader.Position, reader.AvailableBytes));
            }
            finally
            {
                reader.Recycle();
            }
        }

        /// <summary>
        /// Discovery uses connectionless messages only, so connection attempts are turned away.
        /// </summary>
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => reader.Recycle();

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
