/*
 * Walks the main menu's character and level screens in a headless world, from a first start to a
 * chosen level. The store given to Menu decides where the walk begins: an empty one opens
 * character creation, one holding a character opens home. Press and Steps move the menu on by a
 * few frames, and Open reads which panel resulted. The character test is one long sequence in
 * which each stage relies on the characters and the selection left by the stage before.
 */
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Core;
using Korvo.Game.Save;
using Korvo.Game.UI;

using static Korvo.Content.Tests.Support.GameSession;

namespace Korvo.Content.Tests.Scenes;

/// <summary>The character and level screens of the shipped main menu, pressed through their buttons headless.</summary>
public class SelectionScreensTests
{
    private const float Frame = 1f / 60f;

    private static World Menu(MemoryPreferenceStore store)
    {
        var world = new World("menu", new ManualClock());
        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        Steps(world, 3);
        return world;
    }

    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Reads the live menu afresh on each call and throws if there is none.
    /// </summary>
    private static string Open(World world) => In(world, () => MainMenuManager.Live!.currentPanelName);

    /// <summary>
    /// The two frames before the search let buttons made or shown by the previous action settle, so
    /// that Single finds exactly one. The two after it let the press take effect before the caller
    /// asserts.
    /// </summary>
    private static void Press(World world, string name)
    {
        Steps(world, 2);
        In(world, () => world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy).Press());
        Steps(world, 2);
    }

    private static CharacterCreatorCanvas Creator(World world) => In(world, () => world.FindObjectOfType<CharacterCreatorCanvas>())!;

    /// <summary>
    /// Needs the preset list to be on screen already, as on a first start or after "New character".
    /// The outcome of the last press is left to the caller, because one caller expects the name to
    /// be refused.
    /// </summary>
    private static void Create(World world, int preset, string name)
    {
        Press(world, "Preset " + In(world, () => Korvo.Game.Korvo.characterManager!.CharacterPresets[preset].Name));
        Assert.Equal(SelectionScreens.NewCharacterPanel, Open(world));
        // Sets the field's text directly instead of typing it. The field must be the only active
        // one called "Character name".
        In(world, () => world.FindObjectsOfType<InputField>().Single(f => f.gameObject.name == "Character name" && f.gameObject.activeInHierarchy).text = name);
        Press(world, "Create");
    }

    [Fact]
    public void A_first_start_asks_for_a_character_and_characters_are_made_previewed_changed_and_deleted()
    {
        var store = new MemoryPreferenceStore();
        using World world = Menu(store);
        Assert.Equal(SelectionScreens.CreateCharacterPanel, Open(world));
        Assert.Null(Creator(world).characterPreviewer);

        // A name a record cannot carry is refused on screen; then Ana, then Bo from the third preset.
        Create(world, 0, "An_a");
        Assert.Equal(SelectionScreens.NewCharacterPanel, Open(world));
        // Compared with the localised string and not a literal, so the check holds in whichever
        // language the menu runs.
        Assert.Equal(In(world, () => Localisation.GetString("NameRefused")), Creator(world).Message!.text);
        // The refusal left the form open, so only the name is replaced before Create is pressed
        // again.
        In(world, () => world.FindObjectsOfType<InputField>().Single(f => f.gameObject.name == "Character name").text = "Ana");
        Press(world, "Create");
        Assert.Equal(MainMenuManager.HomePanel, Open(world));
        Assert.Equal("Ana", In(world, () => Korvo.Game.Korvo.gameManager!.UserName));

        Press(world, "Characters");
        Press(world, "New character");
        Create(world, 2, "Bo");
        Press(world, "Characters");
        Assert.Equal(SelectionScreens.CharactersPanel, Open(world));
        CharacterCreatorCanvas creator = Creator(world);
        // The list keeps the order of creation, and the character made last is the one loaded.
        Assert.Equal(new[] { "Ana", "Bo" }, creator.Characters!.Select(c => c.PlayerName));
        Assert.Equal("Bo", creator.characterLoaded.PlayerName);
        // Taken by preset index for the later check that presets 2 and 3 use differently named
        // prefabs; if they did not, changing from one to the other would prove little.
        string[] presets = In(world, () => Korvo.Game.Korvo.characterManager!.CharacterPresets.Select(p => p.CharacterPrefab!.gameObject.name).ToArray());
        Assert.StartsWith("Preview Bo", creator.characterPreviewer!.name, System.StringComparison.Ordinal);
        Assert.True(In(world, () => creator.PreviewCamera!.enabled));

        // Ana's row previews Ana; Bo's row, then Bo's preset changed to the fourth.
        In(world, () => creator.Canvas!.transform.Find("Ana")!.GetComponent<Button>()!.Press());
        // A row is found under the canvas by the character's name and pressed directly, so the
        // frames that Press would add have to be stepped here.
        Steps(world, 2);
        Assert.Equal("Ana", creator.characterLoaded.PlayerName);
        In(world, () => creator.Canvas!.transform.Find("Bo")!.GetComponent<Button>()!.Press());
        Steps(world, 2);
        // Held to prove that a change of preset puts a new preview object in place of this one.
        GameObject before = creator.characterPreviewer!;
        Press(world, "Change preset");
        Assert.Equal(SelectionScreens.ChangeCharacterPanel, Open(world));
        Press(world, "Preset " + In(world, () => Korvo.Game.Korvo.characterManager!.CharacterPresets[3].Name));
        Assert.Equal(SelectionScreens.CharactersPanel, Open(world));
        Assert.NotSame(before, creator.characterPreviewer);
        // Indices start at zero, so 3 is the fourth preset. Bo was created from index 2.
        Assert.Equal(3, creator.characterLoaded.CharacterIndex);
        Assert.Same(In(world, () => Korvo.Game.Korvo.characterManager!.CharacterPresets[3].CharacterPrefab!.gameObject), In(world, () => Korvo.Game.Korvo.characterManager!.CharacterSelected));
        Assert.NotEqual(presets[2], presets[3]);

        // The preview turns by keys and by dragging.
        float yaw0 = creator.characterPreviewer!.transform.eulerAngles.Y;
        In(world, () => creator.Turn(45f));
        // Compares to one decimal place, so tiny floating-point differences do not pass for a
        // turn.
        Assert.NotEqual(yaw0, creator.characterPreviewer.transform.eulerAngles.Y, 1);

        // Delete Ana, after saying yes.
        In(world, () => creator.Canvas!.transform.Find("Ana")!.GetComponent<Button>()!.Press());
        Steps(world, 2);
        Press(world, "Delete character");
        // Deletion waits for this confirmation; the checks that follow depend on it.
        Press(world, "Ok");
        Assert.Equal(new[] { "Bo" }, creator.Characters!.Select(c => c.PlayerName));
        // Counts the saved records as well as the list on screen, so a row that vanished while its
        // record stayed would fail.
        Assert.Equal(1, In(world, () => Korvo.Game.Korvo.playerSave!.LoadAllCharacters().Length));

        // Play this character: Bo goes to play, from home.
        Press(world, "Play character");
        Assert.Equal(MainMenuManager.HomePanel, Open(world));
        Assert.Equal("Bo", In(world, () => Korvo.Game.Korvo.gameManager!.UserName));
        // Warnings that contain "refused" are let through because the test itself submits a bad
        // name. Any other line at Warning level or above fails the run.
        Assert.DoesNotContain(world.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Text.Contains("refused", System.StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_list_shows_every_level_with_its_picture_and_kind_and_picks_one()
    {
        // Seeds one character so that the menu opens at home, where the Level button is.
        var store = new MemoryPreferenceStore();
        store.SetString(PlayerSave.CharactersKey, ",AB-1-2");
        store.SetString(PlayerSave.CharacterPrefix + "AB-1-2", "Ana");
        using World world = Menu(store);
        Assert.Equal(MainMenuManager.HomePanel, Open(world));
        Press(world, "Level");
        Assert.Equal(SelectionScreens.LevelsPanel, Open(world));
        GUILevelPresetSelector[] rows = In(world, () => world.FindObjectsOfType<GUILevelPresetSelector>().Where(r => r.gameObject.activeInHierarchy).ToArray());
        // This also fixes the order of the rows, which the index-based checks below rely on: 0 is
        // Marrowfen and 2 is Stonecross survival.
        Assert.Equal(new[] { "Marrowfen", "Stonecross", "Stonecross survival" }, rows.Select(r => r.Name!.text));
        Assert.All(rows, r => Assert.NotNull(r.Icon!.texture));
        Assert.Contains("saved", rows[2].Detail!.text, System.StringComparison.Ordinal);
        Assert.Contains("starts fresh", rows[0].Detail!.text, System.StringComparison.Ordinal);

        In(world, () => rows[2].GetComponent<Button>()!.Press());
        Steps(world, 2);
        Assert.Equal(MainMenuManager.HomePanel, Open(world));
        // The choice is kept as a scene name in the preference store, so it is read from there and
        // not from the menu.
        Assert.Equal(WorldScenes.StonecrossSurvival, store.GetString(MainMenuManager.StartSceneKey));
    }
}
