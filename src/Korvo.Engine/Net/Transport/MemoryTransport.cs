/*
 * Carries messages between transports in one process by placing timed envelopes straight into each
 * other's inboxes, with no socket or thread. Starting, sending and closing work out when an
 * envelope falls due and enqueue it at the receiving side; Poll later takes out what is due and
 * turns it into handler calls. The two ends of a connection share one Link, while each keeps its
 * own Peer with its id and sequence numbers. Time, random draws and tie-breaking order come from
 * the shared MemoryNetwork, so a seeded run repeats only if the calls come in the same order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// A transport on a <see cref="MemoryNetwork"/>. It behaves like the UDP one: connection handshake,
/// refusals by the connection limits, reliable ordered channel 0, unreliable sequenced channel 1.
/// </summary>
public sealed class MemoryTransport : ITransport
{
    /// <summary>
    /// A client has a single connection, so its id is fixed. The server numbers its own, and
    /// Link.ServerSideId tells the client which id to put on envelopes for it.
    /// </summary>
    private const int ClientSideConnectionId = 1;

    private readonly MemoryNetwork _network;
    private readonly string _address;
    /// <summary>
    /// Whoever removes a peer from here reports its end, so a later disconnect envelope for the
    /// same id finds nothing and stays silent.
    /// </summary>
    private readonly Dictionary<int, Peer> _peers = new();
    /// <summary>
    /// Sorted by due time, then by the network's running number: PriorityQueue does not keep
    /// insertion order among equal priorities, and reliable packets often share a due time.
    /// </summary>
    private readonly PriorityQueue<Envelope, (double Due, long Order)> _inbox = new();
    private readonly ConnectionGate _gate = new();
    private readonly List<Envelope> _due = new();
    private NetworkLimits _limits = new();
    /// <summary>
    /// Not reset by Stop, so a restarted server goes on counting instead of handing out old ids
    /// again.
    /// </summary>
    private int _nextConnectionId = 1;
    private int _listenPort;

    internal MemoryTransport(MemoryNetwork network, string address)
    {
        _network = network;
        _address = address;
    }

    public bool IsActive { get; private set; }

    public bool IsServer { get; private set; }

    public int LocalPort { get; private set; }

    public Log? Log { get; set; }

    public ConnectionAdmission? Admission { get; set; }

    public string RefusalReason { get; private set; } = string.Empty;

    /// <summary>Bytes of all messages this transport handed to the network.</summary>
    public long BytesSent { get; private set; }

    /// <summary>Messages this transport handed to the network.</summary>
    public long MessagesSent { get; private set; }

    /// <summary>
    /// Claims the port in the network's listener table before changing any state, so a failed start
    /// leaves the transport inactive and ready for another try.
    /// </summary>
    public NetworkError StartServer(int port, NetworkLimits limits)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        if (port == 0)
        {
            port = _network.NextEphemeralPort();
        }

        if (!_network.Listen(port, this))
        {
            return NetworkError.AddressInUse;
        }

        _limits = limits;
        _listenPort = port;
        LocalPort = port;
        IsServer = true;
        IsActive = true;
        return NetworkError.Ok;
    }

    public NetworkError StartClient(string address, int port, NetworkLimits limits) => StartClient(address, port, limits, string.Empty);

    public NetworkError StartClient(string address, int port, NetworkLimits limits, string ticket)
    {
        if (IsActive)
        {
            return NetworkError.WrongOperation;
        }

        // Port 0 is refused here although StartServer takes it, because a client must name a
        // listener to look up.
        if (string.IsNullOrWhiteSpace(address) || port <= 0 || port > 65535)
        {
            return NetworkError.WrongHost;
        }

        _limits = limits;
        IsServer = false;
        IsActive = true;
        RefusalReason = string.Empty;
        LocalPort = _network.NextEphemeralPort();
        // Both ends point at this one object once the request is handled, so Open set to false by
        // one end is seen at once by the other.
        var link = new Link { Client = this, Ticket = ticket ?? string.Empty };
        // The port alone selects the server. The dialled address is kept for CutSince, so cutting
        // the server off shows on this side only if Cut was given the same string.
        _peers[ClientSideConnectionId] = new Peer(link, ServerSide: false, ClientSideConnectionId) { RemoteAddress = address };
        MemoryTransport? server = _network.FindListener(port);
        double due = _network.Time + _network.NextDelay();
        // A missing listener is no error result: the call still returns Ok, and a later Poll
        // reports ConnectionFailed once the delay has passed.
        if (server == null)
        {
            Enqueue(this, new Envelope(EnvelopeKind.Disconnected, ClientSideConnectionId, due) { Reason = DisconnectReason.ConnectionFailed });
        }
        else
        {
            link.Server = server;
            Enqueue(server, new Envelope(EnvelopeKind.ConnectRequest, 0, due) { Link = link });
        }

        return NetworkError.Ok;
    }

    /// <summary>
    /// True means the message was taken, not that it arrives: a cut or lost one returns true as
    /// well. False means no open connection, an unknown channel or too many bytes.
    /// </summary>
    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (!IsActive || !_peers.TryGetValue(connectionId, out Peer? peer) || !peer.Connected || !peer.Link.Open)
        {
            return false;
        }

        if (channel != Channels.DefaultReliable && channel != Channels.DefaultUnreliable)
        {
            return false;
        }

        int max = channel == Channels.DefaultReliable ? _limits.MaxMessageBytes : _network.Options.MaxUnreliableBytes;
        if (data.Length > max)
        {
            return false;
        }

        // Counted before a cut or loss is decided, so the totals include messages that never
        // arrive but not those refused above.
        BytesSent += data.Length;
        MessagesSent++;
        MemoryTransport? remote = peer.ServerSide ? peer.Link.Client : peer.Link.Server;
        if (_network.CutSince(_address, peer.RemoteAddress) != null)
        {
            return true;
        }

        int remoteId = peer.ServerSide ? ClientSideConnectionId : peer.Link.ServerSideId;
        if (remote == null)
        {
            return true;
        }

        double now = _network.Time;
        // The span is valid only during this call and the envelope outlives it, hence the copy.
        // Due is set below, depending on the channel.
        var envelope = new Envelope(EnvelopeKind.Data, remoteId, 0) { Data = data.ToArray(), Channel = channel };
        if (channel == Channels.DefaultReliable)
        {
            // A reliable packet lost on the way comes with the resend, and holds back every packet behind it.
            double resend = _network.Options.ReliableResendSeconds;
            // A number is drawn only when both options are above zero, so switching loss on also
            // shifts the draws that later delays get in a seeded run.
            bool lost = resend > 0 && _network.Options.LossRate > 0 && _network.NextRandom() < _network.Options.LossRate;
            envelope.Due = ReliableDue(peer, now, lost ? resend : 0);
        }
        else
        {
            if (_network.Options.LossRate > 0 && _network.NextRandom() < _network.Options.LossRate)
            {
                return true;
            }

            double due = now + _network.NextDelay();
            if (_network.Options.ReorderRate > 0 && _network.NextRandom() < _network.Options.ReorderRate)
            {
                // With latency 0.1 and this extra 0.05, packet 1 sent at 0 is due at 0.15 and
                // packet 2 sent at 0.01 is due at 0.11; Deliver then takes 2 and drops 1 as
                // outdated.
                due += _network.Options.ReorderDelaySeconds;
            }

            envelope.Due = due;
            envelope.Sequence = ++peer.SendSequence;
        }

        Enqueue(remote, envelope);
        return true;
    }

    public void Disconnect(int connectionId)
    {
        if (!_peers.TryGetValue(connectionId, out Peer? peer))
        {
            return;
        }

        CloseLink(peer);
        // This side's own event is queued for now instead of raised here, so the handler hears of
        // it only inside Poll.
        Enqueue(this, new Envelope(EnvelopeKind.Closed, connectionId, _network.Time));
    }

    public string GetAddress(int connectionId) =>
        _peers.TryGetValue(connectionId, out Peer? peer) ? peer.RemoteAddress : string.Empty;

    public void Poll(ITransportHandler handler)
    {
        if (!IsActive)
        {
            return;
        }

        double now = _network.Time;
        TimeOutCutPeers(now, handler);
        _due.Clear();
        // The due envelopes are moved out before any is handled, so what a handler sends with zero
        // delay waits for the next poll and cannot keep this loop running.
        while (_inbox.TryPeek(out Envelope? next, out (double Due, long Order) _) && next.Due <= now)
        {
            _due.Add(_inbox.Dequeue());
        }

        foreach (Envelope envelope in _due)
        {
            // A handler may call Stop halfway through the batch; the rest is then dropped.
            if (!IsActive)
            {
                break;
            }

            Handle(envelope, handler);
        }

        _due.Clear();
    }

    public void Stop()
    {
        if (!IsActive)
        {
            return;
        }

        // CloseLink removes from _peers during this loop, which Dictionary allows for Remove;
        // adding an entry here would throw.
        foreach (Peer peer in _peers.Values)
        {
            CloseLink(peer);
        }

        _peers.Clear();
        // Also discards this side's queued Closed events, so stopping reports no disconnects to
        // its own handler.
        _inbox.Clear();
        _gate.Clear();
        if (IsServer)
        {
            _network.Unlisten(_listenPort, this);
        }

        IsActive = false;
        IsServer = false;
        LocalPort = 0;
    }

    public void Dispose() => Stop();

    private void Handle(Envelope envelope, ITransportHandler handler)
    {
        switch (envelope.Kind)
        {
            case EnvelopeKind.ConnectRequest:
                AcceptOrRefuse(envelope.Link!, handler);
                break;
            case EnvelopeKind.Connected:
                // If the server closed the link before this reply fell due, OnConnected is skipped
                // and the handler gets only the OnDisconnected that follows.
                if (_peers.TryGetValue(envelope.ConnectionId, out Peer? joining) && joining.Link.Open && !joining.Connected)
                {
                    joining.Connected = true;
                    handler.OnConnected(envelope.ConnectionId);
                }

                break;
            case EnvelopeKind.Data:
                Deliver(envelope, handler);
                break;
            case EnvelopeKind.Closed:
                // No lookup in _peers, because Disconnect has already taken the peer out.
                handler.OnDisconnected(envelope.ConnectionId, DisconnectReason.Closed);
                break;
            case EnvelopeKind.Disconnected:
                if (_peers.Remove(envelope.ConnectionId, out Peer? leaving))
                {
                    if (envelope.Refusal != null)
                    {
                        RefusalReason = envelope.Refusal;
                    }

                    leaving.Link.Open = false;
                    if (leaving.ServerSide)
                    {
                        _gate.Release(leaving.RemoteAddress);
                    }

                    handler.OnDisconnected(envelope.ConnectionId, envelope.Reason);
                }

                break;
        }
    }

    private void AcceptOrRefuse(Link link, ITransportHandler handler)
    {
        MemoryTransport client = link.Client!;
        double reply = _network.Time + _network.NextDelay();
        // Null alone means accepted; an empty string still refuses, only without a reason. The
        // count is checked before the gate, so a full server does not take up a place there.
        string? refusal = !IsServer ? string.Empty
            : ServerSideCount() >= _limits.MaxConnections ? "The server is full"
            : !_gate.TryAdmit(client._address, _limits, _network.Time) ? "Too many connections from your address"
            : null;
        if (refusal == null && Admission?.Invoke(client._address, link.Ticket) is { } admission)
        {
            // The gate had already admitted this address, so its place is given back when the
            // admission says no.
            _gate.Release(client._address);
            refusal = admission;
        }

        if (refusal != null)
        {
            link.Open = false;
            Enqueue(client, new Envelope(EnvelopeKind.Disconnected, ClientSideConnectionId, reply) { Reason = DisconnectReason.Rejected, Refusal = refusal });
            return;
        }

        int id = _nextConnectionId++;
        link.ServerSideId = id;
        link.Server = this;
        var peer = new Peer(link, ServerSide: true, id) { Connected = true, RemoteAddress = client._address };
        _peers[id] = peer;
        // Makes the reply's due time the floor for reliable packets to this client, so none sent
        // from OnConnected below can arrive ahead of the Connected envelope.
        link.ToClientDue = reply;
        Enqueue(client, new Envelope(EnvelopeKind.Connected, ClientSideConnectionId, reply));
        handler.OnConnected(id);
    }

    /// <summary>A peer cut off for longer than the timeout has, as far as this side knows, stopped answering.</summary>
    private void TimeOutCutPeers(double now, ITransportHandler handler)
    {
        // Gathered first and reported afterwards, because both the removal and the handler change
        // _peers.
        List<Peer>? lost = null;
        foreach (Peer peer in _peers.Values)
        {
            // Cut at 10 with a timeout of 5, a peer is lost at the first poll at 15 or later. Each
            // side works this out from its own limits and sends the other nothing.
            if (peer.Connected && _network.CutSince(_address, peer.RemoteAddress) is { } since && now - since >= _limits.TimeoutSeconds)
            {
                (lost ??= new List<Peer>()).Add(peer);
            }
        }

        foreach (Peer peer in lost ?? Enumerable.Empty<Peer>())
        {
            _peers.Remove(peer.ConnectionId);
            if (peer.ServerSide)
            {
                _gate.Release(peer.RemoteAddress);
            }

            handler.OnDisconnected(peer.ConnectionId, DisconnectReason.Timeout);
        }
    }

    private int ServerSideCount()
    {
        int count = 0;
        foreach (Peer peer in _peers.Values)
        {
            if (peer.ServerSide)
            {
                count++;
            }
        }

        return count;
    }

    private void Deliver(Envelope envelope, ITransportHandler handler)
    {
        // An unreliable packet that overtakes the Connected reply ends here, since the client's
        // peer is not marked connected yet.
        if (!_peers.TryGetValue(envelope.ConnectionId, out Peer? peer) || !peer.Connected)
        {
            return;
        }

        byte[] data = envelope.Data!;
        if (envelope.Channel == Channels.DefaultUnreliable)
        {
            // Sequences start at 1 and ReceiveSequence at 0, so the first packet passes; an equal
            // or lower number is late and is dropped.
            if (envelope.Sequence <= peer.ReceiveSequence)
            {
                return;
            }

            peer.ReceiveSequence = envelope.Sequence;
        }

        // The sender checked its own limit, which may be larger than this one. The message is lost
        // with an error, but the connection stays.
        if (data.Length > _limits.MaxMessageBytes)
        {
            handler.OnError(envelope.ConnectionId, NetworkError.MessageToLong);
            return;
        }

        handler.OnData(envelope.ConnectionId, new ArraySegment<byte>(data), envelope.Channel);
    }

    /// <summary>
    /// Never returns a time before the previous one in the same direction. With latency 0.1 and a
    /// resend of 0.2, a packet lost at 1.0 is due at 1.3, and one sent at 1.05 is raised from 1.15
    /// to 1.3, behind it by order number.
    /// </summary>
    private double ReliableDue(Peer peer, double now, double extra = 0)
    {
        double due = now + _network.NextDelay() + extra;
        if (peer.ServerSide)
        {
            due = Math.Max(due, peer.Link.ToClientDue);
            peer.Link.ToClientDue = due;
        }
        else
        {
            due = Math.Max(due, peer.Link.ToServerDue);
            peer.Link.ToServerDue = due;
        }

        return due;
    }

    private void CloseLink(Peer peer)
    {
        _peers.Remove(peer.ConnectionId);
        if (peer.ServerSide)
        {
            _gate.Release(peer.RemoteAddress);
        }

        // The other end closed first, so it needs no notice.
        if (!peer.Link.Open)
        {
            return;
        }

        MemoryTransport? remote = peer.ServerSide ? peer.Link.Client : peer.Link.Server;
        int remoteId = peer.ServerSide ? ClientSideConnectionId : peer.Link.ServerSideId;
        if (remote != null && remote.IsActive)
        {
            // Timed like reliable data, so the notice arrives behind every reliable message
            // already sent. Open must still be true for this step and is cleared after it.
            double due = ReliableDue(peer, _network.Time);
            Enqueue(remote, new Envelope(EnvelopeKind.Disconnected, remoteId, due) { Reason = DisconnectReason.RemoteClosed });
        }

        peer.Link.Open = false;
    }

    private void Enqueue(MemoryTransport target, Envelope envelope)
    {
        target._inbox.Enqueue(envelope, (envelope.Due, _network.NextOrder()));
    }

    private enum EnvelopeKind
    {
        ConnectRequest,
        Connected,
        Data,
        Disconnected,
        Closed,
    }

    /// <summary>
    /// ServerSideId stays 0 until the server accepts. The two due times hold the latest arrival
    /// given out in each direction and only grow.
    /// </summary>
    private sealed class Link
    {
        public MemoryTransport? Client;
        public MemoryTransport? Server;
        public int ServerSideId;
        public bool Open = true;
        public string Ticket = string.Empty;
        public double ToServerDue;
        public double ToClientDue;
    }

    private sealed record Peer(Link Link, bool ServerSide, int ConnectionId)
    {
        public bool Connected { get; set; }

        public string RemoteAddress { get; set; } = string.Empty;

        public uint SendSequence { get; set; }

        public uint ReceiveSequence { get; set; }
    }

    private sealed class Envelope
    {
        public Envelope(EnvelopeKind kind, int connectionId, double due)
        {
            Kind = kind;
            ConnectionId = connectionId;
            Due = due;
        }

        public EnvelopeKind Kind { get; }

        public int ConnectionId { get; }

        /// <summary>
        /// Settable because Send knows the time only after building the envelope. It must not
        /// change once enqueued, as the inbox sorts by a copy of it.
        /// </summary>
        public double Due { get; set; }

        public byte[]? Data { get; init; }

        public int Channel { get; init; }

        public uint Sequence { get; set; }

        public DisconnectReason Reason { get; init; }

        /// <summary>
        /// Null for every end except a refusal, which leaves the transport's RefusalReason
        /// untouched.
        /// </summary>
        public string? Refusal { get; init; }

        public Link? Link { get; init; }
    }
}
