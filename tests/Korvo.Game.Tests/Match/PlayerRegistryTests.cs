/*
 * Tests PlayersManager, which holds the score, deaths, name and team of the players, and the
 * PlayersData string that carries those records. Both tests run in a fresh world through InWorld
 * and call the registry directly, with no network. The first pins the string in both directions,
 * so its writer and reader must change together; the second pins what updates, scores and removals
 * do with known and unknown ids.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Game.Network;

namespace Korvo.Game.Tests.Match;

public class PlayerRegistryTests
{
    private static void InWorld(System.Action<PlayersManager> test)
    {
        using var world = new World("registry");
        using (world.Enter())
        {
            test(new GameObject("round").AddComponent<PlayersManager>());
        }
    }

    [Fact]
    public void TheStringListsPlayersThenTeamsAndReadsBackIntoTheSameRecords()
    {
        InWorld(registry =>
        {
            Assert.Equal("", registry.PlayersData);
            registry.rewritePlayersData();
            // Five bars part six fields: ids, the players' teams, scores, deaths, names, and last
            // the list of teams.
            Assert.Equal("|||||", registry.PlayersData);

            registry.UpdatePlayerInfo(5, 2, 1, "Ana", "A", "key", true);
            registry.UpdatePlayerInfo(7, 0, 0, "Bo", "", "key", true);
            Assert.Equal("5,7,|A,,|2,0,|1,0,|Ana,Bo,|A,,", registry.PlayersData);

            // A player without an id is left out of the string.
            registry.PlayerList.Add(new PlayerData(-1, 9, "A", 9, "Ghost"));
            registry.rewritePlayersData();
            Assert.Equal("5,7,|A,,|2,0,|1,0,|Ana,Bo,|A,,", registry.PlayersData);

            // The score "x" is not a number and reads as 0, while Bo's other values survive.
            registry.ReadData("5,7,|A,,|2,x,|1,0,|Ana,Bo,|A,");
            Assert.Equal(new[] { (5, 2, "A", 1, "Ana"), (7, 0, "", 0, "Bo") },
                registry.PlayerList.Select(p => (p.ID, p.Score, p.Team ?? "?", p.Dead, p.Name ?? "?")));
            Assert.Equal(new[] { "A", "" }, registry.TeamsList);

            // With four bars instead of five the string is malformed, and both lists end up empty
            // rather than keeping the previous read.
            registry.ReadData("1,|A,|0,|0,|Ana,");
            Assert.Empty(registry.PlayerList);
            Assert.Empty(registry.TeamsList);
        });
    }

    [Fact]
    public void UpdatesKeepOneEntryScoresAddUpAndUnknownIdsChangeNothing()
    {
        InWorld(registry =>
        {
            registry.UpdatePlayerInfo(7, 0, 0, "Bo", "", "", true);
            registry.UpdatePlayerInfo(7, 0, 0, "Bo", "B", "", true);
            registry.AddScore(7, 1, 0);
            registry.AddScore(7, 1, 0);
            // Taken after two scores of 1, so the string must still show 2 once the unknown id 8
            // has been tried.
            string before = registry.PlayersData;
            registry.AddScore(8, 5, 5);

            PlayerData bo = Assert.Single(registry.PlayerList);
            Assert.Equal((7, 2, "B"), (bo.ID, bo.Score, bo.Team));
            Assert.Equal(before, registry.PlayersData);
            // A real player can have id 0 too, so the null name is what tells this record from a
            // found one.
            PlayerData unknown = registry.GetPlayerData(8);
            Assert.Equal(0, unknown.ID);
            Assert.Null(unknown.Name);

            // Before the battle a removed player leaves the registry.
            registry.RemovePlayer(7);
            Assert.Empty(registry.PlayerList);
        });
    }
}
