/*
 * Follows a room through creation, listing, joining, heartbeats and removal, with one client as
 * host and another as guest on the same server. xUnit makes a new instance of the class for each
 * test and awaits InitializeAsync before it and DisposeAsync after it, so each test has its own
 * server and clients. Where a typed client would hide a status code or the raw text of an answer,
 * the tests go through the server's plain HTTP client instead.
 */
using System.Text.Json;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

public sealed class RoomLifecycleTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private MatchmakerServer _server = null!;
    private MatchmakerClient _host = null!;
    private MatchmakerClient _guest = null!;

    public async Task InitializeAsync()
    {
        _server = await MatchmakerServer.StartAsync();
        _host = new MatchmakerClient(_server.BaseUrl);
        _guest = new MatchmakerClient(_server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        // The clients go first, while the server they talk to is still up.
        _host.Dispose();
        _guest.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void PublicRoomIsCreatedListedAndJoined()
    {
        var created = Calls.CreateOk(_host, "Marrowfen duo", size: 4);
        Assert.True(created.IsHost);
        Assert.Equal("127.0.0.1", created.Address);
        Assert.Equal(7777, created.Port);
        Assert.Contains(created.NetworkId, _host.HostedMatches);

        var listed = Assert.Single(Calls.ListOk(_guest));
        // Comparing whole values checks all the fields at once: size 4 as asked, and one player
        // already counted in a fresh room.
        Assert.Equal(new MatchDescription(created.NetworkId, "Marrowfen duo", 4, 1, false, 0), listed);

        var (ok, info, joined) = Calls.Join(_guest, listed.NetworkId);
        Assert.True(ok, info);
        // The ticket cannot be known beforehand, so it is copied from the answer to let the other
        // fields be compared; the next assertion checks that it is not empty.
        Assert.Equal(new MatchInfo(created.NetworkId, "127.0.0.1", 7777, IsHost: false) { Ticket = joined!.Ticket }, joined);
        Assert.NotEmpty(joined.Ticket);
        Assert.Equal("127.0.0.1:7777", joined!.Endpoint);
    }

    [Fact]
    public void CallbacksRunOnlyInsidePollOnThePollingThread()
    {
        // A plain int needs no lock here, because the callback runs on this thread while it polls.
        var delivered = 0;
        _host.CreateMatch("Quiet", 4, true, "", "", 7777, 0, (ok, _, _) =>
        {
            Assert.True(ok);
            delivered++;
        });
        // A call stays pending until its callback is delivered, not just until the service
        // answers, so the count is still 1 after the wait below.
        Assert.Equal(1, _host.PendingCount);

        // Wait until the service has answered, then some more, without polling: nothing may be delivered.
        SpinWait.SpinUntil(() => Calls.ListOk(_guest).Count == 1, TimeSpan.FromSeconds(10));
        // The guest's list shows only that the service has the room; the extra time lets the
        // answer reach the host's client as well.
        Thread.Sleep(100);
        Assert.Equal(0, delivered);
        Assert.Equal(1, _host.PendingCount);

        Polling.Drain(_host);
        Assert.Equal(1, delivered);
        // Another poll with nothing pending must not deliver the same answer twice.
        _host.Poll();
        Assert.Equal(1, delivered);
    }

    [Fact]
    public async Task PrivateRoomHidesItsEndpointAndChecksThePassword()
    {
        var created = Calls.CreateOk(_host, "Secret base", password: "hunter2");

        var listed = Assert.Single(Calls.ListOk(_guest));
        Assert.True(listed.IsPrivate);
        // The raw JSON is searched because a typed client would drop fields it does not know.
        // Looking for "host" in any case also catches field names such as hostAddress, so the
        // room's name must not contain that word.
        var raw = await _server.Http.GetStringAsync("/rooms");
        Assert.DoesNotContain("7777", raw, StringComparison.Ordinal);
        Assert.DoesNotContain("127.0.0.1", raw, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", raw, StringComparison.Ordinal);
        Assert.DoesNotContain("host", raw, StringComparison.OrdinalIgnoreCase);

        // The match is exact: a wrong last character, another case or a trailing space each fail,
        // so the password is neither trimmed nor case-folded.
        foreach (var wrong in new[] { "", "hunter3", "HUNTER2", "hunter2 " })
        {
            var (ok, info, match) = Calls.Join(_guest, created.NetworkId, wrong);
            Assert.False(ok);
            Assert.Equal("Wrong password", info);
            Assert.Null(match);
        }

        var (joinedOk, joinedInfo, joined) = Calls.Join(_guest, created.NetworkId, "hunter2");
        Assert.True(joinedOk, joinedInfo);
        Assert.Equal("127.0.0.1:7777", joined!.Endpoint);
    }

    // A room sends its joiners where it was created from, whatever address the request names: never to a third party.
    [Theory]
    [InlineData("")]
    [InlineData("0.0.0.0")]
    [InlineData("10.1.2.3")]
    [InlineData("::1")]
    [InlineData("192.0.2.10")]
    [InlineData("game.example")]
    public void TheHostEndpointIsWhereTheRoomWasCreatedFrom(string reported)
    {
        var (ok, info, created) = Calls.Create(_host, "Addressed", hostAddress: reported, port: 9050);
        Assert.True(ok, info);
        Assert.Equal("127.0.0.1", created!.Address);

        var (joinedOk, joinedInfo, joined) = Calls.Join(_guest, created.NetworkId);
        Assert.True(joinedOk, joinedInfo);
        Assert.Equal("127.0.0.1", joined!.Address);
        Assert.Equal(9050, joined.Port);
    }

    [Fact]
    public async Task OnlyTheHostCanDestroyTheRoom()
    {
        var created = Calls.CreateOk(_host, "Keep out");
        var path = $"/rooms/{created.NetworkId}";

        // This refusal is worded in terms of what the client hosts. The raw requests below test
        // the service's own check, which must hold whatever a client believes.
        var (strangerOk, strangerInfo) = Calls.Destroy(_guest, created.NetworkId);
        Assert.False(strangerOk);
        Assert.Equal($"This client does not host room {created.NetworkId}", strangerInfo);

        // No token at all gives 401; a token that is present but does not belong to the room gives
        // 403.
        using (var noToken = await _server.Http.DeleteAsync(path))
        {
            Assert.Equal(401, (int)noToken.StatusCode);
        }

        using (var forged = new HttpRequestMessage(HttpMethod.Delete, path))
        {
            forged.Headers.Authorization = new("Bearer", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA");
            using var answer = await _server.Http.SendAsync(forged);
            Assert.Equal(403, (int)answer.StatusCode);
            Assert.Equal("Only the room's host may do that", await ErrorOf(answer));
        }

        // The room must have survived all three refused attempts.
        Assert.Single(Calls.ListOk(_guest));

        var (ok, info) = Calls.Destroy(_host, created.NetworkId);
        Assert.True(ok, info);
        // A successful destroy also removes the room from the client's hosted set, which is why
        // the second destroy below gets the "does not host" message and not "No such room".
        Assert.Empty(_host.HostedMatches);
        Assert.Empty(Calls.ListOk(_guest));
        var (joinOk, joinInfo, _) = Calls.Join(_guest, created.NetworkId);
        Assert.False(joinOk);
        Assert.Equal("No such room", joinInfo);

        var (againOk, againInfo) = Calls.Destroy(_host, created.NetworkId);
        Assert.False(againOk);
        Assert.Equal($"This client does not host room {created.NetworkId}", againInfo);
    }

    [Fact]
    public void AFullRoomRefusesJoins()
    {
        var created = Calls.CreateOk(_host, "Pair", size: 2);
        Assert.True(Calls.Join(_guest, created.NetworkId).Success);

        // The heartbeat carries the host's player count. Reporting 2 in a room of size 2 makes it
        // full, so the next join is refused although the first one succeeded.
        var (beatOk, beatInfo) = Calls.Heartbeat(_host, created.NetworkId, 2);
        Assert.True(beatOk, beatInfo);
        Assert.Equal(2, Assert.Single(Calls.ListOk(_guest)).CurrentSize);

        var (ok, info, _) = Calls.Join(_guest, created.NetworkId);
        Assert.False(ok);
        Assert.Equal("The room is full", info);
    }

    [Fact]
    public void UnadvertisedRoomIsNotListedButCanBeJoinedById()
    {
        // Not advertising affects the list only; whoever has the id can still join.
        var created = Calls.CreateOk(_host, "By invitation", advertise: false);
        Assert.Empty(Calls.ListOk(_guest));
        Assert.True(Calls.Join(_guest, created.NetworkId).Success);
    }

    [Fact]
    public void LogsTellCreateJoinAndDestroyButNeverSecrets()
    {
        var created = Calls.CreateOk(_host, "Logged", password: "s3cret-pass");
        // The results are ignored because only the log lines matter. One wrong and one right
        // password are needed to produce both the refused and the joined line.
        Calls.Join(_guest, created.NetworkId, "wrong-guess");
        Calls.Join(_guest, created.NetworkId, "s3cret-pass");
        Calls.Heartbeat(_host, created.NetworkId, 2);
        Calls.Destroy(_host, created.NetworkId);

        var lines = _server.Logs.Lines;
        var id = created.NetworkId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(lines, l => l.Contains($"Room {id} created by 127.0.0.1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"Room {id} join refused for 127.0.0.1: wrong password", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"Room {id} joined by 127.0.0.1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"Room {id} destroyed by its host", StringComparison.Ordinal));

        // One joined text lets each secret be searched for across all lines; "Bearer" would reveal
        // a logged Authorization header.
        var all = string.Join('\n', lines);
        Assert.DoesNotContain("s3cret-pass", all, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong-guess", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Bearer", all, StringComparison.Ordinal);
    }

    private static async Task<string> ErrorOf(HttpResponseMessage answer)
    {
        // Errors are JSON objects with an "error" text; GetProperty throws if it is missing, which
        // fails the test.
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("error").GetString()!;
    }
}
