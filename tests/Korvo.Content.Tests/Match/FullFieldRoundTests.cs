using System.Linq;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Game.AI;
using Korvo.Game.Match;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A default solo round on Marrowfen, started from the home panel's "Play solo" with nobody at the controls:
/// the level's full field, every shooter on the navigation graph, loot taken, shooters killing each other, and
/// a winner, with not one warning in the log.
/// </summary>
public class FullFieldRoundTests
{
    [Fact]
    public void A_default_solo_round_fills_the_island_and_plays_itself_out_to_a_winner()
    {
        using var session = new GameSession(frame: 1f / 20f);
        World me = session.Start("Ana");
        var record = new RoundRecord();
        me.Services.Set(record);
        GameSession.In(me, () =>
        {
            GameSession.Menu(me).LevelSelected(MarrowfenPlan.SceneName);
            GameSession.Menu(me).StartSinglePlayer();
        });
        session.StepUntil(() => GameSession.Round(me) is { IsBattleStart: true }, 60f);
        session.Step();

        // The island's full field, each one placed on the graph where it stands.
        AICharacterShooterNav[] shooters = me.FindObjectsOfType<AICharacterShooterNav>();
        Assert.Equal(PersistentManagers.MarrowfenBots, shooters.Length);
        Assert.Equal(PersistentManagers.MarrowfenBots, record.Current!.Bots);
        Assert.Equal(1, record.Current.Players);
        Assert.All(shooters, s => Assert.True(s.GetComponent<NavMeshAgent>()!.isOnNavMesh, $"{s.name} at {s.transform.position}"));
        Assert.Equal(PersistentManagers.MarrowfenBots, shooters.Select(s => s.character!.DisplayName).Distinct().Count());

        session.StepUntil(() => record.Current.Ended, 900f);
        RoundSummary round = record.Current;
        string names = string.Join(", ", round.Kills.Take(10));
        Assert.True(round.Kills.Count(k => k.Killer.Length > 0 && k.Killer != RoundRecord.ZoneKiller && k.Killer != "Ana") >= 5, names);
        Assert.True(round.Pickups >= 5, $"{round.Pickups} pickups");
        Assert.NotEqual(string.Empty, round.Winner);
        Assert.True(round.StuckBots.Count == 0, "stuck: " + string.Join(", ", round.StuckBots));
        Assert.True(GameSession.Round(me)!.IsBattleEnded);
        Assert.Empty(me.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.ToString()));
    }
}
