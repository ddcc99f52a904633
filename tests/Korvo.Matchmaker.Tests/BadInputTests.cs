using System.Net;
using System.Text;
using System.Text.Json;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// Deliberately lacks the closing brace: callers append further fields and the brace, or just
    /// the brace for a valid request.
    /// </summary>
    private const string Valid = """{"name":"Ok","size":8,"hostPort":7777""";

    private MatchmakerServer _server = null!;

    public async Task InitializeAsync() => _server = await MatchmakerServer.StartAsync("MaxRoomsPerAddress=3", "CreatesPerAddressPerMinute=100");

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<string, string, string?, int, string> Cases => new()
    {
        { "POST", "/rooms", "{", 400, "The request body is not valid JSON for this request" },
        { "POST", "/rooms", "", 400, "The request body is not valid JSON for this request" },
        { "POST", "/rooms", "null", 400, "The request body must be a JSON object" },
        { "POST", "/rooms", "[1,2]", 400, "The request body is not valid JSON for this request" },
        { "POST", "/rooms", """{"size":8,"hostPort":7777}""", 400, "Room name must be 1 to 64 characters" },
        { "POST", "/rooms", """{"name":"   ","size":8,"hostPort":7777}""", 400, "Room name must be 1 to 64 characters" },
        { "POST", "/rooms", $$"""{"name":"{{new string('n', 65)}}","size":8,"hostPort":7777}""", 400, "Room name must be 1 to 64 characters" },
        { "POST", "/rooms", """{"name":"two\nlines","size":8,"hostPort":7777}""", 400, "Room name must not contain control characters" },
        { "POST", "/rooms", """{"name":"Ok","hostPort":7777}""", 400, "Room size must be between 2 and 64" },
        { "POST", "/rooms", """{"name":"Ok","size":1,"hostPort":7777}""", 400, "Room size must be between 2 and 64" },
        { "POST", "/rooms", """{"name":"Ok","size":65,"hostPort":7777}""", 400, "Room size must be between 2 and 64" },
        { "POST", "/rooms", """{"name":"Ok","size":"eight","hostPort":7777}""", 400, "The request body is not valid JSON for this request at $.size" },
        { "POST", "/rooms", """{"name":"Ok","size":99999999999,"hostPort":7777}""", 400, "The request body is not valid JSON for this request at $.size" },
        { "POST", "/rooms", """{"name":"Ok","size":8}""", 400, "Host port must be between 1 and 65535" },
        { "POST", "/rooms", """{"name":"Ok","size":8,"hostPort":0}""", 400, "Host port must be between 1 and 65535" },
        { "POST", "/rooms", """{"name":"Ok","size":8,"hostPort":65536}""", 400, "Host port must be between 1 and 65535" },
        { "POST", "/rooms", Valid + $$""","password":"{{new string('p', 65)}}"}""", 400, "Password must be at most 64 characters" },
        { "POST", "/rooms", Valid + $$""","name":"{{new string('x', 5000)}}"}""", 413, "The request body is larger than 4096 bytes" },
        { "GET", "/rooms?page=-1", null, 400, "page must be a whole number of 0 or more" },
        { "GET", "/rooms?page=abc", null, 400, "page must be a whole number of 0 or more" },
        { "GET", "/rooms?pageSize=0", null, 400, "pageSize must be a whole number of 1 or more" },
        { "GET", "/rooms?pageSize=99999999999", null, 400, "pageSize must be a whole number of 1 or more" },
        { "GET", "/rooms?domain=x", null, 400, "domain must be a whole number" },
        { "GET", "/rooms?includePrivate=maybe", null, 400, "includePrivate must be true or false" },
        { "GET", $"/rooms?filter={new string('f', 65)}", null, 400, "filter must be at most 64 characters" },
        { "POST", "/rooms/abc/join", "{}", 400, "Room id must be a whole number" },
        { "POST", "/rooms/-5/join", "{}", 400, "Room id must be a whole number" },
        { "POST", "/rooms/99999999999999999999999/join", "{}", 400, "Room id must be a whole number" },
        { "POST", "/rooms/12345/join", "{}", 404, "No such room" },
        { "POST", "/rooms/12345/join", "", 404, "No such room" },
        { "POST", "/rooms/12345/join", """{"password":5}""", 400, "The request body is not valid JSON for this request at $.password" },
        { "POST", "/rooms/12345/heartbeat", "{}", 401, "The host token is missing (Authorization: Bearer <token>)" },
        { "DELETE", "/rooms/12345", null, 401, "The host token is missing (Authorization: Bearer <token>)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BadRequestsGetAClearMessage(string method, string path, string? body, int status, string message)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A null body sends no content at all, while an empty string sends an empty JSON body; the
        // service has to handle both.
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var answer = await _server.Http.SendAsync(request);
        Assert.Equal(status, (int)answer.StatusCode);
        // Refusals must be JSON as well, whatever stage of the request they come from, because
        // clients read the message from the error field.
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(message, json.RootElement.GetProperty("error").GetString());
        // Bad input is the caller's mistake, so it must not appear in the service's log as an
        // error of its own.
        Assert.DoesNotContain(_server.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task OversizedBodyWithoutALengthIsRefusedToo()
    {
        // The repeated name field only pads the body to over 20,000 bytes, well beyond the limit
        // of 4096.
        var big = Valid + $$""","name":"{{new string('x', 20_000)}}"}""";
        using var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/rooms") { Content = content };
        // Without this the client would work out a Content-Length from the seekable stream.
        // Chunked transfer sends none, so the service cannot refuse by the header and has to count
        // the bytes as they arrive.
        request.Headers.TransferEncodingChunked = true;

        using var answer = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }

    [Fact]
    public async Task OneAddressHoldsALimitedNumberOfRoomsEvenWhenRacing()
    {
        // Passwords make each create hash between its two limit checks, widening any race.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            using var answer = await _server.Http.PostAsync("/rooms", Json(Valid + $$""","password":"pw{{i}}"}"""));
            return (answer.StatusCode, Body: await answer.Content.ReadAsStringAsync());
        }));

        // Exactly three must succeed: more would mean that racing requests slipped past the limit,
        // fewer that a refused request kept a slot. The other 9 of the 12 must all be refused with
        // 429.
        Assert.Equal(3, attempts.Count(a => a.StatusCode == HttpStatusCode.Created));
        var refused = attempts.Where(a => a.StatusCode != HttpStatusCode.Created).ToList();
        Assert.Equal(9, refused.Count);
        Assert.All(refused, a =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, a.StatusCode);
            Assert.Contains("Too many rooms from this address (at most 3)", a.Body, StringComparison.Ordinal);
        });

        // Freeing a slot lets the address create again.
        using var first = JsonDocument.Parse(attempts.First(a => a.StatusCode == HttpStatusCode.Created).Body);
        using var destroy = new HttpRequestMessage(HttpMethod.Delete, $"/rooms/{first.RootElement.GetProperty("roomId").GetUInt64()}");
        destroy.Headers.Authorization = new("Bearer", first.RootElement.GetProperty("hostToken").GetString());
        // The delete is awaited to its end before the next create, which would otherwise still
        // find all three slots taken.
        using (var destroyed = await _server.Http.SendAsync(destroy))
        {
            Assert.Equal(HttpStatusCode.NoContent, destroyed.StatusCode);
        }

        using var again = await _server.Http.PostAsync("/rooms", Json(Valid + "}"));
        Assert.Equal(HttpStatusCode.Created, again.StatusCode);
    }

    [Fact]
    public async Task AFullServiceRefusesNewRoomsUntilOneExpires()
    {
        // A separate server with room for one, so the second create is refused with 503 for the
        // whole service and not with 429 for the address.
        await using var small = await MatchmakerServer.StartAsync("MaxRooms=1", "RoomTimeoutSeconds=30");
        using (var first = await small.Http.PostAsync("/rooms", Json(Valid + "}")))
        {
            Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        }

        using (var refused = await small.Http.PostAsync("/rooms", Json(Valid + "}")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.Contains("The matchmaking service is full, try again later", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // Advances exactly to the timeout: a room expires once its age reaches 30 s, not only
        // after passing it. No request removes the first room, so expiry alone must free the slot.
        small.Clock.Advance(TimeSpan.FromSeconds(30));
        using var later = await small.Http.PostAsync("/rooms", Json(Valid + "}"));
        Assert.Equal(HttpStatusCode.Created, later.StatusCode);
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
