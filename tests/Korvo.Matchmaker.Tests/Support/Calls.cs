/*
 * Turns the client's callback operations into plain calls that return a result, so tests read top
 * to bottom. Each basic helper sends a request with a callback that stores its arguments, then
 * lets Polling.Until poll the client on the calling thread until that result is set. CreateOk and
 * ListOk build on Create and List and fail the test when the operation reports failure.
 */
using Korvo.Engine.Net.Matchmaking;

namespace Korvo.Matchmaker.Tests.Support;

/// <summary>Runs one client operation to its callback and returns what the callback got, checking its thread.</summary>
public static class Calls
{
    public static (bool Success, string Info, MatchInfo? Match) Create(
        MatchmakerClient client, string name, int size = 8, string password = "", bool advertise = true, string hostAddress = "", int port = 7777, int domain = 0)
    {
        (bool, string, MatchInfo?)? result = null;
        // Taken before the request so the callback can compare against it. Polling.Until calls
        // Poll on this same thread, so a callback run from a background thread fails the
        // assertion.
        var thread = Environment.CurrentManagedThreadId;
        client.CreateMatch(name, size, advertise, password, hostAddress, port, domain, (ok, info, match) =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            result = (ok, info, match);
        });
        // Null means the callback has not run yet. A refused request still stores a tuple, such as
        // (false, info, null), so failure ends the wait too. With no callback, Until throws
        // TimeoutException after about 15 seconds.
        Polling.Until(client, () => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// Passes info as the assertion message, so a failed test shows what the client reported. The
    /// host address and port keep Create's defaults, "" and 7777.
    /// </summary>
    public static MatchInfo CreateOk(MatchmakerClient client, string name, int size = 8, string password = "", bool advertise = true, int domain = 0)
    {
        var (ok, info, match) = Create(client, name, size, password, advertise, domain: domain);
        Assert.True(ok, info);
        return match!;
    }

    public static (bool Success, string Info, IReadOnlyList<MatchDescription>? Rooms) List(
        MatchmakerClient client, int page = 0, int pageSize = 50, string filter = "", bool includePrivate = true, int domain = 0)
    {
        (bool, string, IReadOnlyList<MatchDescription>?)? result = null;
        var thread = Environment.CurrentManagedThreadId;
        client.ListMatches(page, pageSize, filter, includePrivate, domain, (ok, info, rooms) =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            result = (ok, info, rooms);
        });
        Polling.Until(client, () => result is not null);
        return result!.Value;
    }

    public static IReadOnlyList<MatchDescription> ListOk(
        MatchmakerClient client, int page = 0, int pageSize = 50, string filter = "", bool includePrivate = true, int domain = 0)
    {
        var (ok, info, rooms) = List(client, page, pageSize, filter, includePrivate, domain);
        Assert.True(ok, info);
        return rooms!;
    }

    public static (bool Success, string Info, MatchInfo? Match) Join(MatchmakerClient client, ulong id, string password = "")
    {
        (bool, string, MatchInfo?)? result = null;
        var thread = Environment.CurrentManagedThreadId;
        client.JoinMatch(id, password, (ok, info, match) =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            result = (ok, info, match);
        });
        Polling.Until(client, () => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// Returns a refusal as Success = false instead of asserting, so tests can check failures as
    /// well. Unlike Create, List and Join, it does not check the callback's thread.
    /// </summary>
    public static (bool Success, string Info) Destroy(MatchmakerClient client, ulong id)
    {
        (bool, string)? result = null;
        client.DestroyMatch(id, (ok, info) => result = (ok, info));
        Polling.Until(client, () => result is not null);
        return result!.Value;
    }

    public static (bool Success, string Info) Heartbeat(MatchmakerClient client, ulong id, int currentSize)
    {
        (bool, string)? result = null;
        client.Heartbeat(id, currentSize, (ok, info) => result = (ok, info));
        Polling.Until(client, () => result is not null);
        return result!.Value;
    }
}
