using System;
using System.Linq;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Game.Extras;
using Korvo.Game.Network;
using Xunit;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>A round begins at the hour its host chose (or a random one) on every peer, and the day runs on from there.</summary>
public class RoundDaylightTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Every_peer_starts_the_day_at_the_hosts_hour_and_lets_it_run(int stored)
    {
        using var session = new GameSession();
        World host = session.Start("Ana");
        GameSession.Store(host).SetInt(RoundDaylight.HourKey, stored);
        GameSession.In(host, () =>
        {
            GameSession.Menu(host).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(host).HostGame();
        });
        session.StepUntil(() => GameSession.Menu(host).currentPanelName == Korvo.Game.UI.MainMenuManager.LobbyPanel);
        World bo = session.Start("Bo");
        GameSession.In(bo, () => GameSession.Menu(bo).ConnectIP());
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Count(p => p.IsAlive())) == 2);
        GameSession.In(bo, () => GameLobby.instance!.GetReady());
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Count(p => p.IsAlive() && p.readyToBegin)) == 2);
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        session.StepUntil(() => session.Worlds.All(w => GameSession.Round(w) is not null && w.Scenes.activeScene.name == StonecrossPlan.SceneName), 60f);
        session.StepSeconds(1f);

        DayNightCycle Clock(World w) => GameSession.In(w, () => w.Find(LevelScene.DayNightName)!.GetComponent<DayNightCycle>()!);
        float start = GameSession.In(host, () => GameSession.Round(host)!.GetComponent<RoundDaylight>()!.StartTime);
        if (stored == 3)
        {
            Assert.Equal(RoundDaylight.Hours[3], start);
        }
        else
        {
            // Nothing stored, or a choice that is not on the list: a random one of the hours.
            Assert.Contains(start, RoundDaylight.Hours);
        }

        float[] before = session.Worlds.Select(w => Clock(w).Timer).ToArray();
        Assert.All(session.Worlds, w => Assert.False(Clock(w).Freeze));
        Assert.All(before, t => Assert.InRange(t, start, start + 0.01f));
        session.StepSeconds(30f);
        // A day of 24 minutes: half a minute moves the clock on by about 0.02 on every peer.
        Assert.All(session.Worlds, w => Assert.InRange(Clock(w).Timer - before[session.Worlds.IndexOf(w)], 0.015f, 0.03f));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Round starts at time of day", StringComparison.Ordinal));
    }
}
