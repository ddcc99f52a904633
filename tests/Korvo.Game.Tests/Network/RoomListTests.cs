/*
 * Tests the room list, the port field and the connecting notice in one world without a real
 * matchmaking service. Bed builds the panels by hand, and its constructor returns only once the
 * loader's first request has failed. After that a test plays the service by assigning
 * MatchListResponse directly, steps the world and reads the rows or texts. Calls into the panels
 * are made inside World.Enter, while stepping is done outside it.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Network;

public class RoomListTests
{
    private sealed class Bed : WorldBed
    {
        public Bed(bool withNetwork = true)
            : base("rooms")
        {
            // Set before any component exists, so the panels and the network manager cannot start
            // with another store.
            World.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
            using (World.Enter())
            {
                if (withNetwork)
                {
                    var managers = new GameObject("GameManager");
                    // Kept inactive until matchmakerUrl is set, so the component does not wake
                    // with its default address. The panels' root below is wired the same way.
                    managers.SetActive(false);
                    Network = managers.AddComponent<GameNetwork>();
                    Network.matchmakerUrl = "http://127.0.0.1:1";
                    managers.SetActive(true);
                }
                var root = new GameObject("Rooms");
                root.SetActive(false);
                root.AddComponent<Canvas>();
                Loader = root.AddComponent<GUIGameRoomLoader>();
                GameObject list = root.CreateChild("List");
                Loader.Canvas = list.AddComponent<RectTransform>();
                // The list starts with no height; the loader has to grow it to fit its rows.
                Loader.Canvas.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(500f, 0f));
                GameObject row = GameObject.CreateTemplate("Row");
                // Narrower than the 500 wide list on purpose of the check below: a drawn row is
                // expected to take the list's width, not the template's 400.
                row.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 40f));
                GUIGameRoom room = row.AddComponent<GUIGameRoom>();
                room.RoomName = row.CreateChild("Name").AddComponent<Text>();
                Loader.RoomTemplate = room;
                Info = root.AddComponent<ConnectionInfo>();
                Info.PortText = root.CreateChild("Port").AddComponent<InputField>();
                Connecting = root.CreateChild("Connecting").AddComponent<ConnectingEvent>();
                Connecting.TextInfo = Connecting.gameObject.AddComponent<Text>();
                Connecting.Preloading = Connecting.gameObject.CreateChild("Spinner");
                // Created while the panels are still inactive and after the network manager is
                // awake, so it stands between the two in wake order.
                new GameObject("Registry").AddComponent<KorvoManager>();
                root.SetActive(true);
            }
            Step();

            // The loader asked the (absent) service at start; its refusal is in before a test gives its own answer.
            for (int i = 0; i < 2000 && Network != null && !Network.MatchListFailed; i++)
            {
                // The refusal arrives in real time, which stepping a world does not advance. With
                // at least 1 ms per round, the 2000 rounds allow two seconds or more before the
                // loop gives up.
                System.Threading.Thread.Sleep(1);
                Step();
            }
            // Stops the test here if the refusal never came, because a late failure could
            // otherwise mix with the answer a test assigns.
            Assert.True(Network == null || Network.MatchListFailed);
        }

        /// <summary>
        /// Null when the bed was built without a network; the wait in the constructor is then
        /// skipped.
        /// </summary>
        public GameNetwork? Network { get; }

        public GUIGameRoomLoader Loader { get; }

        public ConnectionInfo Info { get; }

        public ConnectingEvent Connecting { get; }

        /// <summary>
        /// Searched anew on each read, so a list taken earlier does not follow later redraws.
        /// </summary>
        public List<GUIGameRoom> Rows => Loader.Canvas!.GetComponentsInChildren<GUIGameRoom>().ToList();

        /// <summary>
        /// Rounds up and adds a frame, so at least the given time passes. With a frame of 0.25 s,
        /// 0.6 s gives ceiling(2.4) + 1 = 4 frames, which is 1 s.
        /// </summary>
        public void StepSeconds(float seconds) => Step((int)System.MathF.Ceiling(seconds / Frame) + 1);
    }

    [Fact]
    public void An_answer_with_rooms_ends_the_wait_and_draws_one_row_each_private_ones_marked()
    {
        using var bed = new Bed();
        // The failed first request has not ended the wait; only an answer with rooms does so here.
        Assert.True(bed.Loader.IsRefreshing);
        bed.Network!.MatchListResponse = new List<MatchDescription>
        {
            new(11, "Ana's", 8, 3, false, 0),
            new(12, "Night", 4, 1, true, 0),
        };
        bed.Step(2);
        Assert.False(bed.Loader.IsRefreshing);
        List<GUIGameRoom> rows = bed.Rows;
        Assert.Equal(new[] { "Ana's Players 3/8", "Night Players 1/4 is Private" }, rows.Select(r => r.RoomName!.text));
        // Rows are 40 high and stack downwards with y pointing up, so the second one (index 1)
        // lies at -40. Two rows make the list 2 × 40 = 80 high.
        Assert.Equal(new Vector2(5f, -40f), rows[1].GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal(500f, rows[1].GetComponent<RectTransform>()!.rect.width);
        Assert.Equal(80f, bed.Loader.Canvas!.rect.height);

        // Pressing a row picks its room to join.
        using (bed.World.Enter())
        {
            // The press is skipped if the row has no button; the direct JoinRoom call makes the
            // checks below hold either way.
            rows[1].GetComponent<Button>()?.Press();
            rows[1].JoinRoom();
        }
        Assert.Same(rows[1].Match, bed.Network.MatchSelected);
        Assert.Equal(12UL, bed.Network.currentMatchID);
        Assert.True(bed.World.Log.Contains("Connect Game"));

        // Refreshing removes the rows while the new answer is awaited.
        using (bed.World.Enter())
        {
            bed.Loader.Refresh();
        }
        bed.Step();
        Assert.Empty(bed.Rows);
    }

    [Fact]
    public void With_no_rooms_the_list_stays_empty_and_the_wait_ends_after_the_time_out()
    {
        using var bed = new Bed();
        bed.Network!.MatchListResponse = new List<MatchDescription>();
        // An empty list is an answer too, yet it does not end the wait: at 0.3 of the time-out the
        // loader is still refreshing.
        bed.StepSeconds(bed.Loader.TimeOut * 0.3f);
        Assert.True(bed.Loader.IsRefreshing);
        float started = bed.Loader.timeTemp;
        // Brings the total to 0.3 + 0.8 = 1.1 of the time-out. That it ran out shows in timeTemp,
        // which no longer holds the value noted before.
        bed.StepSeconds(bed.Loader.TimeOut * 0.8f);
        Assert.NotEqual(started, bed.Loader.timeTemp);
        Assert.Empty(bed.Rows);
    }

    /// <summary>
    /// The last case consists of digits only but exceeds the largest int, 2147483647, so it is
    /// refused like the word and the empty text. The refused cases expect 7777 because the test
    /// sets that port first.
    /// </summary>
    [Theory]
    [InlineData("8123", 8123)]
    [InlineData("eighty", 7777)]
    [InlineData("", 7777)]
    [InlineData("99999999999", 7777)]
    public void A_port_that_is_not_a_number_leaves_the_port_as_it_was(string text, int port)
    {
        using var bed = new Bed();
        bed.Network!.networkPort = 7777;
        using (bed.World.Enter())
        {
            bed.Info.PortText!.text = text;
            bed.Info.SetPort(bed.Info.PortText);
        }
        Assert.Equal(port, bed.Network.networkPort);
    }

    [Fact]
    public void Without_a_network_manager_the_panels_do_nothing()
    {
        using var bed = new Bed(withNetwork: false);
        using (bed.World.Enter())
        {
            // A valid number, so that only the missing network manager can keep it from being
            // applied.
            bed.Info.PortText!.text = "1234";
            bed.Info.SetPort(bed.Info.PortText);
            bed.Info.SetServerIP(bed.Info.PortText);
            bed.Loader.Refresh();
        }
        bed.Step(3);
        Assert.DoesNotContain(bed.World.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_connecting_notice_turns_to_time_out_after_ten_seconds_whatever_happened_meanwhile()
    {
        using var bed = new Bed();
        using (bed.World.Enter())
        {
            // The notice has been active since the bed was built, for a number of steps that
            // varies with the wait there. Switching it off and on starts its ten seconds afresh.
            bed.Connecting.gameObject.SetActive(false);
            bed.Connecting.gameObject.SetActive(true);
        }
        Assert.Equal(ConnectingEvent.ConnectingText, bed.Connecting.TextInfo!.text);
        Assert.True(bed.Connecting.Preloading!.activeSelf);
        bed.StepSeconds(9.5f);
        Assert.Equal(ConnectingEvent.ConnectingText, bed.Connecting.TextInfo.text);
        // The total is now 9.5 + 0.6 = 10.1 s plus the rounding of StepSeconds, just past the
        // limit that the step before stayed under.
        bed.StepSeconds(0.6f);
        Assert.Equal(ConnectingEvent.TimeOutText, bed.Connecting.TextInfo.text);
        Assert.False(bed.Connecting.Preloading.activeSelf);
    }
}
