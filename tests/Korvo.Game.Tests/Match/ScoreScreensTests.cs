/*
 * Tests three score displays, each in a single world without peers: the kill feed, the score board
 * with its team headers, and the list of those still standing. Each test builds the component and
 * its UI objects by hand and compares the resulting texts, and for the feed and the score board
 * the positions too. The score board and the standing list are put together on an inactive object
 * and fill themselves when it is switched on, so their references and data must be in place before
 * SetActive(true). The feed changes as world time is stepped.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Match;

public class ScoreScreensTests
{
    [Fact]
    public void TheFeedKeepsFourLinesStackedDownwardAndEachLivesFiveSeconds()
    {
        using var world = new World("feed");
        using (world.Enter())
        {
            var feed = new GameObject("KillFeed").AddComponent<GUIKillBadgeManager>();
            feed.killBadge = MatchTemplates.Badge;
            // The margin of 0.001 s keeps a sum of 0.1 s steps that ends a hair below the target
            // from costing an extra frame.
            void Until(float time)
            {
                while (world.Time.time < time - 0.001f)
                {
                    world.Step(0.1f);
                }
            }

            for (int i = 1; i <= 5; i++)
            {
                // The lines come at 1, 1.5, 2, 2.5 and 3 s. The first is only two seconds old when
                // the fifth arrives, so it is the limit of four that drops it, not its age.
                Until(0.5f + (0.5f * i));
                feed.PushKillText("Ana(" + i + ")", "Bo", "Kill");
            }

            world.Step(0.1f);

            Assert.Equal(new[] { "Ana(2)", "Ana(3)", "Ana(4)", "Ana(5)" }, feed.badgeList.Select(b => b.Line.Split(' ')[0]));
            // Lines stand 24 apart with the oldest on top at -12, so Ana(2) must have moved up
            // into the place that Ana(1) left.
            Assert.Equal(new[] { -12f, -36f, -60f, -84f }, feed.badgeList.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.Y));
            Assert.Equal(-150f, feed.badgeList[0].GetComponent<RectTransform>()!.anchoredPosition.X);
            Assert.Equal("Ana(2) <color=\"#F0C200FF\">Kill</color> Bo", feed.badgeList[0].KillText!.text);
            // Counts the children in the scene as well, so a dropped badge must leave the feed's
            // object and not merely badgeList.
            Assert.Equal(4, world.Find("KillFeed")!.transform.childCount);

            // The four lines came at 1.5, 2, 2.5 and 3 s.
            Until(6.8f);
            // With five seconds each, the lines end at 6.5, 7, 7.5 and 8 s. At 6.8 s only Ana(2)
            // is gone, and by 8.2 s the list is empty.
            Assert.Equal(3, feed.badgeList.Count);
            Until(8.2f);

            Assert.Empty(feed.badgeList);
        }
    }

    private static GameObject Row<T>(string name, float height) where T : Behaviour, new()
    {
        GameObject row = GameObject.CreateTemplate(name);
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, height);
        row.AddComponent<T>();
        return row;
    }

    [Theory]
    [InlineData(false, "Ana@0 Bo@-30")]
    [InlineData(true, "[A]@0 Ana@-30 Bo@-60 Cy@-90")]
    public void TheScoreBoardListsPlayersUnderTheirTeamsWithoutAHeaderForNoTeam(bool teams, string expected)
    {
        using var world = new World("board");
        using (world.Enter())
        {
            var round = new GameObject("Round");
            round.AddComponent<NetworkGameplayManager>();
            PlayersManager registry = round.AddComponent<PlayersManager>();
            // The round gets its registry by hand, and the players are entered before the board is
            // switched on, because the board is read straight afterwards without a step.
            round.GetComponent<NetworkGameplayManager>()!.playersManager = registry;
            registry.UpdatePlayerInfo(0, 2, 0, "Ana", teams ? "A" : "", "", true);
            registry.UpdatePlayerInfo(1, 0, 1, "Bo", teams ? "A" : "", "", true);
            if (teams)
            {
                registry.UpdatePlayerInfo(2, 0, 0, "Cy", "", "", true);
            }

            var board = new GameObject("Scoreboard");
            board.SetActive(false);
            GUIScoreBarLoader loader = board.AddComponent<GUIScoreBarLoader>();
            loader.Canvas = new GameObject("Rows").AddComponent<RectTransform>();
            loader.ScoreBar = Row<GUIScoreBar>("PlayerRow", 30f);
            // The header is 20 high and the player row 30, yet the expected positions fall by 30
            // after a header too: the player row's height spaces both kinds, and it also gives the
            // canvas its height.
            loader.TeamBar = Row<GUITeamBar>("TeamRow", 20f);
            loader.TeamBar.GetComponent<GUITeamBar>()!.TeamName = loader.TeamBar.AddComponent<Text>();
            board.SetActive(true);

            string shown = string.Join(" ", Enumerable.Range(0, loader.Canvas.transform.childCount).Select(i =>
            {
                GameObject row = loader.Canvas.transform.GetChild(i).gameObject;
                // A row with a GUIScoreBar is a player and gives its name; any other row is taken
                // for a team header and put in square brackets, so the expected string can tell
                // them apart.
                string label = row.GetComponent<GUIScoreBar>() is { } bar ? bar.Player.Name! : "[" + row.GetComponent<Text>()!.text + "]";
                return label + "@" + (row.GetComponent<RectTransform>()!.anchoredPosition.Y + 0f);
            }));
            Assert.Equal(expected, shown);
            Assert.Equal(30f * loader.Canvas.transform.childCount, loader.Canvas.sizeDelta.Y);
        }
    }

    [Fact]
    public void TheScoreBoardListsEveryoneStillStandingPlayersFirstAndSaysHowManyDoNotFit()
    {
        using var world = new World("alive");
        GUIAliveList list;
        using (world.Enter())
        {
            TextResources.Current.Register("Localisation/English",
                "<strings><string name=\"ScoreAlive\">STILL STANDING · {0}</string><string name=\"ScoreMore\">+{0} more</string></strings>");
            // Has to follow Register, which supplies the patterns for the title and the overflow
            // line.
            global::Korvo.Game.Localisation.LoadLanguage();
            // NetID separates the two groups: characters with 1 or 2 are listed first and in
            // colour, those with -1 come after them in plain text.
            void Standing(string name, int netId, bool alive)
            {
                var body = new GameObject(name) { tag = NetworkGameplayManager.PlayerTag };
                global::Korvo.Game.Characters.CharacterSystem character = body.AddComponent<global::Korvo.Game.Characters.CharacterSystem>();
                character.UserName = name;
                character.NetID = netId;
                character.HP = (byte)(alive ? 100 : 0);
                character.IsAlive = alive;
            }

            Standing("Zed", 1, alive: true);
            Standing("Scout 2", -1, alive: true);
            Standing("Ana", 2, alive: true);
            Standing("Drifter 1", -1, alive: true);
            Standing("Ranger 9", -1, alive: false);
            Standing("Scout <b>7", -1, alive: true);
            var board = new GameObject("Alive");
            board.SetActive(false);
            list = board.AddComponent<GUIAliveList>();
            list.LinesPerColumn = 2;
            list.Title = new GameObject("Title").AddComponent<Text>();
            list.Columns = [new GameObject("A").AddComponent<Text>(), new GameObject("B").AddComponent<Text>()];
            board.SetActive(true);
        }

        // Six characters are made, but Ranger 9 is dead and does not count.
        Assert.Equal("STILL STANDING · 5", list.Title!.text);
        // Names are sorted within their group, so Ana comes before Zed although Zed was made
        // first.
        Assert.Equal("<color=#F2A93B>Ana</color>\n<color=#F2A93B>Zed</color>\n", list.Columns[0].text);
        // Four places for five: the last says how many more stand.
        Assert.Equal("Drifter 1\n+2 more", list.Columns[1].text);

        using (world.Enter())
        {
            // No step runs after this change, so Refresh has to rebuild both columns by itself.
            // Two columns of four give eight places for five names.
            list.LinesPerColumn = 4;
            list.Refresh();
        }

        // Room for all: nothing more to say, and a name is never read as markup.
        Assert.Equal("<color=#F2A93B>Ana</color>\n<color=#F2A93B>Zed</color>\nDrifter 1\nScout 2\n", list.Columns[0].text);
        // The opening bracket in the name is replaced by a similar character, so no tag can begin
        // there; the closing bracket may stay. As the fifth name it starts the second column.
        Assert.Equal("Scout ‹b>7\n", list.Columns[1].text);
    }
}
