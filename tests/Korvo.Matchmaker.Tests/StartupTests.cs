/*
 * Checks how MatchmakerApp.Create treats its command line: good arguments give an app that listens
 * on loopback, bad ones throw MatchmakerConfigurationException before anything is started. Most
 * command lines are split at spaces, so their arguments cannot contain one.
 */
namespace Korvo.Matchmaker.Tests;

public sealed class StartupTests
{
    [Theory]
    [InlineData("--port 0")]
    [InlineData("--urls http://127.0.0.1:0")]
    public async Task ListensOnLoopbackOnly(string commandLine)
    {
        await using var app = MatchmakerApp.Create(commandLine.Split(' '));
        await app.StartAsync();
        // Read after StartAsync, when port 0 has been replaced by the port the system chose.
        // Single also rules out a second listener on another address.
        var address = Assert.Single(app.Urls);
        Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
        Assert.NotEqual("http://127.0.0.1:0", address);

        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(new Uri(new Uri(address), "/health")));
        await app.StopAsync();
    }

    [Theory]
    [InlineData("--port abc", "--port must be a number from 0 to 65535, not \"abc\"")]
    [InlineData("--port 70000", "--port must be a number from 0 to 65535, not \"70000\"")]
    [InlineData("--port 0 --Matchmaker:MinSize=0", "Matchmaker:MinSize must be at least 1 and Matchmaker:MaxSize at least MinSize")]
    [InlineData("--port 0 --Matchmaker:RoomTimeoutSeconds=0", "Matchmaker:RoomTimeoutSeconds must be at least 1")]
    [InlineData("--port 0 --redis", "--redis needs HOST:PORT")]
    [InlineData("--port 0 --redis ,", "--redis / Matchmaker:Redis names no server (HOST:PORT)")]
    [InlineData("--port 0 --Matchmaker:MaxPageSize=1 --Matchmaker:DefaultPageSize=5", "Matchmaker:DefaultPageSize must be at least 1 and Matchmaker:MaxPageSize at least DefaultPageSize")]
    public void BadSettingsAreRefusedWithAMessage(string commandLine, string message)
    {
        // The whole message is compared, so rewording one in the service means changing its row
        // here. A lone "," as the Redis value counts as naming no server, unlike a missing value,
        // which has its own message.
        var e = Assert.Throws<MatchmakerConfigurationException>(() => MatchmakerApp.Create(commandLine.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void UnreadableSettingIsRefusedWithAMessage()
    {
        var e = Assert.Throws<MatchmakerConfigurationException>(() => MatchmakerApp.Create(["--port", "0", "--Matchmaker:MaxSize=many"]));
        // Only the setting's name is required, leaving the rest of the message free.
        Assert.Contains("Matchmaker:MaxSize", e.Message, StringComparison.Ordinal);
    }
}
