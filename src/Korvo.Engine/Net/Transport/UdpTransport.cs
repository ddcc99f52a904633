/*
 * Turns LiteNetLib peers into numbered connections, with the library's events handed on by
 * Listener while Poll runs. A server takes a request through cookie, limits and admission in
 * OnConnectionRequest, sends a challenge from OnPeerConnected and reports the connection in Prove;
 * a client asks again with the cookie in OnPeerDisconnected and echoes the challenge in
 * AnswerChallenge. On a server _ids holds pending peers too, under id 0, while _peers holds only
 * proved ones, so these tables must change together with _pending and _admitted; Forget does that
 * on removal. Both starts must set _limits before CreateManager reads them.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Korvo.Engine.Core;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// The real transport: UDP through LiteNetLib. Both ends use two channels (a LiteNetLib channel count
/// below that silently drops channel 1). Events fire only inside <see cref="Poll"/>.
/// A server trusts nothing about a connect request's source address. A first request is answered with a cookie
/// (a keyed hash of the address, port and the client's secret) and nothing is kept; only a request that brings the
/// cookie back is weighed against the limits and the admission and accepted. An accepted connection then stays
/// pending (not reported, not counted as a player's) until the client echoes a random challenge sent on the
/// reliable channel; pending connections are few and short-lived. Every datagram a client sends carries its
/// session's secret (<see cref="SessionTagLayer"/>).
/// </summary>
public sealed class UdpTransport : ITransport
{
    /// <summary>
    /// Key every connection request must carry; also tells apart incompatible builds. The request carries, after
    /// it, the client's session secret and its join ticket ("" for none).
    /// </summary>
    public const string ConnectKey = "korvo-net-2";

    /// <summary>
    /// A client has one connection, and it keeps this id when a retry replaces the library's peer.
    /// </summary>
    private const int ClientSideConnectionId = 1;
    /// <summary>
    /// Divisor for the fragment count in CreateManager: a smaller value allows more fragments per
    /// message.
    /// </summary>
    private const int SmallestFragmentPayload = 400;
    private const int ChallengeBytes = 8;
    private const int MaxTicketChars = 1024;
    private const int MaxReasonBytes = 200;
    /// <summary>
    /// Ends the exchange with a server that keeps answering with cookies: the fourth such answer is
    /// reported as a rejection.
    /// </summary>
    private const int MaxRetries = 3;
    /// <summary>
    /// Length of one cookie epoch. The previous epoch is accepted too, so a cookie works for
    /// between 30 and 60 seconds.
    /// </summary>
    private const double CookieSeconds = 30;
    /// <summary>
    /// The first byte of a rejection's data tells a reason text from a cookie, so both ends must
    /// agree on these two values.
    /// </summary>
    private const byte RefusalMarker = 1;
    private const byte RetryMarker = 2;

    private readonly Dictionary<int, NetPeer> _peers = new();
    /// <summary>
    /// On a server, id 0 marks a peer that has not answered its challenge; real ids start at 1.
    /// </summary>
    private readonly Dictionary<NetPeer, int> _ids = new();
    /// <summary>
    /// Kept after the proof as well, until Forget, because it holds the address whose place at the
    /// gate must be given back.
    /// </summary>
    private readonly Dictionary<NetPeer, Admitted> _admitted = new();
    /// <summary>
    /// The challenge each unproved peer has to echo. Every key here also has an entry in _ids,
    /// which the counting of established connections relies on.
    /// </summary>
    private readonly Dictionary<NetPeer, ulong> _pending = new();
    private readonly List<NetPeer> _expired = new();
    private readonly ConnectionGate _gate = new();
    /// <summary>
    /// Runs on across Stop and is not moved by changes of the system time, so cookie epochs,
    /// deadlines and the gate's times only go forward.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly Listener _listener;
    private NetManager? _manager;
    private SessionTagLayer? _layer;
    private NetworkLimits _limits = new();
    /// <summary>
    /// Set only while Poll runs, and cleared early by a Stop from inside an event, so every use has
    /// to allow for null.
    /// </summary>
    private ITransportHandler? _handler;
    private RateLimitedLog? _rateLimited;
    private TransportLibraryLog.Sink? _libraryLines;
    private Log? _log;
    private int _nextConnectionId = 1;
    private bool _polling;
    private bool _stopAfterPoll;
    /// <summary>
    /// Used by a client: true from StartClient until the challenge is echoed. Until then Send
    /// returns false and the first message received is taken as the challenge.
    /// </summary>
    private bool _awaitingChallenge;
    private IPEndPoint? _server;
    private ulong _secret;
    private string _ticket = string.Empty;
    private int _retries;
    /// <summary>
    /// Made once per instance, so a cookie from another instance does not match and its sender is
    /// simply given a new one.
    /// </summary>
    private readonly byte[] _cookieKey = RandomNumberGenerator.GetBytes(32);

    /// <param name="bindAddress">The local IPv4 address to listen on; loopback keeps a test off the network.</param>
    public UdpTransport(string bindAddress = "0.0.0.0")
    {
        BindAddress = bindAddress;
        _listener = new Listener(this);
    }

    public string BindAddress { get; }

    public Log? Log
    {
        get => _log;
        set
        {
            _log = value;
            // The limiter belongs to one log, so it is rebuilt with it. Without a log Poll drains
            // nothing, and the library's lines stay in their bounded queue.
            _rateLimited = value == null ? null : new RateLimitedLog(value, () => (float)_clock.Elapsed.TotalSeconds);
        }
    }

    public ConnectionAdmission? Admission { get; set; }

    public string RefusalReason { get; private set; } = string.Empty;

    /// <summary>Connections accepted but not yet proved (a server).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Connect requests refused or dropped by the limits, the admission or a full pending queue (a server).</summary>
    public long Refused { get; private set; }

    /// <summary>Connect requests answered with a cookie to bring back, holding nothing meanwhile (a server).</summary>
    public long Challenged { get; private set; }

    /// <summary>Datagrams dropped because they did not carry their session's secret (a server).</summary>
    public long ForgedDropped => _layer?.Dropped ?? 0;

    public bool IsActive => _manager?.IsRunning == true;

    public bool IsServer { get; private set; }

    public int LocalPort => _manager?.IsRunning == true ? _manager.LocalPort : 0;

    public NetworkError StartServer(int port, NetworkLimits limits)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        // A server needs a literal address here, whereas StartClient falls back to any local
        // address when this does not parse.
        if (!IPAddress.TryParse(BindAddress, out IPAddress? bind))
        {
            return NetworkError.WrongHost;
        }

        _limits = limits;
        _layer = SessionTagLayer.ForServer();
        _manager = CreateManager(_layer);
        // A manager that failed to start is let go together with its log sink and layer, so that
        // another start begins afresh.
        if (!_manager.Start(bind, IPAddress.IPv6None, port))
        {
            _manager = null;
            _libraryLines?.Dispose();
            _libraryLines = null;
            _layer = null;
            return NetworkError.AddressInUse;
        }

        IsServer = true;
        return NetworkError.Ok;
    }

    public NetworkError StartClient(string address, int port, NetworkLimits limits) => StartClient(address, port, limits, string.Empty);

    public NetworkError StartClient(string address, int port, NetworkLimits limits, string ticket)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        if (string.IsNullOrWhiteSpace(address) || port <= 0 || port > 65535)
        {
            return NetworkError.WrongHost;
        }

        // A host name is looked up synchronously, so this call can block the calling thread.
        IPAddress? target = Resolve(address);
        if (target == null)
        {
            return NetworkError.DNSFailure;
        }

        _limits = limits;
        // The same number goes to the layer, which puts it behind each datagram, and into the
        // connect data, from which the server learns what to expect.
        ulong secret = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong)));
        _manager = CreateManager(SessionTagLayer.ForClient(secret));
        IPAddress bind = IPAddress.TryParse(BindAddress, out IPAddress? parsed) ? parsed : IPAddress.Any;
        if (!_manager.Start(bind, IPAddress.IPv6None, 0))
        {
            _manager = null;
            _libraryLines?.Dispose();
            _libraryLines = null;
            return NetworkError.NoResources;
        }

        IsServer = false;
        RefusalReason = string.Empty;
        _awaitingChallenge = true;
        // Kept for the retry, which must go to the same server with the same secret: the cookie is
        // computed over that secret and would not match another.
        _server = new IPEndPoint(target, port);
        _secret = secret;
        _ticket = ticket ?? string.Empty;
        _retries = 0;
        // Cookie 0 says that there is none yet. A server answers this first request with a retry.
        NetPeer? peer = _manager.Connect(_server, ConnectData(secret, _ticket, 0));
        if (peer == null)
        {
            _manager.Stop();
            _manager = null;
            _libraryLines?.Dispose();
            _libraryLines = null;
            return NetworkError.WrongHost;
        }

        // Registered before anything is proved, so that a failed attempt can be reported under
        // this id; OnConnected waits for the challenge.
        _peers[ClientSideConnectionId] = peer;
        _ids[peer] = ClientSideConnectionId;
        return NetworkError.Ok;
    }

    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (_manager == null || !_peers.TryGetValue(connectionId, out NetPeer? peer) || (!IsServer && _awaitingChallenge))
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
            method = DeliveryMethod.ReliableOrdered;
            if (data.Length > _limits.MaxMessageBytes)
            {
                return false;
            }
        }
        else if (channel == Channels.DefaultUnreliable)
        {
            method = DeliveryMethod.Sequenced;
            // Sequenced messages are not split into fragments, so the bound is what fits one
            // packet to this peer, not MaxMessageBytes.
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

    public void Disconnect(int connectionId)
    {
        if (_manager != null && _peers.TryGetValue(connectionId, out NetPeer? peer))
        {
            // The tables stay as they are until the library's disconnect event comes in a later
            // poll and OnPeerDisconnected clears them and tells the handler.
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
            // Runs before the events, so an echo still waiting in the queue is too late once its
            // deadline has passed.
            ExpirePending();
            _manager.PollEvents();
            if (_rateLimited != null)
            {
                _libraryLines?.DrainInto(_rateLimited);
            }
        }
        finally
        {
            // Done in the finally so that a handler that throws does not leave the transport
            // marked as polling, which would make every later Stop only a postponed one.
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
            // The remaining events of this poll still update the tables but reach no handler.
            // IsActive stays true until the poll ends, so a start attempted from the same event
            // returns WrongOperation.
            _handler = null;
            return;
        }

        // True has the library tell the peers that the connection ends. The local handler gets no
        // OnDisconnected, as the tables are emptied without another poll.
        _manager.Stop(true);
        _manager = null;
        _libraryLines?.Dispose();
        _libraryLines = null;
        _layer?.Clear();
        _layer = null;
        _peers.Clear();
        _ids.Clear();
        _admitted.Clear();
        _pending.Clear();
        _gate.Clear();
        IsServer = false;
    }

    public void Dispose() => Stop();

    private NetManager CreateManager(SessionTagLayer layer)
    {
        // An earlier sink would otherwise stay registered in the shared logger and go on
        // collecting lines.
        _libraryLines?.Dispose();
        _libraryLines = TransportLibraryLog.Open();
        // Integer division rounds down, so one is added for the remainder: a limit of 65536 gives
        // 163 + 1 = 164 fragments. The cast below is capped at 65535.
        int fragments = (_limits.MaxMessageBytes / SmallestFragmentPayload) + 1;
        // With UnsyncedEvents off, events wait for PollEvents, which is why the tables need no
        // locks. With AutoRecycle off, each received reader must be recycled here. A timeout under
        // one second is raised to 1000 ms, so 0.5 s becomes 1000.
        return new NetManager(_listener, layer)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = false,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            DisconnectTimeout = (int)Math.Max(1000, _limits.TimeoutSeconds * 1000),
            MaxFragmentsCount = (ushort)Math.Min(ushort.MaxValue, fragments),
        };
    }

    private static IPAddress? Resolve(string address)
    {
        if (IPAddress.TryParse(address, out IPAddress? parsed))
        {
            return parsed;
        }

        try
        {
            // The manager runs without IPv6, so the first IPv4 result is taken. A failed lookup or
            // a name with no such result ends as null, which StartClient reports as DNSFailure.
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
    /// A reason without a counterpart here becomes NetworkFailure, so new library values need no
    /// change to keep this working.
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
        if (!IsServer || _layer == null || !TryReadRequest(request.Data, out ulong secret, out string ticket, out ulong cookie))
        {
            // Not one of ours (or junk): no answer at all, so a forged source address gets nothing reflected.
            Refused++;
            request.RejectForce();
            return;
        }

        if (!CookieMatches(request.RemoteEndPoint, secret, cookie))
        {
            // Nothing is kept for a request until its sender shows it receives what is sent to its address: it is
            // answered with a cookie it must bring back. A forged address never sees the cookie, and costs no memory.
            Challenged++;
            // Nine bytes, the marker and the cookie: exactly the length the client checks for
            // before it reads a retry.
            Span<byte> retry = stackalloc byte[1 + sizeof(ulong)];
            retry[0] = RetryMarker;
            BinaryPrimitives.WriteUInt64LittleEndian(retry[1..], Cookie(request.RemoteEndPoint, secret, CookieEpoch()));
            request.RejectForce(retry);
            return;
        }

        string address = request.RemoteEndPoint.Address.ToString();
        // Pending peers are in _ids too, so they are subtracted: 10 ids with 3 pending make 7
        // established connections.
        int established = _ids.Count - _pending.Count;
        if (established >= _limits.MaxConnections)
        {
            Refuse(request, "The server is full");
            return;
        }

        // From here on the address holds a place at the gate, and each path that does not end in a
        // connection must release it.
        if (!_gate.TryAdmit(address, _limits, _clock.Elapsed.TotalSeconds))
        {
            Refuse(request, "Too many connections from your address");
            return;
        }

        string? refusal = null;
        try
        {
            refusal = Admission?.Invoke(address, ticket);
        }
        catch (Exception exception)
        {
            // A failing callback counts as a refusal. Left to escape, the exception would end the
            // poll and leave the gate's place taken.
            _log?.Exception(exception, "Connection admission");
            refusal = "The server could not check the connection";
        }

        if (refusal != null)
        {
            _gate.Release(address);
            Refuse(request, refusal);
            return;
        }

        // Room is made only for a request that has passed everything above. The lower bound of 1
        // leaves one pending place even when the limit is zero.
        if (_pending.Count >= Math.Max(1, _limits.MaxPendingConnections))
        {
            DropOldestPending();
        }

        // Bound before the accept goes out, so the client's first tagged datagram finds its session.
        _layer.Bind(request.RemoteEndPoint, secret);
        NetPeer? peer = request.Accept();
        // Nothing was accepted, so the binding and the gate's place are undone; the tables have
        // not been touched yet.
        if (peer == null)
        {
            _layer.Unbind(request.RemoteEndPoint);
            _gate.Release(address);
            return;
        }

        ulong challenge = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong)));
        // The deadline is stored beside the address, and ExpirePending compares it with the same
        // clock.
        _admitted[peer] = new Admitted(address, _clock.Elapsed.TotalSeconds + _limits.PendingTimeoutSeconds);
        _pending[peer] = challenge;
        _ids[peer] = 0;
    }

    /// <summary>
    /// Writes key, secret, ticket and cookie in the order in which TryReadRequest reads them; both
    /// must change together.
    /// </summary>
    private static NetDataWriter ConnectData(ulong secret, string ticket, ulong cookie)
    {
        var data = new NetDataWriter();
        data.Put(ConnectKey);
        data.Put(secret);
        // A longer ticket is cut to this many characters, and the reader refuses anything beyond
        // the same bound.
        data.Put(ticket, MaxTicketChars);
        data.Put(cookie);
        return data;
    }

    /// <summary>
    /// Reads data from the network, so each step may fail: a missing field, a different key or
    /// malformed text gives false instead of an exception out of the poll.
    /// </summary>
    private static bool TryReadRequest(NetDataReader data, out ulong secret, out string ticket, out ulong cookie)
    {
        secret = 0;
        cookie = 0;
        ticket = string.Empty;
        try
        {
            if (!data.TryGetString(out string key) || key != ConnectKey || !data.TryGetULong(out secret) ||
                !data.TryGetString(out string? text) || !data.TryGetULong(out cookie))
            {
                return false;
            }

            ticket = text ?? string.Empty;
            return ticket.Length <= MaxTicketChars;
        }
        catch (Exception exception) when (exception is ArgumentException or IndexOutOfRangeException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whole periods since this instance was made: 59 seconds fall in epoch 1 and 60 seconds in
    /// epoch 2.
    /// </summary>
    private long CookieEpoch() => (long)(_clock.Elapsed.TotalSeconds / CookieSeconds);

    /// <summary>A keyed hash of where the request came from and its secret; only this server can make it.</summary>
    private ulong Cookie(IPEndPoint from, ulong secret, long epoch)
    {
        // Address at 0, port at 16, secret at 20 and epoch at 28, 36 bytes in all. Cleared first
        // because an IPv4 address fills only 4 of its 16 bytes, and the rest must be the same each
        // time for the hash to match.
        Span<byte> input = stackalloc byte[16 + 4 + 8 + 8];
        input.Clear();
        from.Address.TryWriteBytes(input, out _);
        BinaryPrimitives.WriteInt32LittleEndian(input[16..], from.Port);
        BinaryPrimitives.WriteUInt64LittleEndian(input[20..], secret);
        BinaryPrimitives.WriteInt64LittleEndian(input[28..], epoch);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(_cookieKey, input, mac);
        ulong cookie = BinaryPrimitives.ReadUInt64LittleEndian(mac);
        // Zero stands for "no cookie" in a request, so a hash that happens to be zero is sent as
        // 1.
        return cookie == 0 ? 1 : cookie;
    }

    private bool CookieMatches(IPEndPoint from, ulong secret, ulong cookie)
    {
        if (cookie == 0)
        {
            return false;
        }

        long epoch = CookieEpoch();
        // Accepting the epoch before covers a cookie made just before a change: one made at 59 s
        // in epoch 1 still matches until 90 s, when epoch 3 begins.
        return cookie == Cookie(from, secret, epoch) || cookie == Cookie(from, secret, epoch - 1);
    }

    /// <summary>
    /// Counts and logs the refusal under a key for each reason, then sends the marker followed by
    /// the reason in UTF-8, which the client turns into its RefusalReason.
    /// </summary>
    private void Refuse(ConnectionRequest request, string reason)
    {
        Refused++;
        _rateLimited?.Write(LogLevel.Info, "refused:" + reason, $"Connection from {request.RemoteEndPoint.Address} refused: {reason}");
        byte[] bytes = Encoding.UTF8.GetBytes(reason);
        Span<byte> answer = stackalloc byte[1 + MaxReasonBytes];
        answer[0] = RefusalMarker;
        // Cut to the buffer's size, so the answer never exceeds 201 bytes; without the cut a long
        // admission text would make the copy throw.
        int length = Math.Min(bytes.Length, MaxReasonBytes);
        bytes.AsSpan(0, length).CopyTo(answer[1..]);
        request.RejectForce(answer[..(1 + length)]);
    }

    /// <summary>
    /// The earliest deadline belongs to the oldest entry, because each one is its acceptance time
    /// plus the same timeout.
    /// </summary>
    private void DropOldestPending()
    {
        NetPeer? oldest = null;
        double oldestDeadline = double.MaxValue;
        foreach (NetPeer peer in _pending.Keys)
        {
            if (_admitted.TryGetValue(peer, out Admitted admitted) && admitted.Deadline < oldestDeadline)
            {
                oldest = peer;
                oldestDeadline = admitted.Deadline;
            }
        }

        if (oldest != null)
        {
            Refused++;
            _rateLimited?.Write(LogLevel.Info, "pending-full", "Too many unanswered connections; dropping the oldest");
            // Forgotten before the disconnect, so the library's later event finds no id and the
            // handler hears nothing of a connection it was never told about.
            Forget(oldest);
            _manager?.DisconnectPeerForce(oldest);
        }
    }

    private void ExpirePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = _clock.Elapsed.TotalSeconds;
        // The overdue peers are gathered first because Forget changes _pending, the table being
        // walked.
        _expired.Clear();
        foreach (NetPeer peer in _pending.Keys)
        {
            if (_admitted.TryGetValue(peer, out Admitted admitted) && now >= admitted.Deadline)
            {
                _expired.Add(peer);
            }
        }

        foreach (NetPeer peer in _expired)
        {
            Forget(peer);
            _manager?.DisconnectPeerForce(peer);
        }

        _expired.Clear();
    }

    /// <summary>Lets go of everything a server-side connection held: its place at the gate, its session, its id.</summary>
    private int Forget(NetPeer peer)
    {
        // The gate and the binding are released only if the entry was still there, so a second
        // call for the same peer gives nothing back twice.
        if (_admitted.Remove(peer, out Admitted admitted))
        {
            _gate.Release(admitted.Address);
            _layer?.Unbind(peer);
        }

        _pending.Remove(peer);
        // Returns the id only if the handler has been told of it; 0 covers both a pending and an
        // unknown peer, and the caller then reports nothing.
        if (_ids.Remove(peer, out int id) && id != 0)
        {
            _peers.Remove(id);
            return id;
        }

        return 0;
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (IsServer)
        {
            // A peer dropped from the pending table before this event gets no challenge.
            if (_pending.TryGetValue(peer, out ulong challenge))
            {
                Span<byte> bytes = stackalloc byte[ChallengeBytes];
                BinaryPrimitives.WriteUInt64LittleEndian(bytes, challenge);
                peer.Send(bytes, (byte)Channels.DefaultReliable, DeliveryMethod.ReliableOrdered);
            }
        }
        else if (!_ids.ContainsKey(peer))
        {
            // A client talks only to the peer it asked for, so a connection it has no id for is
            // ended.
            _manager?.DisconnectPeerForce(peer);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (IsServer)
        {
            int id = Forget(peer);
            if (id != 0)
            {
                _handler?.OnDisconnected(id, Map(info.Reason));
            }

            return;
        }

        // Only a rejection carries data with a marker. Other disconnects go straight to the report
        // at the end.
        if (info.Reason == LiteNetLib.DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            byte marker = data.RawData[data.Position];
            // The exact length and the retry count are checked before the id is taken from the old
            // peer. A retry answer that fails them falls through and is reported as Rejected.
            if (marker == RetryMarker && data.AvailableBytes == 1 + sizeof(ulong) && _retries < MaxRetries && _server != null &&
                _manager != null && _ids.Remove(peer, out int old))
            {
                // The server's cookie: ask again with it, as the same connection.
                _retries++;
                ulong cookie = BinaryPrimitives.ReadUInt64LittleEndian(data.RawData.AsSpan(data.Position + 1, sizeof(ulong)));
                NetPeer? again = _manager.Connect(_server, ConnectData(_secret, _ticket, cookie));
                if (again != null)
                {
                    // The new peer takes over the old id, and the return skips the report, so the
                    // handler never notices the extra round.
                    _peers[old] = again;
                    _ids[again] = old;
                    return;
                }
            }
            else if (marker == RefusalMarker)
            {
                // At least the marker byte is present here, so the count is zero or more; an empty
                // text is possible.
                RefusalReason = Encoding.UTF8.GetString(data.RawData, data.Position + 1, Math.Min(data.AvailableBytes - 1, MaxReasonBytes));
            }
        }

        // Reports only a peer that still has an id, which keeps the handler from hearing the same
        // end twice.
        if (_ids.Remove(peer, out int clientId))
        {
            _peers.Remove(clientId);
            _handler?.OnDisconnected(clientId, Map(info.Reason));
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
            // Handshake messages are taken out before the size check and OnData, so the handler
            // never sees a challenge or its echo.
            if (IsServer && id == 0)
            {
                Prove(peer, reader, channel);
                return;
            }

            if (!IsServer && _awaitingChallenge)
            {
                AnswerChallenge(peer, reader, channel);
                return;
            }

            if (size > _limits.MaxMessageBytes)
            {
                // An oversized message is dropped with an error, and the connection goes on.
                _handler.OnError(id, NetworkError.MessageToLong);
                return;
            }

            // Points into the library's buffer without a copy. The reader is recycled right after,
            // so a handler that keeps the bytes must copy them.
            _handler.OnData(id, new ArraySegment<byte>(reader.RawData, reader.Position, size), channel);
        }
        finally
        {
            reader.Recycle();
        }
    }

    /// <summary>A pending connection's first message must be the server's challenge, echoed; then it is a connection.</summary>
    private void Prove(NetPeer peer, NetPacketReader reader, byte channel)
    {
        // A wrong channel, length or value ends the connection at once. The handler is not told,
        // as it never heard of the peer.
        if (channel != Channels.DefaultReliable || reader.AvailableBytes != ChallengeBytes ||
            !_pending.TryGetValue(peer, out ulong challenge) ||
            BinaryPrimitives.ReadUInt64LittleEndian(reader.RawData.AsSpan(reader.Position, ChallengeBytes)) != challenge)
        {
            Forget(peer);
            _manager?.DisconnectPeerForce(peer);
            return;
        }

        _pending.Remove(peer);
        // This peer has just left _pending and is counted itself, hence > here where the request
        // check uses >=. With a limit of 8 and 8 others proved, the count is 9 and it is turned
        // away.
        if (_ids.Count - _pending.Count > _limits.MaxConnections)
        {
            // Others proved themselves first and took the last places.
            Forget(peer);
            _manager?.DisconnectPeer(peer, Encoding.UTF8.GetBytes("The server is full"));
            return;
        }

        // The real id replaces the 0 in _ids before the handler is called, so it can already send
        // to this connection from OnConnected.
        int id = _nextConnectionId++;
        _peers[id] = peer;
        _ids[peer] = id;
        _handler?.OnConnected(id);
    }

    private void AnswerChallenge(NetPeer peer, NetPacketReader reader, byte channel)
    {
        if (channel != Channels.DefaultReliable || reader.AvailableBytes != ChallengeBytes)
        {
            _manager?.DisconnectPeer(peer);
            return;
        }

        // Sent through the peer itself, since this class's Send refuses while the challenge is
        // awaited. The bytes go back unchanged, and later reliable messages queue behind them.
        peer.Send(reader.RawData, reader.Position, ChallengeBytes, (byte)Channels.DefaultReliable, DeliveryMethod.ReliableOrdered);
        _awaitingChallenge = false;
        _handler?.OnConnected(ClientSideConnectionId);
    }

    /// <summary>
    /// Finds the connection by address and port. The handler gets id 0 when none matches, which
    /// includes peers still pending on a server.
    /// </summary>
    private void OnError(IPEndPoint endPoint, SocketError error)
    {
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

    /// <summary>
    /// Address is the very string given to the gate's TryAdmit, so that Release names the same
    /// entry.
    /// </summary>
    private readonly record struct Admitted(string Address, double Deadline);

    /// <summary>
    /// Passes the library's callbacks to the transport's private methods, which keeps them out of
    /// its public surface.
    /// </summary>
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
        /// Messages from outside a connection are not used, but with AutoRecycle off their reader
        /// still has to be returned.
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
