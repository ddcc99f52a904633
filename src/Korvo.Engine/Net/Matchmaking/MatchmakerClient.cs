using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net.Http;
using System.Net.Http.Json;
using System.Threading;
using System.Threading.Tasks;
using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>
/// Talks to the internet matchmaking service. Every operation returns at once; its HTTP request runs in the
/// background and its callback is called later from <see cref="Poll"/>, on the thread that polls (the game's
/// main thread). A service that is down, slow or answers nonsense gives a failed callback with a message,
/// never an exception. Rooms created through this client are kept alive by heartbeats sent from
/// <see cref="Poll"/>. Apart from <see cref="Dispose"/>, use an instance from one thread only.
/// </summary>
public sealed class MatchmakerClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Well inside the service's default 60 s room timeout, so one lost beat does no harm.</summary>
    public static readonly TimeSpan DefaultHeartbeatInterval = TimeSpan.FromSeconds(20);

    private readonly MatchmakerHttp _http;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Action> _finished = new();
    private readonly Dictionary<ulong, HostedMatch> _hosted = [];
    private bool _disposed;

    /// <summary>A client with the default timeout and the system clock.</summary>
    public MatchmakerClient(string baseUrl)
        : this(baseUrl, DefaultTimeout)
    {
    }

    /// <param name="baseUrl">The service's root, such as "http://127.0.0.1:5080". A malformed one makes every
    /// request fail with a message saying so.</param>
    /// <param name="timeout">How long one request may take before it fails.</param>
    /// <param name="timeProvider">The clock that times heartbeats; the system clock when null.</param>
    public MatchmakerClient(string baseUrl, TimeSpan timeout, TimeProvider? timeProvider = null)
        : this(baseUrl, timeout, timeProvider, handler: null)
    {
    }

    internal MatchmakerClient(string baseUrl, TimeSpan timeout, TimeProvider? timeProvider, HttpMessageHandler? handler)
    {
        if (timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The timeout must be positive.");
        }

        BaseUrl = baseUrl ?? "";
        Timeout = timeout;
        _time = timeProvider ?? TimeProvider.System;
        _http = new MatchmakerHttp(BaseUrl, timeout, handler);
    }

    public string BaseUrl { get; }

    public TimeSpan Timeout { get; }

    /// <summary>How often <see cref="Poll"/> sends a heartbeat for each hosted room; zero or less sends none.</summary>
    public TimeSpan HeartbeatInterval { get; set; } = DefaultHeartbeatInterval;

    /// <summary>Requests sent whose callbacks <see cref="Poll"/> has not delivered yet (a busy indicator).</summary>
    public int PendingCount { get; private set; }

    /// <summary>Ids of rooms created through this client and not destroyed or lost since.</summary>
    public IReadOnlyCollection<ulong> HostedMatches => _hosted.Keys.ToList();

    /// <summary>Raised from <see cref="Poll"/> when an automatic heartbeat fails: room id and message.</summary>
    public event Action<ulong, string>? HeartbeatFailed;

    /// <summary>
    /// Creates a room. <paramref name="hostAddress"/> may be "" for the service to use the address it sees this
    /// machine at. The callback gets (success, extended info, room); the room is null on failure.
    /// </summary>
    public void CreateMatch(
        string matchName,
        int matchSize,
        bool matchAdvertise,
        string matchPassword,
        string hostAddress,
        int hostPort,
        int requestDomain,
        Action<bool, string, MatchInfo?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var body = JsonContent.Create(
            new CreateRoomRequest(matchName ?? "", matchSize, matchAdvertise, matchPassword ?? "", hostAddress ?? "", hostPort, requestDomain),
            MatchmakerJsonContext.Default.CreateRoomRequest);
        Start(
            token => _http.SendAsync(HttpMethod.Post, "rooms", body, null, MatchmakerJsonContext.Default.CreateRoomResponse, token),
            reply =>
            {
                if (!reply.Success || reply.Value is not { } created)
                {
                    callback(false, reply.Info, null);
                    return;
                }

                _hosted[created.RoomId] = new HostedMatch(created.HostToken, _time.GetUtcNow() + HeartbeatInterval);
                callback(true, reply.Info, new MatchInfo(created.RoomId, created.HostAddress, created.HostPort, IsHost: true) { TicketKey = created.TicketKey ?? string.Empty });
            });
    }

    /// <summary>
    /// Lists advertised rooms whose name contains <paramref name="matchNameFilter"/> (any case), page by page
    /// from 0; the service caps the page size. The callback gets (success, extended info, rooms); the list is
    /// null on failure and possibly empty on success.
    /// </summary>
    public void ListMatches(
        int startPageNumber,
        int resultPageSize,
        string matchNameFilter,
        bool includePrivateMatches,
        int requestDomain,
        Action<bool, string, IReadOnlyList<MatchDescription>?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var path = string.Create(
            CultureInfo.InvariantCulture,
            $"rooms?page={startPageNumber}&pageSize={resultPageSize}&filter={Uri.EscapeDataString(matchNameFilter ?? "")}&includePrivate={(includePrivateMatches ? "true" : "false")}&domain={requestDomain}");
        Start(
            token => _http.SendAsync(HttpMethod.Get, path, null, null, MatchmakerJsonContext.Default.RoomListResponse, token),
            reply =>
            {
                if (!reply.Success || reply.Value is not { } list)
                {
                    callback(false, reply.Info, null);
                    return;
                }

                var rooms = list.Rooms
                    .Select(r => new MatchDescription(r.RoomId, r.Name, r.Size, r.CurrentSize, r.IsPrivate, r.Domain))
                    .ToList();
                callback(true, reply.Info, rooms);
            });
    }

    /// <summary>
    /// Joins a room; <paramref name="matchPassword"/> is "" for a public room. The callback gets (success,
    /// extended info, room with the host's endpoint); on a wrong password the info says "Wrong password".
    /// </summary>
    public void JoinMatch(ulong networkId, string matchPassword, Action<bool, string, MatchInfo?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var body = JsonContent.Create(new JoinRoomRequest(matchPassword ?? ""), MatchmakerJsonContext.Default.JoinRoomRequest);
        Start(
            token => _http.SendAsync(HttpMethod.Post, RoomPath(networkId, "/join"), body, null, MatchmakerJsonContext.Default.JoinRoomResponse, token),
            reply =>
            {
                if (!reply.Success || reply.Value is not { } joined)
                {
                    callback(false, reply.Info, null);
                    return;
                }

                if (joined.HostAddress.Length == 0 || joined.HostPort is < 1 or > 65535)
                {
                    callback(false, "The matchmaking service sent an answer this game cannot read", null);
                    return;
                }

                callback(true, reply.Info, new MatchInfo(joined.RoomId, joined.HostAddress, joined.HostPort, _hosted.ContainsKey(networkId)) { Ticket = joined.Ticket ?? string.Empty });
            });
    }

    /// <summary>Removes a room this client created. The callback gets (success, extended info).</summary>
    public void DestroyMatch(ulong networkId, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_hosted.TryGetValue(networkId, out var hosted))
        {
            Refuse(callback, NotHosting(networkId));
            return;
        }

        Start(
            token => _http.SendAsync<object>(HttpMethod.Delete, RoomPath(networkId, ""), null, hosted.Token, null, token),
            reply =>
            {
                if (reply.Success || reply.RoomGone)
                {
                    _hosted.Remove(networkId);
                }

                callback(reply.Success, reply.Info);
            });
    }

    /// <summary>
    /// Tells the service a hosted room is alive and how many players it has; once accepted, later automatic
    /// heartbeats repeat that count. The callback, when given, gets (success, extended info).
    /// </summary>
    public void Heartbeat(ulong networkId, int currentSize, Action<bool, string>? callback = null)
    {
        if (!_hosted.TryGetValue(networkId, out var hosted))
        {
            if (callback is not null)
            {
                Refuse(callback, NotHosting(networkId));
            }

            return;
        }

        SendHeartbeat(networkId, hosted, currentSize, callback);
    }

    /// <summary>
    /// Delivers the callbacks of finished requests on the calling thread, then sends any heartbeat that is due.
    /// Call once per frame. Requests made from a callback are delivered on a later poll.
    /// </summary>
    public void Poll()
    {
        for (var n = _finished.Count; n > 0 && _finished.TryDequeue(out var deliver); n--)
        {
            PendingCount--;
            deliver();
        }

        if (_disposed || HeartbeatInterval <= TimeSpan.Zero)
        {
            return;
        }

        var now = _time.GetUtcNow();
        foreach (var (id, hosted) in _hosted.Where(h => !h.Value.HeartbeatInFlight && now >= h.Value.NextHeartbeat).ToList())
        {
            SendHeartbeat(id, hosted, hosted.CurrentSize, callback: null);
        }
    }

    /// <summary>
    /// Stops the client: requests in flight are abandoned and later requests fail with a message. Rooms it
    /// hosts are not destroyed; they expire on the service.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Cancelled but not disposed: background requests may still read its token.
        _stop.Cancel();
        _http.Dispose();
    }

    private void SendHeartbeat(ulong networkId, HostedMatch hosted, int currentSize, Action<bool, string>? callback)
    {
        hosted.HeartbeatInFlight = true;
        var body = JsonContent.Create(new HeartbeatRequest(currentSize), MatchmakerJsonContext.Default.HeartbeatRequest);
        Start(
            token => _http.SendAsync(HttpMethod.Post, RoomPath(networkId, "/heartbeat"), body, hosted.Token, MatchmakerJsonContext.Default.HeartbeatResponse, token),
            reply =>
            {
                hosted.HeartbeatInFlight = false;
                hosted.NextHeartbeat = _time.GetUtcNow() + HeartbeatInterval;
                if (reply.Success)
                {
                    // Only a count the service accepted is repeated, so one bad count cannot spoil every later beat.
                    hosted.CurrentSize = currentSize;
                }

                if (reply.RoomGone)
                {
                    _hosted.Remove(networkId);
                }

                if (callback is not null)
                {
                    callback(reply.Success, reply.Info);
                }
                else if (!reply.Success)
                {
                    HeartbeatFailed?.Invoke(networkId, reply.Info);
                }
            });
    }

    /// <summary>Runs the request in the background and queues its handler for the next <see cref="Poll"/>.</summary>
    private void Start<T>(Func<CancellationToken, Task<MatchmakerReply<T>>> send, Action<MatchmakerReply<T>> handle)
    {
        PendingCount++;
        if (_disposed)
        {
            _finished.Enqueue(() => handle(MatchmakerReply<T>.Failed("The matchmaking client was stopped")));
            return;
        }

        var token = _stop.Token;
        _ = Task.Run(async () =>
        {
            var reply = await send(token).ConfigureAwait(false);
            _finished.Enqueue(() => handle(reply));
        });
    }

    private void Refuse(Action<bool, string> callback, string info)
    {
        PendingCount++;
        _finished.Enqueue(() => callback(false, info));
    }

    private static string RoomPath(ulong networkId, string suffix) =>
        string.Create(CultureInfo.InvariantCulture, $"rooms/{networkId}{suffix}");

    private static string NotHosting(ulong networkId) =>
        string.Create(CultureInfo.InvariantCulture, $"This client does not host room {networkId}");
}
