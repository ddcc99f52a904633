/*
 * Checks that the matchmaking client turns every failure tried here into a failed result with a
 * readable message instead of an exception. The failures range from a closed port, a silent server
 * and broken answers to a malformed address and a client that has been stopped. CannedHttpServer
 * plays the faulty service, and Run maps an operation name to the matching call so that one test
 * body covers create, list and join.
 */
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

public sealed class ClientFailureTests
{
    /// <summary>
    /// These names must match the cases in Run, which throws for any other.
    /// </summary>
    public static TheoryData<string> Operations => ["create", "list", "join"];

    [Theory]
    [MemberData(nameof(Operations))]
    public void UnreachableServiceGivesAFailedResult(string operation)
    {
        var url = $"http://127.0.0.1:{CannedHttpServer.ClosedPort()}";
        using var client = new MatchmakerClient(url, TimeSpan.FromSeconds(5));
        var (ok, info) = Run(client, operation);
        Assert.False(ok);
        // Compares only the start, because the reason after the colon comes from the platform and
        // can differ between systems.
        Assert.StartsWith($"Couldn't reach the matchmaking service at {url}: ", info, StringComparison.Ordinal);
    }

    [Fact]
    public void SilentServiceTimesOut()
    {
        // A null response makes the server leave the request unanswered, so the 300 ms limit must
        // end the wait; the message gives it as 0.3 s.
        using var silent = new CannedHttpServer(response: null);
        using var client = new MatchmakerClient(silent.BaseUrl, TimeSpan.FromMilliseconds(300));
        var (ok, info) = Run(client, "list");
        Assert.False(ok);
        Assert.Equal($"The matchmaking service at {silent.BaseUrl} did not answer within 0.3 s", info);
    }

    /// <summary>
    /// The second row's length is right for its 13 bytes, but the JSON is cut off; the third is
    /// complete JSON whose room list is null, which must fail too. An error status shows the
    /// service's own error text if the body has one, and otherwise the status line. The last row is
    /// not HTTP at all and counts as an unreachable service.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot json!",
        "The matchmaking service sent an answer this game cannot read")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 13\r\nConnection: close\r\n\r\n{\"rooms\":null",
        "The matchmaking service sent an answer this game cannot read")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 49\r\nConnection: close\r\n\r\n{\"rooms\":null,\"page\":0,\"pageSize\":1,\"total\":0}   ",
        "The matchmaking service sent an answer this game cannot read")]
    [InlineData("HTTP/1.1 502 Bad Gateway\r\nContent-Type: text/html\r\nContent-Length: 13\r\nConnection: close\r\n\r\n<html></html>",
        "The matchmaking service answered 502 Bad Gateway")]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Type: application/json\r\nContent-Length: 22\r\nConnection: close\r\n\r\n{\"error\":\"Overloaded\"}",
        "Overloaded")]
    [InlineData("garbage\r\n\r\n", "Couldn't reach the matchmaking service at")]
    public void BrokenAnswersGiveAFailedResult(string response, string expected)
    {
        using var broken = new CannedHttpServer(response);
        using var client = new MatchmakerClient(broken.BaseUrl, TimeSpan.FromSeconds(5));
        var (ok, info, rooms) = Calls.List(client);
        Assert.False(ok);
        Assert.Null(rooms);
        Assert.StartsWith(expected, info, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:5080")]
    public void MalformedAddressGivesAFailedResult(string url)
    {
        // The constructor accepts a bad address without throwing; the failure arrives through the
        // callback of the first operation.
        using var client = new MatchmakerClient(url);
        var (ok, info) = Run(client, "create");
        Assert.False(ok);
        Assert.Equal($"The matchmaking address \"{url}\" is not an http:// or https:// URL", info);
    }

    [Fact]
    public void StoppedClientStillDeliversFailures()
    {
        using var silent = new CannedHttpServer(response: null);
        // The 30 s timeout is far longer than the test needs, so the failure must come from
        // stopping the client and not from the timeout.
        var client = new MatchmakerClient(silent.BaseUrl, TimeSpan.FromSeconds(30));
        string? inFlight = null;
        client.ListMatches(0, 10, "", true, 0, (_, info, _) => inFlight = info);
        client.Dispose();

        string? later = null;
        client.JoinMatch(1, "", (_, info, _) => later = info);
        // Polling still works after Dispose and has to deliver both results: the call that was in
        // flight and the one made afterwards.
        Polling.Until(client, () => inFlight is not null && later is not null);
        Assert.Equal("The matchmaking client was stopped", inFlight);
        Assert.Equal("The matchmaking client was stopped", later);
        Assert.Equal(0, client.PendingCount);
    }

    /// <summary>
    /// The pattern "is var" matches any value, so it serves to name the result inside the
    /// expression; the default branches are there for the conditional's syntax and are not reached.
    /// </summary>
    private static (bool Success, string Info) Run(MatchmakerClient client, string operation) => operation switch
    {
        "create" => Calls.Create(client, "Nowhere") is var c ? (c.Success, c.Info) : default,
        "list" => Calls.List(client) is var l ? (l.Success, l.Info) : default,
        "join" => Calls.Join(client, 42, "pw") is var j ? (j.Success, j.Info) : default,
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };
}
