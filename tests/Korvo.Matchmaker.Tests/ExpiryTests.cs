/*
 * Checks how rooms expire when their host falls silent and how the client keeps them alive. The
 * server runs with a 60 s timeout on a clock that the tests advance by hand, so no real time has
 * to pass. Some clients get a manual clock of their own: the server's clock decides when a room is
 * too old, and the client's decides when Poll sends the next heartbeat. Tests that need both must
 * advance both, then poll and drain the client.
 */
using System.Globalization;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

public sealed class ExpiryTests : IAsyncLifetime
{
    private MatchmakerServer _server = null!;

    public async Task InitializeAsync() => _server = await MatchmakerServer.StartAsync("RoomTimeoutSeconds=60");

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void HeartbeatsKeepARoomAliveAndSilenceExpiresIt()
    {
        using var host = new MatchmakerClient(_server.BaseUrl) { HeartbeatInterval = TimeSpan.Zero };
        using var guest = new MatchmakerClient(_server.BaseUrl);
        var room = Calls.CreateOk(host, "Lasting", size: 6);

        _server.Clock.Advance(TimeSpan.FromSeconds(50));
        var (ok, info) = Calls.Heartbeat(host, room.NetworkId, 3);
        Assert.True(ok, info);

        // The room is now 100 s old but was heard from 50 s ago, so it lives. The join that
        // follows does not count as a sign of life: 10 s later the silence reaches 60 s and the
        // room is gone.
        _server.Clock.Advance(TimeSpan.FromSeconds(50));
        Assert.Equal(3, Assert.Single(Calls.ListOk(guest)).CurrentSize);
        Assert.True(Calls.Join(guest, room.NetworkId).Success);

        _server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Empty(Calls.ListOk(guest));
        var id = room.NetworkId.ToString(CultureInfo.InvariantCulture);
        Assert.Single(_server.Logs.Lines, l => l.Contains($"Room {id} expired", StringComparison.Ordinal));

        var (joinOk, joinInfo, _) = Calls.Join(guest, room.NetworkId);
        Assert.False(joinOk);
        Assert.Equal("No such room", joinInfo);

        var (lateOk, lateInfo) = Calls.Heartbeat(host, room.NetworkId, 3);
        Assert.False(lateOk);
        Assert.Equal("No such room", lateInfo);
        // Being told that the room does not exist makes the client forget it as well.
        Assert.Empty(host.HostedMatches);
    }

    [Fact]
    public void ExpiredRoomIsGoneForJoinEvenBeforeAnySweep()
    {
        using var host = new MatchmakerClient(_server.BaseUrl);
        var room = Calls.CreateOk(host, "Brief");
        _server.Clock.Advance(TimeSpan.FromSeconds(60));

        // The join is the first request after the timeout, so it must check the room's age itself
        // and not rely on an earlier listing to have removed it.
        var (ok, info, _) = Calls.Join(host, room.NetworkId);
        Assert.False(ok);
        Assert.Equal("No such room", info);
    }

    [Fact]
    public void PollSendsHeartbeatsOnItsOwnWithTheLastPlayerCount()
    {
        var clientClock = new ManualClock();
        using var host = new MatchmakerClient(_server.BaseUrl, TimeSpan.FromSeconds(10), clientClock);
        using var guest = new MatchmakerClient(_server.BaseUrl);
        var room = Calls.CreateOk(host, "Self-sustaining", size: 8);
        // Sets the player count that the automatic heartbeats below must repeat.
        Calls.Heartbeat(host, room.NetworkId, 5);

        // Six steps of 20 s make 120 s, twice the timeout. Draining inside the loop lets each
        // heartbeat reach the server before its clock moves on.
        for (var step = 0; step < 6; step++)
        {
            _server.Clock.Advance(TimeSpan.FromSeconds(20));
            clientClock.Advance(TimeSpan.FromSeconds(20));
            host.Poll();
            Assert.Equal(1, host.PendingCount);
            Polling.Drain(host);
        }

        var listed = Assert.Single(Calls.ListOk(guest));
        Assert.Equal(5, listed.CurrentSize);

        // The host stops polling (the game froze or quit): the room goes.
        _server.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Empty(Calls.ListOk(guest));
    }

    [Fact]
    public void AutomaticHeartbeatForALostRoomIsReportedAndStops()
    {
        var clientClock = new ManualClock();
        using var host = new MatchmakerClient(_server.BaseUrl, TimeSpan.FromSeconds(10), clientClock);
        var room = Calls.CreateOk(host, "Lost");
        var failures = new List<(ulong, string)>();
        host.HeartbeatFailed += (id, info) => failures.Add((id, info));

        // The room expires on the server while the client still believes that it hosts it; the
        // next automatic heartbeat finds out.
        _server.Clock.Advance(TimeSpan.FromSeconds(61));
        clientClock.Advance(TimeSpan.FromSeconds(20));
        host.Poll();
        Polling.Drain(host);

        Assert.Equal([(room.NetworkId, "No such room")], failures);
        Assert.Empty(host.HostedMatches);
        // Another interval passes, yet nothing is sent, because the failed heartbeat removed the
        // room from the client's list.
        clientClock.Advance(TimeSpan.FromSeconds(20));
        host.Poll();
        Assert.Equal(0, host.PendingCount);
    }

    [Fact]
    public void HeartbeatWithAnImpossiblePlayerCountIsRefusedAndNotRepeated()
    {
        var clientClock = new ManualClock();
        using var host = new MatchmakerClient(_server.BaseUrl, TimeSpan.FromSeconds(10), clientClock);
        using var guest = new MatchmakerClient(_server.BaseUrl);
        var room = Calls.CreateOk(host, "Counted", size: 4);
        Assert.True(Calls.Heartbeat(host, room.NetworkId, 3).Success);
        // One below and one above the allowed range of 0 to 4 for this room.
        foreach (var count in new[] { -1, 5 })
        {
            var (ok, info) = Calls.Heartbeat(host, room.NetworkId, count);
            Assert.False(ok);
            Assert.Equal("Player count must be between 0 and the room's size", info);
        }

        var failures = 0;
        // Subscribed after the refused calls, so it counts failures of the automatic heartbeat
        // alone.
        host.HeartbeatFailed += (_, _) => failures++;
        clientClock.Advance(TimeSpan.FromSeconds(20));
        host.Poll();
        Polling.Drain(host);
        Assert.Equal(0, failures);
        Assert.Contains(room.NetworkId, host.HostedMatches);
        // The automatic heartbeat repeated the last accepted count, 3. Had the client kept the
        // refused 5, the beat would have failed. Unlike a missing room, a refused count does not
        // end hosting.
        Assert.Equal(3, Assert.Single(Calls.ListOk(guest)).CurrentSize);
    }
}
