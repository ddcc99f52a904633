/*
 * Runs pairs of matchmaker instances on one Redis and checks that a change made through one shows
 * through the other. Each Redis test makes a new key prefix and gives it to both instances: the
 * shared prefix is what joins them, and a new one keeps tests apart. The first two tests start
 * separate service processes, the next two use MatchmakerServer, and the last points a single
 * server at a store that does not answer. Rooms are created by raw HTTP where a test needs the
 * host token or ticket key, and typed clients do the listing and joining.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Tests.Support;
using StackExchange.Redis;

namespace Korvo.Matchmaker.Tests;

/// <summary>
/// Two room-service processes on one Redis, as behind a balancer: whichever a request reaches, it sees the same
/// rooms, secrets, expiry and limits.
/// </summary>
public sealed class SharedStoreTests
{
    [RedisFact]
    public async Task ARoomMadeThroughOneIsListedJoinedAndRemovedThroughTheOther()
    {
        // Kept in a variable because the store dump below must search under the same prefix.
        var prefix = RedisServer.NewPrefix(nameof(SharedStoreTests));
        // The limit of 3 creates a minute is used up on purpose at the end of the test, so another
        // create added anywhere in it would break the last steps.
        string[] settings = ["--redis", RedisServer.Address, $"--Matchmaker:RedisPrefix={prefix}", "--Matchmaker:PasswordIterations=1000", "--Matchmaker:CreatesPerAddressPerMinute=3"];
        await using var a = await ServiceProcess.StartAsync(settings);
        await using var b = await ServiceProcess.StartAsync(settings);
        using var http = new HttpClient();
        // Health fails when the store cannot be reached, so "ok" from both shows that each is
        // connected to Redis.
        Assert.Equal("ok", await http.GetStringAsync(a.BaseUrl + "/health"));
        Assert.Equal("ok", await http.GetStringAsync(b.BaseUrl + "/health"));

        var (roomId, token, ticketKey) = await CreateAsync(http, a.BaseUrl, "Across", "right horse");
        using var guest = new MatchmakerClient(b.BaseUrl);
        var listed = Assert.Single(Calls.ListOk(guest));
        Assert.Equal(new MatchDescription(roomId, "Across", 8, 1, true, 0), listed);

        var (wrongOk, wrongInfo, _) = Calls.Join(guest, roomId, "left horse");
        Assert.False(wrongOk);
        Assert.Equal("Wrong password", wrongInfo);
        var (ok, info, joined) = Calls.Join(guest, roomId, "right horse");
        Assert.True(ok, info);
        Assert.Equal(7777, joined!.Port);
        // Check returns null for a ticket it accepts. The ticket came from B but the key was
        // handed out by A, so both must arrive at the same key, although the dump below shows that
        // it is not stored as plain text.
        Assert.Null(new JoinTicketCheck(roomId, ticketKey).Check(joined.Ticket, DateTimeOffset.UtcNow));

        // Neither the password nor the host token nor the ticket key is anywhere in the store.
        var stored = await StoreDumpAsync(prefix);
        Assert.DoesNotContain("right horse", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(token, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(ticketKey, stored, StringComparison.Ordinal);

        // The wrong token has to be tried first, since the right one removes the room. B judges a
        // token that A issued.
        using var wrongHost = Delete(b.BaseUrl, roomId, "not the token");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(wrongHost)).StatusCode);
        using var destroy = Delete(b.BaseUrl, roomId, token);
        Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(destroy)).StatusCode);
        // Asking A, where the room was made, shows that it does not go on serving its own old
        // copy.
        using var viaA = new MatchmakerClient(a.BaseUrl);
        Assert.Empty(Calls.ListOk(viaA));
        Assert.Equal("No such room", Calls.Join(viaA, roomId, "right horse").Info);
        // Each event is logged by the process that handled the request: the creation by A, the
        // removal by B. Process output can arrive after the HTTP answer, hence the wait.
        Assert.Equal(1, await a.WaitForLinesAsync($"Room {Id(roomId)} created by 127.0.0.1", TimeSpan.FromSeconds(5)));
        Assert.Equal(1, await b.WaitForLinesAsync($"Room {Id(roomId)} destroyed by its host", TimeSpan.FromSeconds(5)));

        // The creation rate (3 a minute here) is one count across both processes.
        await CreateAsync(http, b.BaseUrl, "Second", "");
        await CreateAsync(http, a.BaseUrl, "Third", "");
        // "Across", "Second" and "Third" have used the three creates, two through A and one
        // through B. "Across" is already destroyed, so the rate counts creations and not living
        // rooms.
        using var fourth = await http.PostAsJsonAsync(b.BaseUrl + "/rooms", new { name = "Fourth", size = 8, hostPort = 7777 });
        Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
        // The limit on rooms per address also answers 429, so the text is needed to tell which
        // limit was hit.
        Assert.Contains("Too many rooms created", await fourth.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [RedisFact]
    public async Task ExpiryHoldsAcrossBothProcesses()
    {
        // Must equal RoomTimeoutSeconds in the settings below, because the time bounds are worked
        // out from it.
        var timeout = TimeSpan.FromSeconds(2);
        string[] settings =
        [
            "--redis", RedisServer.Address, $"--Matchmaker:RedisPrefix={RedisServer.NewPrefix(nameof(SharedStoreTests))}",
            "--Matchmaker:RoomTimeoutSeconds=2", "--Matchmaker:SweepIntervalSeconds=1",
        ];
        await using var a = await ServiceProcess.StartAsync(settings);
        await using var b = await ServiceProcess.StartAsync(settings);
        using var http = new HttpClient();
        var (roomId, token, _) = await CreateAsync(http, a.BaseUrl, "Fading", "");
        using var viaA = new MatchmakerClient(a.BaseUrl);
        using var viaB = new MatchmakerClient(b.BaseUrl);

        // Heartbeats through B keep the room made through A alive well past its timeout.
        var kept = Stopwatch.StartNew();
        var lastHeartbeat = TimeSpan.Zero;
        // Runs for 3 s with about 400 ms between heartbeats, so no gap comes near the 2 s timeout
        // but the room outlives it.
        while (kept.Elapsed < timeout * 1.5)
        {
            // Taken before the request is sent, so the service's own record of the heartbeat can
            // only be later. Taken afterwards, a room that expired on time could look too early.
            lastHeartbeat = kept.Elapsed;
            using var heartbeat = Heartbeat(b.BaseUrl, roomId, token);
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(heartbeat)).StatusCode);
            Assert.Single(Calls.ListOk(viaA));
            await Task.Delay(400);
        }

        // Silence: the room goes from both lists, and not before its timeout.
        while (Calls.ListOk(viaB).Count > 0)
        {
            // Ten seconds of slack allow for the sweep and a slow machine, and stop the loop from
            // running forever if the room never goes.
            Assert.True(kept.Elapsed < lastHeartbeat + timeout + TimeSpan.FromSeconds(10), "the room outlived its timeout");
            await Task.Delay(50);
        }

        // With a last heartbeat at 2.8 s, for example, the room may not disappear before 4.8 s.
        Assert.True(kept.Elapsed >= lastHeartbeat + timeout, $"gone {kept.Elapsed - lastHeartbeat} after the last heartbeat");
        Assert.Empty(Calls.ListOk(viaA));
        // The token is still the right one, so 404 means the room is gone and a late heartbeat
        // does not bring it back.
        using var late = Heartbeat(a.BaseUrl, roomId, token);
        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(late)).StatusCode);

        // Whichever process noticed, the expiry is logged once in all.
        var expired = $"Room {Id(roomId)} expired after 2 s without a heartbeat";
        var deadline = Stopwatch.StartNew();
        // Either process may do the logging, so the counts are added. If neither has logged after
        // 5 s, the final assertion fails with 0.
        while (a.Count(expired) + b.Count(expired) == 0 && deadline.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(20);
        }

        // Longer than the 1 s sweep interval, so a second log line from a later sweep would have
        // time to appear.
        await Task.Delay(1500);
        Assert.Equal(1, a.Count(expired) + b.Count(expired));
    }

    [RedisFact]
    public async Task ListsFromEitherProcessAgreeAndFollowChanges()
    {
        // MatchmakerServer takes setting names without the "Matchmaker:" prefix that the process
        // command lines above need.
        string[] settings = [$"Redis={RedisServer.Address}", $"RedisPrefix={RedisServer.NewPrefix(nameof(SharedStoreTests))}", "PasswordIterations=1000"];
        await using var a = await MatchmakerServer.StartAsync(settings);
        await using var b = await MatchmakerServer.StartAsync(settings);
        using var host = new MatchmakerClient(a.BaseUrl);
        using var guest = new MatchmakerClient(b.BaseUrl);
        var first = Calls.CreateOk(host, "Duo | night", size: 4);
        // This room and the next must stay out of the guest's default list: one is not advertised,
        // the other is in domain 7.
        Calls.CreateOk(host, "Hidden", advertise: false);
        Calls.CreateOk(host, "Elsewhere", domain: 7);
        var locked = Calls.CreateOk(host, "Locked", password: "pw");

        // B reads the list once and keeps it; a change made through A shows at B's next list.
        Assert.Equal(
            [new MatchDescription(first.NetworkId, "Duo | night", 4, 1, false, 0), new MatchDescription(locked.NetworkId, "Locked", 8, 1, true, 0)],
            Calls.ListOk(guest));
        Assert.True(Calls.Heartbeat(host, first.NetworkId, 3).Success);
        // Index 0 relies on the order checked above, where the room created first is listed first.
        Assert.Equal(3, Calls.ListOk(guest)[0].CurrentSize);
        Assert.True(Calls.Destroy(host, locked.NetworkId).Success);
        Assert.Equal(["Duo | night"], Calls.ListOk(guest).Select(r => r.Name));
        Assert.Equal(["Elsewhere"], Calls.ListOk(guest, domain: 7).Select(r => r.Name));
    }

    [RedisFact]
    public async Task CreatesRacingThroughBothProcessesGetOnlyTheAddressesPlaces()
    {
        // The rate limit is set far above the 12 creates, so each 429 must come from the cap of 3
        // rooms.
        string[] settings = [$"Redis={RedisServer.Address}", $"RedisPrefix={RedisServer.NewPrefix(nameof(SharedStoreTests))}", "MaxRoomsPerAddress=3", "CreatesPerAddressPerMinute=100", "PasswordIterations=20000"];
        await using var a = await MatchmakerServer.StartAsync(settings);
        await using var b = await MatchmakerServer.StartAsync(settings);

        // Passwords make each create hash between its two limit checks, widening any race.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            // Even numbers go to A and odd ones to B, six creates each, all started without
            // waiting for one another.
            using var answer = await (i % 2 == 0 ? a : b).Http.PostAsJsonAsync("/rooms", new { name = "Racer " + i, size = 8, hostPort = 7777, password = "pw" + i });
            return answer.StatusCode;
        }));

        // The two counts add up to all 12 answers, so no create may end in any other status.
        Assert.Equal(3, answers.Count(s => s == HttpStatusCode.Created));
        Assert.Equal(9, answers.Count(s => s == HttpStatusCode.TooManyRequests));
        using var guest = new MatchmakerClient(b.BaseUrl);
        // Refused creates must leave nothing behind in the list.
        Assert.Equal(3, Calls.ListOk(guest).Count);
    }

    [Fact]
    public async Task AnUnreachableStoreIsSaidByHealthAndRequestsWithoutACrash()
    {
        // Nothing listens on a port that was just free.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can only be read while the listener is
        // running.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // Starting must succeed even with no store. The 300 ms timeouts keep each failing call
        // short.
        await using var server = await MatchmakerServer.StartAsync($"Redis=127.0.0.1:{port},connectTimeout=300,syncTimeout=300,asyncTimeout=300");

        using var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Equal("room store unreachable", await health.Content.ReadAsStringAsync());
        // Requests give the reason as a JSON error, while health answers in plain text.
        using var create = await server.Http.PostAsJsonAsync("/rooms", new { name = "Nowhere", size = 8, hostPort = 7777 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, create.StatusCode);
        Assert.Equal("The matchmaking service cannot reach its room store, try again later", await ErrorOf(create));
        using var list = await server.Http.GetAsync("/rooms");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, list.StatusCode);
    }

    private static async Task<(ulong Id, string Token, string TicketKey)> CreateAsync(HttpClient http, string baseUrl, string name, string password)
    {
        using var response = await http.PostAsJsonAsync(baseUrl + "/rooms", new { name, size = 8, hostPort = 7777, password });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        // The values are copied out as a number and strings, so they stay valid after the document
        // is disposed.
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = body.RootElement;
        return (root.GetProperty("roomId").GetUInt64(), root.GetProperty("hostToken").GetString()!, root.GetProperty("ticketKey").GetString()!);
    }

    /// <summary>
    /// Builds a new message for each call, because HttpClient refuses to send the same one twice;
    /// the caller disposes it.
    /// </summary>
    private static HttpRequestMessage Delete(string baseUrl, ulong id, string token) =>
        new(HttpMethod.Delete, $"{baseUrl}/rooms/{Id(id)}") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } };

    /// <summary>
    /// Sends no body, and so no player count; the service still accepts it as a sign of life.
    /// </summary>
    private static HttpRequestMessage Heartbeat(string baseUrl, ulong id, string token) =>
        new(HttpMethod.Post, $"{baseUrl}/rooms/{Id(id)}/heartbeat") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } };

    private static async Task<string> ErrorOf(HttpResponseMessage response)
    {
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("error").GetString()!;
    }

    /// <summary>Every key and value under the prefix, as text.</summary>
    private static async Task<string> StoreDumpAsync(string prefix)
    {
        // Keys are scanned per server and not per database, so this reads the first endpoint only
        // and expects a single Redis node.
        var server = RedisServer.Connection.GetServer(RedisServer.Connection.GetEndPoints()[0]);
        var db = RedisServer.Connection.GetDatabase();
        var text = new System.Text.StringBuilder();
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
        {
            text.Append(key).Append(' ');
            // Redis rejects a read command of the wrong type, so the type is asked first. The
            // default branch suits plain strings; a key holding a list or set would make it throw.
            switch (await db.KeyTypeAsync(key))
            {
                case RedisType.Hash:
                    foreach (var entry in await db.HashGetAllAsync(key))
                    {
                        text.Append(entry.Name).Append('=').Append(entry.Value).Append(' ');
                    }

                    break;
                case RedisType.SortedSet:
                    // Adds the members but not their scores.
                    text.AppendJoin(' ', await db.SortedSetRangeByRankAsync(key));
                    break;
                default:
                    text.Append(await db.StringGetAsync(key));
                    break;
            }

            text.AppendLine();
        }

        // Searching an empty dump for secrets would pass without proving anything, so at least one
        // room key must have been found.
        Assert.Contains("room:", text.ToString(), StringComparison.Ordinal);
        return text.ToString();
    }

    private static string Id(ulong id) => id.ToString(CultureInfo.InvariantCulture);
}
