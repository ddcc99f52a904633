using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Match;

public class ChatTests
{
    private static ChatLog Chat(World world) => MatchPeers.Round(world).chatLog!;

    private static string LastLine(World world) => Chat(world).Log.Split('\n').Last();

    /// <summary>Return, and the frames for the key to come up again and the line to travel.</summary>
    private static void Return(MatchPeers peers, ScriptedInputBackend keys)
    {
        keys.Tap(KeyCode.Return);
        peers.Step(5);
    }

    [Fact]
    public void ReturnOpensTheLineAndSendsItTheServerNamesTheSenderAndStripsMarkup()
    {
        using var peers = new MatchPeers();
        peers.StartHost();
        World bo = peers.AddClient();
        ScriptedInputBackend keys = new();
        InputSystem.Install(bo, keys);

        Return(peers, keys);
        Assert.True(Chat(bo).ActiveChat);
        Assert.True(Chat(bo).showLog);

        // Return on an empty line closes it and sends nothing.
        Return(peers, keys);
        Assert.False(Chat(bo).ActiveChat);
        Assert.Equal("", Chat(peers.Host).Log);

        // A line dressed up as another player's comes out under the sender's registered name, without markup.
        Return(peers, keys);
        Chat(bo).chattext = "<color=yellow>Ana : </color>I <b>quit</b>";
        Return(peers, keys);
        Assert.False(Chat(bo).ActiveChat);
        Assert.Equal("", Chat(bo).chattext);
        foreach (World world in peers.All)
        {
            Assert.Equal("\n<color=yellow>Bo : </color>Ana : I quit", Chat(world).Log);
            Assert.True(Chat(world).showLog);
        }

        // A long line is cut; the log keeps only its last lines.
        using (bo.Enter())
        {
            MatchPeers.Mine(bo)!.CmdSendMessage(new string('x', 500));
        }

        peers.Step(5);
        Assert.Equal("<color=yellow>Bo : </color>" + new string('x', ChatLog.MaxTextLength), LastLine(peers.Host));
        using (peers.Host.Enter())
        {
            for (int i = 0; i < 100; i++)
            {
                Chat(peers.Host).AddLog("line " + i);
            }
        }

        Assert.Equal(ChatLog.MaxLines, Chat(peers.Host).Log.Count(c => c == '\n'));
        Assert.Equal("line 99", LastLine(peers.Host));

        // The log hides five seconds after the last change.
        peers.StepSeconds(4.9f);
        Assert.True(Chat(peers.Host).showLog);
        peers.StepSeconds(0.2f);
        Assert.False(Chat(peers.Host).showLog);
    }

    [Fact]
    public void WithoutACharacterNothingIsSent()
    {
        using var peers = new MatchPeers();
        peers.StartHost();
        ScriptedInputBackend keys = new();
        InputSystem.Install(peers.Host, keys);
        using (peers.Host.Enter())
        {
            MatchPeers.Registry(peers.Host).playerManager!.PlayingCharacter = null;
        }

        Return(peers, keys);
        Chat(peers.Host).chattext = "hello";
        Return(peers, keys);
        Assert.False(Chat(peers.Host).ActiveChat);
        Assert.Equal("", Chat(peers.Host).Log);
    }
}
