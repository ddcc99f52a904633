using Korvo.Matchmaker;
using System;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks;
using Korvo.Engine.Net.Matchmaking;

namespace Korvo.Desktop.Tests;

/// <summary>
/// Two real game processes meet through the real room service on 127.0.0.1: one hosts a password room from its
/// command line, the other finds it in the room list, is refused with a wrong password, tries again with the
/// right one and plays the round on Stonecross.
/// </summary>
public class MatchmakerGameTests
{
    private const string Password = "kestrel-7";

    [Fact]
    public async Task A_client_lists_a_password_room_is_refused_a_wrong_password_joins_with_the_right_one_and_plays()
    {
        // Few password rounds: the hashing is the service's concern, these tests are about the game's side.
        await using LocalMatchmaker service = await LocalMatchmaker.StartAsync("PasswordIterations=1000");
        string port = ProgramRun.FreeUdpPort();
        string hostLog = FreshLog("matchmaker-host.log");
        string clientLog = FreshLog("matchmaker-client.log");

        using var host = new DrivenRun(
            ["--headless", "--host", "--matchmaker", service.BaseUrl, "--room", "Duo", "--password", Password, "--port", port,
             "--auto-start", "2", "--level", "stonecross", "--bots", "0"],
            display: null,
            hostLog);
        Assert.True(host.WaitForLog("On Match created!! True"), host.Log);

        using var client = new DrivenRun(
            ["--headless", "--matchmaker", service.BaseUrl, "--room", "Duo", "--password", "guess", "--password", Password, "--ready"],
            display: null,
            clientLog);
        Assert.True(client.WaitForLog("Playing as", 90), client.Log);
        Assert.True(host.WaitForLog("Spawn player Net ID1 "), host.Log);

        // The client went through the room list and the password popup; the refusal was on screen and it tried again.
        AssertInOrder(
            client.Log,
            "Launch: looking for the room \"Duo\"",
            "Server lists ",
            "Need password",
            "Launch: giving password 1 of 2",
            "Connecting success False Wrong password",
            "Popup: Unable to connect / Wrong password",
            "Need password",
            "Launch: giving password 2 of 2",
            "Connecting success True",
            "Connected!",
            "Launch: ready",
            "Game is begin..",
            "Scene 'stonecross' loaded",
            "Playing as Survivor Net ID1");
        Assert.Equal(1, Count(client.Log, "Connecting success False"));
        Assert.Contains($" at 127.0.0.1:{port}\n", client.Log, StringComparison.Ordinal);

        // The host started the round when the client was ready, and made each player's character once.
        AssertInOrder(host.Log, "On Lobby server create lobby player", "On Lobby server create lobby player", "Game is begin..", "Scene 'stonecross' loaded");
        Assert.Equal(1, Count(host.Log, "Spawn player Net ID0 "));
        Assert.Equal(1, Count(host.Log, "Spawn player Net ID1 "));
        Assert.Contains("Playing as Survivor Net ID0", host.Log, StringComparison.Ordinal);

        // The password reaches neither log.
        Assert.DoesNotContain(Password, host.Log, StringComparison.Ordinal);
        Assert.DoesNotContain(Password, client.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("guess", client.Log, StringComparison.Ordinal);
    }

    /// <summary>The room is made through the client library: these clients are refused before they would reach a host.</summary>
    [Theory]
    [InlineData("Trio", new[] { "--password", Password }, new[] { "Launch: no room named \"Trio\" is listed", "Popup: No room named \"Trio\" is listed" })]
    [InlineData("Duo", new[] { "--password", "guess" }, new[] { "Popup: Unable to connect / Wrong password", "Launch: every password given was refused" })]
    [InlineData("Duo", new string[0], new[] { "Need password", "Launch: the room needs a password and none was given" })]
    public async Task A_scripted_join_that_cannot_get_in_says_why_and_leaves_the_menu_to_the_player(string room, string[] passwords, string[] expected)
    {
        // Few password rounds: the hashing is the service's concern, these tests are about the game's side.
        await using LocalMatchmaker service = await LocalMatchmaker.StartAsync("PasswordIterations=1000");
        using (var rooms = new MatchmakerClient(service.BaseUrl))
        {
            bool? created = null;
            rooms.CreateMatch("Duo", 4, true, Password, "127.0.0.1", 9, 0, (success, _, _) => created = success);
            for (int i = 0; i < 200 && created is null; i++)
            {
                await Task.Delay(25);
                rooms.Poll();
            }

            Assert.True(created, "the room was not created");
        }

        string log = FreshLog($"matchmaker-refused-{room}-{passwords.Length}.log");
        using var client = new DrivenRun(["--headless", "--matchmaker", service.BaseUrl, "--room", room, .. passwords, "--ready"], display: null, log);
        Assert.True(client.WaitForLog(expected[^1]), client.Log);
        AssertInOrder(client.Log, expected);
        Assert.DoesNotContain("Connected!", client.Log, StringComparison.Ordinal);
    }

    private static void AssertInOrder(string log, params string[] parts)
    {
        int at = 0;
        foreach (string part in parts)
        {
            int found = log.IndexOf(part, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{part}\" not found after offset {at} in:\n{log}");
            at = found + part.Length;
        }
    }

    private static int Count(string log, string part)
    {
        int count = 0;
        for (int at = log.IndexOf(part, StringComparison.Ordinal); at >= 0; at = log.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    private static string FreshLog(string name)
    {
        string path = Path.Combine(RepoPaths.Artifacts, name);
        File.Delete(path);
        return path;
    }

}
