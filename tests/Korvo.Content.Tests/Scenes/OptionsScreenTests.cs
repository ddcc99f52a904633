/*
 * Drives the built main menu headless and checks that changed settings reach on-screen texts,
 * stored preferences, key bindings, hosting and the touch layout. Most tests seed a store with
 * Profile and build the world with Menu; the hosting test builds its own, because it needs to hold
 * the clock. Actions go through Press, which finds a button by object name and then steps the
 * world, or through a direct change to GameOptions. Texts follow a change only as the world steps,
 * so Settle or Press comes between an action and the reading of its result.
 */
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Control;
using Korvo.Game.UI;
using Korvo.Game.UI.Options;

using static Korvo.Content.Tests.Support.GameSession;

namespace Korvo.Content.Tests.Scenes;

/// <summary>The shipped Options screen, driven through its own buttons in the built main menu and display.</summary>
public class OptionsScreenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A profile that holds a character, so the menu opens at home.</summary>
    private static MemoryPreferenceStore Profile()
    {
        // Two entries make one character: the list key holds the id after a leading comma, and the
        // prefix joined to that id holds the name. The id must be the same in both.
        var store = new MemoryPreferenceStore();
        store.SetString(Korvo.Game.Save.PlayerSave.CharactersKey, ",AB-1-2");
        store.SetString(Korvo.Game.Save.PlayerSave.CharacterPrefix + "AB-1-2", "Ana");
        return store;
    }

    /// <summary>
    /// The caller disposes the world. Passing a backend lets a test script touches or keys; null
    /// gives the world a fresh one with nothing pressed.
    /// </summary>
    private static World Menu(IPreferenceStore store, ScriptedInputBackend? keys = null)
    {
        var world = new World("options", new ManualClock());
        // The parameter is typed as the interface, so type inference registers the store as
        // IPreferenceStore. Code holding a MemoryPreferenceStore variable has to name the type
        // argument itself.
        world.Services.Set(store);
        InputSystem.Install(world, keys ?? new ScriptedInputBackend());
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        Settle(world);
        return world;
    }

    /// <summary>
    /// Three frames make 0.05 simulated seconds. The loop does not advance the ManualClock, so a
    /// test whose code reads that clock must move it too.
    /// </summary>
    private static void Settle(World world, int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Single throws on no match and on two, so each press also proves that exactly one active
    /// button has the name. The active filter keeps same-named buttons on hidden panels out of the
    /// count.
    /// </summary>
    private static void Press(World world, string name)
    {
        In(world, () => world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy).Press());
        Settle(world);
    }

    /// <summary>
    /// The path starts at a root object. A wrong path or a missing Text fails as a null reference,
    /// since the exclamation marks only quiet the compiler.
    /// </summary>
    private static string Label(World world, string path) => In(world, () => world.Find(path)!.GetComponent<Text>()!.text);

    /// <summary>
    /// Unlike Press this does not filter on activity, so the name has to be unique among the
    /// buttons that the search returns.
    /// </summary>
    private static string Caption(World world, string button) =>
        In(world, () => world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == button).transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text);

    [Fact]
    public void Switching_to_portuguese_relocalises_the_open_options_the_menu_behind_it_and_the_in_game_display()
    {
        using World world = Menu(Profile());
        Press(world, "Options");
        Assert.Equal(MainMenuLayout.OptionsPanel, Korvo.Content.Tests.Support.GameSession.Menu(world).currentPanelName);
        Assert.Equal("PLAYER", Caption(world, "Tab TabPlayer"));
        // Built while the language is still English, so the Portuguese texts read from it later
        // prove that existing objects were relocalised and not merely created in the new language.
        PlayerHUDCanvas hud = In(world, () => HudLayout.Build());
        Settle(world);

        Press(world, "Tab TabLanguage");
        Press(world, "Language Portuguese");
        Assert.Equal("Portuguese", In(world, () => Localisation.CurrentLanguage));
        Assert.Equal("JOGADOR", Caption(world, "Tab TabPlayer"));
        Assert.Equal("RESTAURAR PADRÕES", Caption(world, "Reset to defaults"));
        Press(world, "Tab TabDisplay");
        Assert.Equal("ESCALA DA INTERFACE", In(world, () => world.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "UI scale caption").text));

        // The home panel behind and the display's panels show the new texts when they open.
        Press(world, "Back");
        Assert.Equal("JOGAR SOZINHO", Caption(world, "Play solo"));
        In(world, () => hud.TogglePanelByName(PanelsManager.InGameMenu));
        Settle(world);
        Assert.Equal("PAUSADO", In(world, () => hud.transform.Find("InGameMenu/Card/Heading")!.gameObject.GetComponent<Text>()!.text));
        Assert.Equal("CONTINUAR", Caption(world, "Resume"));
        Assert.Contains("Pular", In(world, () => hud.GetComponentInChildren<KeyOverview>()!.rows!.text));
        In(world, () => hud.MobileController!.SetActive(true));
        Assert.Equal("ATIRAR", In(world, () => hud.MobileController!.GetComponentsInChildren<OnScreenButton>(true).Single(b => b.gameObject.name == "Fire").label));

        // And back, with the in-game menu open.
        In(world, () => GameOptions.Current.Change(s => s.language = "English"));
        // The language went back through GameOptions and not through a button, so the texts are
        // shown to follow the setting itself.
        Settle(world);
        Assert.Equal("RESUME", Caption(world, "Resume"));
        // Passing true includes inactive objects, so the home panel's button is found even when
        // its panel is hidden.
        Assert.Equal("PLAY SOLO", In(world, () => world.FindObjectsOfType<Button>(true).Single(b => b.gameObject.name == "Play solo").transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text));
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.StartsWith("Unknown string", System.StringComparison.Ordinal));
    }

    [Fact]
    public void The_host_screen_names_the_level_and_the_lobby_says_where_friends_join()
    {
        var clock = new ManualClock();
        // The network reads its time from the same clock as the world, through a lambda that is
        // evaluated at each call. Advancing that clock therefore moves both.
        var network = new Korvo.Engine.Net.Transport.MemoryNetwork(null, () => clock.Now);
        var world = new World("host", clock);
        using var _ = world;
        world.Services.Set<IPreferenceStore>(Profile());
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        Settle(world);
        In(world, () => Korvo.Game.Korvo.gameNetwork!.transportFactory = () => network.CreateTransport("10.0.0.1"));

        Press(world, "Host game");
        Assert.Equal("Marrowfen", Label(world, "Main Menu/Host/Map"));
        Press(world, "Host local");
        // Waits at most 300 frames, 5 simulated seconds, for the lobby to open. Clock and world
        // advance by the same amount, so transport time keeps pace with the frames.
        for (int i = 0; i < 300 && Korvo.Content.Tests.Support.GameSession.Menu(world).currentPanelName != MainMenuManager.LobbyPanel; i++)
        {
            clock.Advance(Frame);
            world.Step(Frame);
        }

        Settle(world);
        string line = Label(world, "Main Menu/Lobby/Local network note");
        Assert.Contains("7777", line, System.StringComparison.Ordinal);
        Assert.StartsWith("Friends on your network join with", line, System.StringComparison.Ordinal);
    }

    [Fact]
    public void The_round_hour_steps_round_its_choices_and_is_stored_for_hosting()
    {
        MemoryPreferenceStore store = Profile();
        using World world = Menu(store);
        Press(world, "Options");
        string Shown() => In(world, () => world.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "Round hour value").text);
        Assert.Equal("Random hour", Shown());
        Press(world, "Round hour next");
        // The fallback of -1 differs from the expected 0, so the check fails if the press stored
        // nothing.
        Assert.Equal(("Morning", 0), (Shown(), store.GetInt(Korvo.Game.Extras.RoundDaylight.HourKey, -1)));
        Press(world, "Round hour previous");
        Press(world, "Round hour previous");
        // The choices form a ring with "Random hour" between the last and the first. From Morning
        // (0), one step back gives Random hour and a second wraps to Night (4).
        Assert.Equal(("Night", 4), (Shown(), store.GetInt(Korvo.Game.Extras.RoundDaylight.HourKey, -1)));
    }

    [Fact]
    public void The_language_and_keys_chosen_are_kept_for_the_next_start()
    {
        MemoryPreferenceStore store = Profile();
        // The block disposes the first world before the second is built on the same store, so only
        // what was written to the store can carry over.
        using (World first = Menu(store))
        {
            // The tuple assignment sets the language and the Jump key inside a single Change call.
            In(first, () => GameOptions.Current.Change(s => (s.language, s.bindings[("Jump", BindingSlot.Key)]) = ("Portuguese", KeyCode.J)));
        }

        using World second = Menu(store);
        Assert.Equal("JOGAR SOZINHO", Caption(second, "Play solo"));
        Assert.Equal(KeyCode.J, In(second, () => InputActionTable.Get(InputSystem.Of(second).bindings, InputActionTable.Find("Jump")!, BindingSlot.Key)));
    }

    /// <summary>
    /// Off and On decide the result alone. Auto expects false here because nothing has touched the
    /// screen in this fresh world; the next test covers the case where something has.
    /// </summary>
    [Theory]
    [InlineData(TouchMode.Off, false)]
    [InlineData(TouchMode.On, true)]
    [InlineData(TouchMode.Auto, false)]
    public void The_shipped_display_shows_its_touch_layout_as_the_setting_says(TouchMode mode, bool shown)
    {
        using World world = Menu(Profile());
        In(world, () => GameOptions.Current.Change(s => s.touch = mode));
        PlayerHUDCanvas hud = In(world, () => HudLayout.Build());
        MobileController touch = In(world, () => hud.GetComponentInChildren<MobileController>(true)!);
        Assert.Equal(shown, In(world, () => touch.Wanted));
        string[] buttons = In(world, () => touch.GetComponentsInChildren<OnScreenButton>(true).Select(b => b.buttonName).ToArray());
        string[] layout =
        [
            MobileController.FireButton, MobileController.JumpButton, MobileController.AimButton, MobileController.UseButton, MobileController.ReloadButton,
            MobileController.CrouchButton, MobileController.ViewButton, MobileController.MapButton, MobileController.InventoryButton,
            Korvo.Game.Control.PlayerInputController.CraftButton, GameActions.Trade,
        ];
        // Both sides are sorted, so layout order does not matter, but a missing, extra or doubled
        // button still fails.
        Assert.Equal(layout.Order(), buttons.Order());
    }

    [Fact]
    public void Automatic_touch_controls_come_on_once_the_screen_is_touched()
    {
        // Kept in a variable so that the test can send touches after the world is built.
        var keys = new ScriptedInputBackend();
        using World world = Menu(Profile(), keys);
        PlayerHUDCanvas hud = In(world, () => HudLayout.Build());
        MobileController touch = In(world, () => hud.GetComponentInChildren<MobileController>(true)!);
        Assert.False(In(world, () => touch.Wanted));
        // Touch and release each get three frames to be noticed. Wanted is read after the finger
        // has lifted, so the check also proves that the controls stay on.
        keys.TouchDown(1, new System.Numerics.Vector2(640f, 360f));
        Settle(world);
        keys.TouchUp(1);
        Settle(world);
        Assert.True(In(world, () => touch.Wanted));
    }
}
