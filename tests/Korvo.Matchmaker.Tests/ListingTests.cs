/*
 * Checks which rooms a listing returns and in what order. InitializeAsync fills a fresh server
 * with seven rooms that differ in name, password, advertising and domain, and the tests then query
 * this fixed set. Changing a room or the order of creation changes the expected results.
 */
using System.Text.Json;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

public sealed class ListingTests : IAsyncLifetime
{
    private MatchmakerServer _server = null!;
    private MatchmakerClient _client = null!;

    public async Task InitializeAsync()
    {
        // The address limit is raised because all seven rooms come from one address. A page
        // maximum of 3 and a default of 2 are small enough for five listed rooms to exceed.
        _server = await MatchmakerServer.StartAsync("MaxRoomsPerAddress=20", "MaxPageSize=3", "DefaultPageSize=2");
        _client = new MatchmakerClient(_server.BaseUrl);
        Calls.CreateOk(_client, "Alpha one");
        Calls.CreateOk(_client, "Beta one");
        Calls.CreateOk(_client, "alpha two", password: "pw");
        Calls.CreateOk(_client, "ALPHA three");
        Calls.CreateOk(_client, "Alpha four");
        Calls.CreateOk(_client, "Alpha hidden", advertise: false);
        Calls.CreateOk(_client, "Alpha other domain", domain: 7);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Results come in order of creation. Filters ignore case and surrounding spaces: " one " finds
    /// "Alpha one". A page size of 50 is cut to 3, so an empty filter returns the first three of
    /// five rooms. Excluding private rooms drops "alpha two", and a page past the end is empty, not
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "alpha", true, new[] { "Alpha one", "alpha two" })]
    [InlineData(1, 2, "alpha", true, new[] { "ALPHA three", "Alpha four" })]
    [InlineData(2, 2, "alpha", true, new string[0])]
    [InlineData(0, 50, "alpha", false, new[] { "Alpha one", "ALPHA three", "Alpha four" })]
    [InlineData(0, 50, "BETA", true, new[] { "Beta one" })]
    [InlineData(0, 50, " one ", true, new[] { "Alpha one", "Beta one" })]
    [InlineData(0, 50, "", true, new[] { "Alpha one", "Beta one", "alpha two" })]
    [InlineData(5, 50, "", true, new string[0])]
    [InlineData(0, 50, "gamma", true, new string[0])]
    public void PagesFilterAndPrivacyChooseTheRooms(int page, int pageSize, string filter, bool includePrivate, string[] expected)
    {
        var rooms = Calls.ListOk(_client, page, pageSize, filter, includePrivate);
        Assert.Equal(expected, rooms.Select(r => r.Name));
    }

    [Fact]
    public void DomainsAreListedApart()
    {
        var room = Assert.Single(Calls.ListOk(_client, domain: 7));
        Assert.Equal("Alpha other domain", room.Name);
        Assert.Equal(7, room.Domain);
        Assert.Empty(Calls.ListOk(_client, domain: 3));
    }

    [Fact]
    public async Task PageSizeIsCappedAndTotalCountsEveryMatch()
    {
        using var json = JsonDocument.Parse(await _server.Http.GetStringAsync("/rooms?pageSize=1000&filter=alpha"));
        Assert.Equal(3, json.RootElement.GetProperty("pageSize").GetInt32());
        Assert.Equal(3, json.RootElement.GetProperty("rooms").GetArrayLength());
        // Four rooms match in this domain, one more than the page may hold, so the total is
        // counted before the page is cut.
        Assert.Equal(4, json.RootElement.GetProperty("total").GetInt32());

        using var defaults = JsonDocument.Parse(await _server.Http.GetStringAsync("/rooms"));
        Assert.Equal(0, defaults.RootElement.GetProperty("page").GetInt32());
        Assert.Equal(2, defaults.RootElement.GetProperty("pageSize").GetInt32());
    }
}
