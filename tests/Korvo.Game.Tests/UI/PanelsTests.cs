/*
 * Checks how the main menu moves between panels, pauses the game, answers Escape, asks through
 * popups and starts a game. Each test has its own MenuBed, which begins on the Home page. Menu
 * calls run inside Do; state such as the current panel's name and the time scale is checked
 * straight after the call, while animations and the hiding of a closed panel get frames to run.
 */
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

public class PanelsTests
{
    [Fact]
    public void Panels_open_one_at_a_time_by_name_and_unknown_names_are_ignored()
    {
        using var bed = new MenuBed();
        Assert.Equal("Home", bed.Open);
        Assert.True(bed.Home.gameObject.activeSelf);
        Assert.False(bed.Host.gameObject.activeSelf);

        bed.Do(() => bed.Menu.OpenPanelByName("Host"));
        Assert.Equal("Host", bed.Open);
        // Opening a panel records the one it replaced, and this link is what going back follows
        // later.
        Assert.Same(bed.Home, bed.Host.PanelBefore);
        Assert.True(bed.Host.gameObject.activeSelf);
        Assert.False(bed.Home.gameObject.activeSelf);
        Assert.False(bed.Host.isClosed);
        Assert.True(bed.Home.isClosed);

        bed.Do(() => bed.Menu.OpenPanelByName("Nowhere"));
        Assert.Equal("Host", bed.Open);
        Assert.False(bed.Menu.IsPanelOpened("Nowhere"));
        // Toggle returns whether the panel is open afterwards, so an unknown name gives false.
        Assert.False(bed.Do(() => bed.Menu.TogglePanelByName("Nowhere")));

        // The open animation runs: the panel fades in, and a close animation that ends marks the panel closed.
        PanelOpenAnimator animator = bed.Host.GetComponent<PanelOpenAnimator>()!;
        Assert.True(animator.GetBool(PanelOpenAnimator.OpenParameter));
        // Twenty frames, a third of a second, are enough for the animation to reach its end.
        bed.Step(20);
        Assert.Equal(1f, animator.progress);
        // Set to false so that the true expected below can come only from the end of the close
        // animation, which is started on the animator directly and not through the menu.
        bed.Host.isClosed = false;
        bed.Do(() => animator.SetBool(PanelOpenAnimator.OpenParameter, false));
        bed.Step(20);
        Assert.True(bed.Host.isClosed);

        bed.Do(() => bed.Menu.ClosePanelByName("Host"));
        // The current name is cleared by closing, but the object is checked after a frame has
        // passed.
        bed.Step();
        Assert.Equal(string.Empty, bed.Open);
        Assert.False(bed.Host.gameObject.activeSelf);
    }

    [Fact]
    public void Toggling_the_in_game_menu_pauses_and_resumes_and_other_panels_never_pause()
    {
        using var bed = new MenuBed();
        Assert.True(bed.Do(() => bed.Menu.TogglePanelByName("Join")));
        Assert.Equal(1f, bed.TimeScale);
        // Only the in-game menu stops time: its toggle sets the scale to 0, and the second toggle
        // sets it back to 1 at once, before a frame runs.
        Assert.True(bed.Do(() => bed.Menu.TogglePanelByName(PanelsManager.InGameMenu)));
        Assert.Equal(0f, bed.TimeScale);
        Assert.Equal(PanelsManager.InGameMenu, bed.Open);
        Assert.False(bed.Do(() => bed.Menu.TogglePanelByName(PanelsManager.InGameMenu)));
        Assert.Equal(1f, bed.TimeScale);
        bed.Step();
        Assert.False(bed.InGame.gameObject.activeSelf);

        // Opening any panel unpauses; an empty manager leaves the time scale alone.
        bed.Do(() => bed.Menu.TogglePanelByName(PanelsManager.InGameMenu));
        bed.Do(() => bed.Menu.OpenPanelByName("Home"));
        Assert.Equal(1f, bed.TimeScale);
        // A half is neither the paused 0 nor the running 1, so a manager without pages that
        // touched the scale would be noticed.
        bed.World.Time.timeScale = 0.5f;
        bed.Do(() => new GameObject("Empty").AddComponent<PanelsManager>().CloseAllPanels());
        Assert.Equal(0.5f, bed.TimeScale);
    }

    [Fact]
    public void Going_back_prefers_the_panel_set_from_outside_once_then_the_one_before()
    {
        using var bed = new MenuBed();
        bed.Do(() =>
        {
            // Join was opened from Host, so going back would normally lead to Host; the panel set
            // from outside must win.
            bed.Menu.OpenPanelByName("Host");
            bed.Menu.OpenPanelByName("Join");
            bed.Menu.SetPreviousPanel(bed.InGame);
            bed.Menu.OpenPreviousPanel();
        });
        Assert.Equal(PanelsManager.InGameMenu, bed.Open);
        // The outside choice is used up by going back once, so the next call falls back on the
        // panel's own link.
        Assert.Null(bed.Menu.setPreviousPanel);

        // No panel set: the current panel's own "before" — the in-game menu was opened without one.
        bed.Do(bed.Menu.OpenPreviousPanel);
        Assert.Equal(PanelsManager.InGameMenu, bed.Open);
        bed.Do(() =>
        {
            // Host is now opened from the in-game menu, so its link leads back there and not to
            // Home as in the first test.
            bed.Menu.OpenPanelByName("Host");
            bed.Menu.OpenPreviousPanel();
        });
        Assert.Equal(PanelsManager.InGameMenu, bed.Open);
        Assert.True(bed.InGame.gameObject.activeSelf);
        Assert.False(bed.Host.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_exit_confirmation_without_reopening_it_goes_back_and_on_home_asks_to_exit()
    {
        using var bed = new MenuBed();
        bed.Escape();
        Assert.True(bed.Exit.activeSelf);
        bed.Escape();
        Assert.False(bed.Exit.activeSelf);
        // Further frames show that the press that closed the confirmation is not also taken as a
        // request to open it.
        bed.Step(3);
        Assert.False(bed.Exit.activeSelf);

        bed.Do(() => bed.Menu.OpenPanelByName("Host"));
        bed.Do(() => bed.Menu.OpenPanelByName("Join"));
        // Follows the links one press at a time, Join to Host to Home. Arriving at Home must not
        // also ask to exit; that takes another press.
        bed.Escape();
        Assert.Equal("Host", bed.Open);
        bed.Escape();
        Assert.Equal("Home", bed.Open);
        Assert.False(bed.Exit.activeSelf);

        // An open popup is answered first ("close"), and a panel with its own back action runs it instead.
        var answers = new List<string>();
        bed.Do(() => bed.Popup.Asking("Sure?", () => answers.Add("ok"), () => answers.Add("close")));
        bed.Escape();
        Assert.Equal(new[] { "close" }, answers);
        Assert.False(bed.Popup.PopupObject!.gameObject.activeSelf);
        // A listener on the page replaces the usual step back: the answer is recorded and Join
        // stays open.
        bed.Join.onBack.AddListener(() => answers.Add("leave"));
        bed.Do(() => bed.Menu.OpenPanelByName("Join"));
        bed.Escape();
        Assert.Equal("leave", answers[^1]);
        Assert.Equal("Join", bed.Open);
    }

    [Fact]
    public void The_password_popup_shows_without_its_header_and_each_answer_runs_once()
    {
        using var bed = new MenuBed();
        var answers = new List<string>();
        bed.Do(() => bed.Popup.AskingPassword("need password ", () => answers.Add("ok"), () => answers.Add("cancel")));
        Assert.True(bed.Popup.PopupPasswordObject!.gameObject.activeSelf);
        Assert.False(bed.Popup.PopupObject!.gameObject.activeSelf);
        Assert.True(bed.World.Log.Contains("Showpassword"));
        bed.Do(bed.Popup.PopupPasswordObject.Ok);
        // The second Ok finds no pending answer, so the list still holds a single "ok".
        bed.Do(bed.Popup.PopupPasswordObject.Ok);
        Assert.Equal(new[] { "ok" }, answers);

        // A new question replaces the pending answers; the question popup hides itself when answered.
        bed.Do(() =>
        {
            // The close answer may be null. The second question takes over the same popup, so
            // "first" must never be answered.
            bed.Popup.Asking("first", () => answers.Add("first"), null);
            bed.Popup.Asking("second", () => answers.Add("second"), null);
        });
        Assert.Equal("second", bed.Popup.PopupObject.ContentText!.text);
        bed.Do(bed.Popup.PopupObject.Ok);
        Assert.Equal(new[] { "ok", "second" }, answers);
        Assert.False(bed.Popup.PopupObject.gameObject.activeSelf);
    }

    /// <summary>
    /// Each way of starting has its own log line, and EnterGame must store the type and write that
    /// line with no network manager in the world.
    /// </summary>
    [Theory]
    [InlineData(KorvoGameType.Connect, "Connect Game")]
    [InlineData(KorvoGameType.HostOnline, "Host Game Online")]
    [InlineData(KorvoGameType.HostLan, "Host Game")]
    [InlineData(KorvoGameType.Single, "Single Game")]
    public void Starting_a_game_remembers_how_and_says_so_even_without_a_network_manager(KorvoGameType type, string line)
    {
        using var bed = new MenuBed();
        bed.Do(() => bed.Menu.EnterGame(type));
        Assert.Equal(type, bed.Menu.StartType);
        Assert.True(bed.World.Log.Contains(line));

        // Without a network manager the buttons that need one do nothing at all.
        bed.Do(bed.Menu.StartSinglePlayer);
        // StartSinglePlayer must add no line. The Single case already has one from EnterGame, so 1
        // is expected there and 0 for the others.
        Assert.Equal(type == KorvoGameType.Single ? 1 : 0, bed.World.Log.Lines.Count(l => l.Text == "Single Game"));
    }
}
