/*
 * Posts rooms over loopback with a chosen X-Forwarded-For header and checks which address the
 * service takes as the caller's. Two of the tests start a server with a TrustedProxies setting and
 * create rooms through the shared helper; the third only builds the app and expects it to refuse
 * the setting.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Matchmaker.Tests;

/// <summary>Behind a balancer the service believes X-Forwarded-For only from the proxies it is told to trust.</summary>
public sealed class BalancerTests
{
    [Theory]
    [InlineData("", "203.0.113.7", "127.0.0.1")]
    [InlineData("127.0.0.1", "203.0.113.7", "203.0.113.7")]
    [InlineData("127.0.0.0/8", "198.51.100.1, 203.0.113.7", "203.0.113.7")]
    [InlineData("10.0.0.0/8, 192.168.0.1", "203.0.113.7", "127.0.0.1")]
    public async Task TheHostEndpointIsWhereATrustedProxySawTheRequestComeFrom(string trusted, string forwardedFor, string expected)
    {
        await using var server = await MatchmakerServer.StartAsync($"TrustedProxies={trusted}");
        using var created = await CreateAsync(server, forwardedFor, "Proxied");
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        using var body = JsonDocument.Parse(await created.Content.ReadAsStringAsync());
        Assert.Equal(expected, body.RootElement.GetProperty("hostAddress").GetString());
    }

    [Fact]
    public async Task LimitsCountTheForwardedAddressNotTheProxy()
    {
        // All four creates share one connection address. If the cap of 2 counted that address, the
        // last create would be refused like the third.
        await using var server = await MatchmakerServer.StartAsync("TrustedProxies=127.0.0.1", "MaxRoomsPerAddress=2");
        Assert.Equal(HttpStatusCode.Created, (await CreateAsync(server, "203.0.113.7", "One")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await CreateAsync(server, "203.0.113.7", "Two")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await CreateAsync(server, "203.0.113.7", "Three")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await CreateAsync(server, "198.51.100.1", "Elsewhere")).StatusCode);
    }

    [Fact]
    public void AProxyThatIsNotAnAddressIsRefusedAtStart()
    {
        // A host name is not looked up: Create throws before any server runs.
        var e = Assert.Throws<MatchmakerConfigurationException>(() => MatchmakerApp.Create(["--port", "0", "--Matchmaker:TrustedProxies=balancer.local"]));
        Assert.Equal("Matchmaker:TrustedProxies must be addresses or networks (a.b.c.d/n) separated by commas", e.Message);
    }

    private static Task<HttpResponseMessage> CreateAsync(MatchmakerServer server, string forwardedFor, string name)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/rooms") { Content = JsonContent.Create(new { name, size = 8, hostPort = 7777 }) };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        return server.Http.SendAsync(request);
    }
}
