/*
 * Drives the real main menu without a screen: building and reloading it, cleaning a typed name,
 * hosting and joining between two devices, and moving about with keys or pointer. NewWorld
 * prepares a device whose store is filled before the start scene loads, and Press finds a visible
 * button by its object name. Code that touches the registry or the live menu goes through In,
 * which runs it inside the given world. Nothing moves by itself: a press, a panel change or a
 * network message takes effect as the test steps frames, and two devices must be stepped in turn
 * on one shared clock.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Core;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

using static Korvo.Content.Tests.Support.GameSession;

namespace Korvo.Content.Tests.Scenes;

public class MainMenuSceneTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// A scene holding one bare object, registered under this name in each world so that a game can
    /// start without building a real level.
    /// </summary>
    private const string TestLevel = "testfield";

    /// <summary>
    /// A device at the main menu with a saved character named after the player (so the menu opens at home), or with
    /// none when <paramref name="withCharacter"/> is false.
    /// </summary>
    private static World NewWorld(string name, ManualClock clock, string userName, bool withCharacter = true)
    {
        var world = new World(name, clock);
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.UserNameKey, userName);
        if (withCharacter)
        {
            // The id in this list is also the suffix of the two keys below, so all three must
            // carry the same one.
            store.SetString(PlayerSave.CharactersKey, ",AB-1-2");
            // An empty user name still gets a named character, which lets a test start with no
            // player name and yet open at home.
            store.SetString(PlayerSave.CharacterPrefix + "AB-1-2", userName.Length > 0 ? userName : "Zed");
            store.SetInt(PlayerSave.CharacterIndexPrefix + "AB-1-2", 0);
        }

        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.Register(TestLevel, _ => new GameObject("Field"));
        world.Scenes.LoadScene(ContentScenes.StartScene);
        world.Step(Frame);
        // The menu is ready to use after these two frames, and the tests read it straight away.
        world.Step(Frame);
        return world;
    }

    /// <summary>Presses the button named <paramref name="name"/> on the open panel, as a click would, a frame after it opened.</summary>
    private static void Press(World world, string name)
    {
        world.Step(Frame);
        In(world, () =>
        {
            // Buttons of the same name on closed panels are passed over, and Single fails if two
            // are visible, so a press cannot land on the wrong one unnoticed.
            Button button = world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);
            Assert.True(button.IsInteractable(), name + " cannot be pressed");
            button.Press();
        });
    }

    [Fact]
    public void The_menu_builds_headless_fills_the_registry_and_opens_home_with_every_panel_the_game_names()
    {
        using World world = NewWorld("menu", new ManualClock(), "Ana");
        Assert.Equal(MainMenuScene.Name, world.Scenes.activeScene.name);
        // Anything above Info in the log, a warning included, fails the test, so a part that is
        // missing but tolerated still shows up.
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info);
        MainMenuManager menu = In(world, () => MainMenuManager.Live)!;
        Assert.Equal(MainMenuManager.HomePanel, menu.currentPanelName);
        Assert.Equal("Ana", menu.CharacterName!.text);
        Assert.Equal(In(world, () => Localisation.GetString("ON")), menu.OnOffMusicText!.text);
        foreach (string panel in new[] { MainMenuManager.HomePanel, MainMenuManager.LobbyPanel, MainMenuManager.FindGamePanel,
            MainMenuLayout.HostPanel, MainMenuLayout.JoinPanel, MainMenuLayout.ConnectingPanel, MainMenuLayout.OptionsPanel })
        {
            Assert.Single(menu.Pages, p => p!.gameObject.name == panel);
        }
        In(world, () =>
        {
            Assert.NotNull(Korvo.Game.Korvo.gameNetwork);
            Assert.NotNull(Korvo.Game.Korvo.gameManager);
            Assert.NotNull(Korvo.Game.Korvo.levelManager);
            Assert.NotNull(Korvo.Game.Korvo.characterManager);
            Assert.NotNull(Korvo.Game.Korvo.Hud!.ProcessPopup);
            Assert.NotNull(Popup.Pop);

            // The question's first button can be named for what it does ("Rejoin"), and is named back after.
            Popup.Pop!.Asking("Connection lost", null, null, "Rejoin");
            Assert.Equal("Rejoin", Popup.Pop.PopupObject!.OkLabel!.text);
            // Asked again without a label on purpose: the popup object is reused, so a label left
            // over from the last question would show here.
            Popup.Pop.Asking("Unable to connect", null, null);
            Assert.NotEqual("Rejoin", Popup.Pop.PopupObject.OkLabel.text);
            // The question is closed before the test goes on, so it does not stay open over the
            // menu pressed later.
            Popup.Pop.PopupObject.gameObject.SetActive(false);
            Assert.Same(Korvo.Game.Korvo.gameNetwork!.gameObject, Korvo.Game.Korvo.levelManager!.gameObject);
        });

        // Loading the menu again (as joining a host does, while the old copy still stands) keeps the one set of
        // managers that lives for the whole run, and one menu.
        GameNetwork network = In(world, () => Korvo.Game.Korvo.gameNetwork)!;
        // The load is asynchronous, so a few frames pass before anything is counted; until then
        // old and new copies may stand side by side.
        world.Scenes.LoadSceneAsync(MainMenuScene.Name);
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Single(world.FindObjectsOfType<GameNetwork>());
        Assert.Single(world.FindObjectsOfType<GameManager>());
        Assert.Single(world.FindObjectsOfType<MainMenuManager>());
        Assert.Empty(world.FindObjectsOfType<TitleScreen>());
        // A count of one would also hold if the old manager had been replaced by the new.
        // Comparing with the reference taken before the reload shows that the first one survived.
        Assert.Same(network, In(world, () => Korvo.Game.Korvo.gameNetwork));

        // The level picker steps through the presets and remembers the choice.
        Press(world, "Next level");
        // The reload may have destroyed the menu fetched at the top, in which case the live one is
        // asked for its level.
        Assert.Equal("stonecross", menu.IsAlive() ? menu.SceneStart : In(world, () => MainMenuManager.Live!.SceneStart));
        Assert.Equal("stonecross", world.Services.Get<IPreferenceStore>()!.GetString(MainMenuManager.StartSceneKey));
    }

    [Fact]
    public void A_name_typed_in_the_options_loses_what_lists_cannot_carry_and_is_saved()
    {
        using World world = NewWorld("menu", new ManualClock(), "");
        Press(world, "Options");
        NameField name = In(world, () => world.FindObjectOfType<NameField>())!;
        // Whole tags go, not just their brackets, along with the bar, the comma and the caret.
        // Dropping the brackets alone would leave the letters of the tags in the name instead of
        // "AnaBo".
        In(world, () => name.Commit("<b>Ana</b>|,Bo^"));
        Assert.Equal("AnaBo", In(world, () => Korvo.Game.Korvo.gameManager!.UserName));
        Assert.Equal("AnaBo", world.Services.Get<IPreferenceStore>()!.GetString(GameManager.UserNameKey));
        // The note shows when cleaning has changed what was typed, and goes away again at the next
        // name that needs no change.
        Assert.True(name.cleanedNote!.activeSelf);
        In(world, () => name.Commit("Cy"));
        Assert.False(name.cleanedNote.activeSelf);
    }

    [Fact]
    public void Hosting_and_joining_through_the_menus_buttons_reaches_the_play_scene_on_both_devices()
    {
        var clock = new ManualClock();
        // The network reads its time from the same clock that the worlds run on, so delivery and
        // frames advance together and the run does not depend on real time.
        var network = new MemoryNetwork(null, () => clock.Now);
        using World host = NewWorld("host", clock, "Ana");
        using World client = NewWorld("client", clock, "Bo");
        // The round's own player object comes with the player connector; a bare one stands in for it here.
        GameObject connector = GameObject.CreateTemplate("TestConnector");
        connector.AddComponent<NetworkIdentity>();
        foreach ((World w, string address) in new[] { (host, "10.0.0.1"), (client, "10.0.1.1") })
        {
            In(w, () =>
            {
                GameNetwork game = Korvo.Game.Korvo.gameNetwork!;
                // Set before any host or connect button is pressed, so that both games talk
                // through the one memory network, each under its own address.
                game.transportFactory = () => network.CreateTransport(address);
                game.gamePlayerPrefab = connector;
            });
        }
        // Chosen on the host alone; the client is expected to follow it into the level when the
        // game starts.
        In(host, () => MainMenuManager.Live!.LevelSelected(TestLevel));
        var worlds = new List<World> { host, client };
        void StepUntil(Func<bool> done)
        {
            // Gives up after 900 frames, which is 15 seconds of game time. The clock advances once
            // per round and then every world steps, so both devices see the same moment. The
            // condition is asserted after the loop, and a failure prints the last 40 log lines of
            // both.
            for (int i = 0; i < 900 && !done(); i++)
            {
                clock.Advance(Frame);
                foreach (World w in worlds)
                {
                    w.Step(Frame);
                }
            }
            Assert.True(done(), string.Join("\n", worlds.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")).TakeLast(40)));
        }
        // Falls back to an empty name when there is no live menu, as can happen around a scene
        // change, so a wait can keep polling.
        string PanelOf(World w) => In(w, () => MainMenuManager.Live?.currentPanelName ?? string.Empty);

        Press(host, "Host game");
        Assert.Equal(MainMenuLayout.HostPanel, PanelOf(host));
        Press(host, "Host local");
        StepUntil(() => PanelOf(host) == MainMenuManager.LobbyPanel);

        Press(client, "Join by address");
        In(client, () =>
        {
            ConnectionInfo info = client.FindObjectsOfType<ConnectionInfo>().Single(c => c.gameObject.activeInHierarchy);
            info.ServerIPText!.text = "10.0.0.1";
        });
        Press(client, "Connect");
        Assert.Equal(MainMenuLayout.ConnectingPanel, PanelOf(client));
        StepUntil(() => PanelOf(client) == MainMenuManager.LobbyPanel && In(client, () => GameLobby.instance?.players.Count) == 2);

        // Each lobby shows both players; the client has a ready button, the host a start button.
        StepUntil(() => worlds.All(w => In(w, () => GameLobby.instance!.players.Select(p => p.Name!.text).OrderBy(n => n).SequenceEqual(new[] { "Ana0", "Bo1" }))));
        Press(client, "Ready");
        // The ready mark is set on the client and has to travel, so the host's own view of it is
        // awaited before Start is pressed.
        StepUntil(() => In(host, () => GameLobby.instance!.players.All(p => p.IsReady)));
        Press(host, "Start");
        StepUntil(() => worlds.All(w => w.Scenes.activeScene.name == TestLevel));
        Assert.All(worlds, w => Assert.True(w.Log.Contains("Game is begin.."), string.Join("\n", w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}"))));
        Assert.All(worlds, w => Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error));
        // Reaching the scene is not enough: the client must also have kept its connection through
        // the level change.
        Assert.True(NetworkSystem.Of(client).client.isConnected);

        // Every device showed its loading screen when the game began and hid it once the level had loaded.
        for (int i = 0; i < 5; i++)
        {
            clock.Advance(Frame);
            worlds.ForEach(w => w.Step(Frame));
        }
        Assert.All(worlds, w => Assert.False(In(w, () => Korvo.Game.Korvo.levelManager!.Preloader!.activeSelf)));
    }

    [Fact]
    public void The_menu_works_with_keys_or_a_pad_alone_and_with_the_pointer()
    {
        using World world = NewWorld("menu", new ManualClock(), "Ana");
        // With the pointer declared absent, the first half has to work through selection alone, as
        // it would with a pad.
        var input = new ScriptedUIInput { pointerPresent = false };
        UISystem.Get(world).inputSource = input;
        string Open() => In(world, () => MainMenuManager.Live!.currentPanelName);
        void Key(UIKey key)
        {
            input.Key(key);
            // A key is followed by two frames, so its effect on selection or panel is in place
            // before the next check reads it.
            world.Step(Frame);
            world.Step(Frame);
        }

        // The first press selects the panel's main button; arrows walk the column; Enter presses.
        world.Step(Frame);
        Key(UIKey.Down);
        Assert.Equal("Play solo", UISystem.Get(world).currentSelectedGameObject?.name);
        Key(UIKey.Down);
        Assert.Equal("Host game", UISystem.Get(world).currentSelectedGameObject?.name);
        Key(UIKey.Enter);
        Assert.Equal(MainMenuLayout.HostPanel, Open());
        Key(UIKey.Escape);
        Assert.Equal(MainMenuManager.HomePanel, Open());

        // The pointer clicks a button where it is drawn.
        Engine.Rendering.Rect options = In(world, () => world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "Options" && b.gameObject.activeInHierarchy).rectTransform.screenRect);
        // From here the same menu is used by pointer, with the place taken from the button's drawn
        // rectangle, so a layout change does not break the test.
        input.pointerPresent = true;
        input.MoveTo(options.center.X, options.center.Y);
        world.Step(Frame);
        input.Press();
        // Press and release fall in separate frames, as in a real click; the panel is checked
        // after the release.
        world.Step(Frame);
        input.Release();
        world.Step(Frame);
        Assert.Equal(MainMenuLayout.OptionsPanel, Open());
    }
}
