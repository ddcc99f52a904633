/*
 * Lays out the character, preset, naming and level panels and wires them to the components that
 * fill and run them. Build makes one CharacterCreatorCanvas on the root and passes it to the
 * character list and the naming form, which give it their nodes and call it from their buttons.
 * The lists are created empty: the creator and the loader components receive a content rectangle
 * and a row or tile template. Moving between panels goes by name through the menu, using the
 * constants below. The 3D preview is a separate camera whose screen rectangle comes from the same
 * numbers as the frame drawn in the character panel, so the two must change together.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Save;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// The main menu's character and level screens: the character list beside a live 3D preview, the preset picker
/// (for a new character and for changing one), naming a new character, and the level list with each level's
/// picture, name and what kind of game it is.
/// </summary>
public static class SelectionScreens
{
    /// <summary>
    /// These constants name the panel nodes, and most are also handed out as the target to open.
    /// Using the constant in both places keeps the two strings equal.
    /// </summary>
    public const string CharactersPanel = "Characters";
    public const string CreateCharacterPanel = "CreateCharacter";
    public const string ChangeCharacterPanel = "ChangeCharacter";
    public const string NewCharacterPanel = "NewCharacter";
    public const string LevelsPanel = "Levels";

    /// <summary>Where the preview character stands: high above the island, out of the menu camera's sight.</summary>
    public static readonly Vector3 PreviewSpot = new(0f, 600f, 0f);

    // The preview's place on the 1280×720 screen, beside the character list.
    private const float PreviewX = 560f;
    /// <summary>
    /// Also the top of the character panel, which shares PreviewHeight, so the list and the preview
    /// line up. The preview ends at 560 + 640 = 1200 across and 212 + 448 = 660 down, leaving 80
    /// and 60 units of the screen free.
    /// </summary>
    private const float PreviewTop = 212f;
    private const float PreviewWidth = 640f;
    private const float PreviewHeight = 448f;

    /// <summary>
    /// Fits the 56-unit portrait of a character row with 4 units above and below it.
    /// </summary>
    private const float RowHeight = 64f;

    /// <summary>
    /// The text is looked up at the moment of the call, so a label built from it starts in the
    /// language current then.
    /// </summary>
    private static string T(string key) => Localisation.GetString(key);

    /// <summary>Builds the screens under the menu's root; returns their panels in the order they are added.</summary>
    public static PanelInstance[] Build(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        // Made before the panels because BuildCharacters and BuildNewCharacter both store
        // references in it and wire their buttons to it.
        CharacterCreatorCanvas creator = root.AddComponent<CharacterCreatorCanvas>();
        creator.EnterWorldPanel = MainMenuManager.HomePanel;
        creator.CreateCharacterPanel = CreateCharacterPanel;
        PanelInstance characters = BuildCharacters(root, ui, menu, creator);
        // The same builder makes both pickers; only the panel name, the title and the change flag
        // differ.
        PanelInstance create = BuildPresetPicker(root, ui, menu, CreateCharacterPanel, T("CreateCharacterTitle"), change: false);
        PanelInstance change = BuildPresetPicker(root, ui, menu, ChangeCharacterPanel, T("ChangePresetTitle"), change: true);
        PanelInstance name = BuildNewCharacter(root, ui, menu, creator);
        PanelInstance levels = BuildLevels(root, ui, menu);
        return [characters, create, change, name, levels];
    }

    private static PanelInstance BuildCharacters(GameObject root, MenuWidgets ui, MainMenuManager menu, CharacterCreatorCanvas creator)
    {
        GameObject panel = MenuWidgets.Node(root, CharactersPanel, 80f, PreviewTop, 460f, PreviewHeight);
        MenuWidgets.Card(panel);
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        MenuWidgets.Heading(panel, T("CharactersTitle"), 460f, 16f);

        GameObject viewport = MenuWidgets.Node(panel, "List", 20f, 84f, 420f, 216f);
        Image back = viewport.AddComponent<Image>();
        back.color = MenuStyle.Field;
        back.cornerRadius = MenuStyle.Radius;
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        // The height is 0 because there are no rows at build time. The width of 410 holds the
        // 400-unit rows inside the 420-unit viewport.
        contentRect.Place(MenuWidgets.TopLeft, new Vector2(0f, -5f), new Vector2(410f, 0f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();
        // This method adds no rows itself; the creator gets the content node to put them in and
        // the template to make them from.
        creator.Canvas = contentRect;
        creator.CharacterBadgePrefab = BadgeTemplate();
        creator.Panel = panel;

        Button play = ui.Button(panel, "Play character", T("PlayCharacter"), 20f, 312f, 420f, MenuStyle.ButtonHeight, ButtonKind.Primary, creator.PlaySelected);
        // The three small buttons share the width of the Play button: 134 units each with gaps of
        // 9 put them at 20, 163 and 306, and the last ends at 440, level with Play.
        ui.Button(panel, "New character", T("NewCharacter"), 20f, 366f, 134f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => menu.OpenPanelByName(CreateCharacterPanel));
        ui.Button(panel, "Change preset", T("ChangePreset"), 163f, 366f, 134f, MenuStyle.ButtonHeight, ButtonKind.Normal, () => menu.OpenPanelByName(ChangeCharacterPanel));
        ui.Button(panel, "Delete character", T("Delete"), 306f, 366f, 134f, MenuStyle.ButtonHeight, ButtonKind.Danger, creator.AskRemoveSelected);
        panel.AddComponent<CharactersBadgesRefresher>().characterCreator = creator;
        panel.AddComponent<PanelFocus>().first = play;

        // The preview: a frame the 3D view shows through, a surface to drag it round, and how to turn it.
        GameObject frame = MenuWidgets.Node(panel, "Preview", PreviewX - 80f, 0f, PreviewWidth, PreviewHeight);
        Image outline = frame.AddComponent<Image>();
        outline.color = new Color(0f, 0f, 0f, 0.01f);
        outline.cornerRadius = MenuStyle.Radius;
        outline.outlineColor = MenuStyle.CardBorder;
        frame.AddComponent<CharacterPreviewDrag>().creator = creator;
        MenuWidgets.LabelAt(frame, "Turn hint", T("TurnHint"), 0f, PreviewHeight - 34f, PreviewWidth, 28f, 15f, TextAnchor.MiddleCenter, MenuStyle.TextDim);

        // The stand and the camera are created on their own, not under the panel, so showing or
        // hiding the panel does not switch them. The creator holds the references through which
        // they are controlled.
        creator.previewSpot = PreviewStand();
        creator.PreviewCamera = PreviewCamera();
        return instance;
    }

    /// <summary>The row of the character list: the preset's portrait, the name, the preset and a mark when previewed.</summary>
    private static CharacterBadge BadgeTemplate()
    {
        GameObject row = GameObject.CreateTemplate("CharacterRow");
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(400f, RowHeight));
        // The caption is empty and no click action is passed, because one template serves for
        // every character and has none of its own.
        new MenuWidgets().MakeButton(row, string.Empty, ButtonKind.Normal, null);
        CharacterBadge badge = row.AddComponent<CharacterBadge>();
        GameObject picture = MenuWidgets.Node(row, "Portrait", 6f, 4f, 56f, 56f);
        badge.GUIImage = picture.AddComponent<Image>();
        badge.GUIImage.cornerRadius = 4f;
        // The portrait lies on top of the row's button; taking it out of pointer hits lets a click
        // on the picture reach the button.
        badge.GUIImage.raycastTarget = false;
        badge.GUIName = MenuWidgets.LabelAt(row, "Name", string.Empty, 74f, 6f, 230f, 30f, 20f, bold: true);
        badge.GUIType = MenuWidgets.LabelAt(row, "Preset", string.Empty, 74f, 34f, 230f, 24f, 15f, TextAnchor.MiddleLeft, MenuStyle.TextDim);
        GameObject mark = MenuWidgets.Node(row, "Selected", 300f, 20f, 90f, 24f);
        MenuWidgets.Label(mark, T("Selected"), 14f, TextAnchor.MiddleRight, MenuStyle.Accent, bold: true);
        // Hidden in the template so that a new row starts unmarked; SelectedMark is the handle for
        // showing it.
        mark.SetActive(false);
        badge.SelectedMark = mark;
        return badge;
    }

    private static Transform PreviewStand()
    {
        var spot = new GameObject("Character Preview Spot");
        spot.transform.position = PreviewSpot;
        // Turns the stand 25 degrees about the vertical axis, so the character is seen at a slight
        // angle and not square on.
        spot.transform.rotation = Quat.Euler(0f, -25f, 0f);
        return spot.transform;
    }

    /// <summary>A camera a few metres in front of the spot, drawing into the preview's frame over the menu's backdrop.</summary>
    private static Camera PreviewCamera()
    {
        var go = new GameObject("Character Preview Camera");
        Vector3 eye = PreviewSpot + new Vector3(0f, 1.1f, 3.1f);
        go.transform.position = eye;
        // LookRotation takes a direction, not a point, hence the subtraction of the eye. The eye
        // is at height 601.1 and the target at 600.9, so the camera looks very slightly down over
        // a distance of 3.1.
        go.transform.rotation = Quat.LookRotation(PreviewSpot + new Vector3(0f, 0.9f, 0f) - eye, Vector3.UnitY);
        Camera camera = go.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.nearClipPlane = 0.1f;
        // With the camera about 600 units up, a far plane of 50 also keeps anything near ground
        // level out of the preview.
        camera.farClipPlane = 50f;
        camera.depth = 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.FromHex("#1B232C");
        // The layout measures from the top but the camera rectangle from the bottom, so y is what
        // remains below the frame: (720 - 212 - 448) / 720 = 60 / 720, about 0.083. The other
        // values are plain fractions: x 0.4375, width 0.5, height about 0.622.
        camera.rect = new Rect(PreviewX / 1280f, (720f - PreviewTop - PreviewHeight) / 720f, PreviewWidth / 1280f, PreviewHeight / 720f);
        // Starts switched off, so nothing is drawn over the menu until the camera is enabled
        // through the creator's reference.
        camera.enabled = false;
        return camera;
    }

    private static PanelInstance BuildPresetPicker(GameObject root, MenuWidgets ui, MainMenuManager menu, string name, string title, bool change)
    {
        GameObject panel = MenuWidgets.Centered(root, name, 212f, 760f, 448f);
        MenuWidgets.Card(panel);
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        MenuWidgets.Heading(panel, title, 760f, 16f);
        GameObject viewport = MenuWidgets.Node(panel, "Presets", 20f, 84f, 720f, 230f);
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        // Starts at exactly the viewport's size, so there is nothing to scroll until the content
        // is made wider.
        contentRect.Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(720f, 230f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();
        // Tiles run sideways: four of 160 units take 640 of the 720 available, while a fifth makes
        // 800 and needs scrolling.
        scroll.horizontal = true;
        scroll.vertical = false;

        GUICharacterPresetLoader loader = panel.AddComponent<GUICharacterPresetLoader>();
        loader.Canvas = contentRect;
        loader.View = viewport.GetComponent<RectTransform>();
        loader.CharacterPresetPrefab = PresetTemplate();
        // This flag is what tells the loader whether a picked preset is for an existing character
        // or a new one.
        loader.ChangeCharacter = change;
        loader.ChangedPanel = CharactersPanel;
        loader.Description = MenuWidgets.LabelAt(panel, "Description", T("PresetHint"), 24f, 322f, 712f, 52f, MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        // Replaces the one-line hint with room for longer text, which must fit the box of 712 by
        // 52 above the Back button.
        loader.Description.horizontalOverflow = HorizontalWrapMode.Wrap;
        Button back = ui.Button(panel, "Back", T("Back"), 250f, 382f, 260f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.Back);
        // No tiles exist while the panel is being built, so Back is the control given the first
        // selection.
        panel.AddComponent<PanelFocus>().first = back;
        return instance;
    }

    /// <summary>A tile of the preset picker: portrait and name; pointing at it shows its description.</summary>
    private static GUICharacterPreset PresetTemplate()
    {
        GameObject tile = GameObject.CreateTemplate("PresetTile");
        tile.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(160f, 210f));
        new MenuWidgets().MakeButton(tile, string.Empty, ButtonKind.Normal, null);
        GUICharacterPreset preset = tile.AddComponent<GUICharacterPreset>();
        // The 136-unit portrait with 12 units on either side fills the tile's width of 160; the
        // name begins at 156, below the picture's end at 148.
        GameObject picture = MenuWidgets.Node(tile, "Portrait", 12f, 12f, 136f, 136f);
        preset.GUIImage = picture.AddComponent<Image>();
        preset.GUIImage.cornerRadius = 4f;
        preset.GUIImage.raycastTarget = false;
        preset.Name = MenuWidgets.LabelAt(tile, "Name", string.Empty, 0f, 156f, 160f, 40f, 20f, TextAnchor.MiddleCenter, bold: true);
        // The tile carries the name of the naming panel, as the template has no reference to the
        // menu.
        preset.NewCharacterPanel = NewCharacterPanel;
        return preset;
    }

    private static PanelInstance BuildNewCharacter(GameObject root, MenuWidgets ui, MainMenuManager menu, CharacterCreatorCanvas creator)
    {
        GameObject panel = MenuWidgets.Centered(root, NewCharacterPanel, 232f, 520f, 300f);
        MenuWidgets.Card(panel);
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        MenuWidgets.Heading(panel, T("NewCharacterTitle"), 520f, 16f);
        InputField field = MenuWidgets.Field(panel, "Character name", T("CharacterName"), T("PlayerNameHint"), 24f, 74f, 472f);
        // Typing stops at the limit used for player names, so the two lengths cannot drift apart.
        field.characterLimit = Korvo.Game.Network.PlayerNames.MaxLength;
        // Empty at first; the creator holds the label so that it can show a message about the name
        // beneath the field.
        creator.Message = MenuWidgets.LabelAt(panel, "Name message", string.Empty, 24f, 142f, 472f, 24f, 15f, TextAnchor.MiddleLeft, MenuStyle.Danger);
        // Submitting the field and pressing Create run the same call. The submitted text is
        // ignored because CreateCharacter takes the field itself.
        field.onSubmit.AddListener(_ => creator.CreateCharacter(field));
        ui.Button(panel, "Create", T("Create"), 24f, 178f, 472f, MenuStyle.ButtonHeight, ButtonKind.Primary, () => creator.CreateCharacter(field));
        ui.Button(panel, "Back", T("Back"), 24f, 232f, 472f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.Back);
        panel.AddComponent<PanelFocus>().first = field;
        return instance;
    }

    private static PanelInstance BuildLevels(GameObject root, MenuWidgets ui, MainMenuManager menu)
    {
        GameObject panel = MenuWidgets.Centered(root, LevelsPanel, 212f, 720f, 460f);
        MenuWidgets.Card(panel);
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        MenuWidgets.Heading(panel, T("LevelsTitle"), 720f, 16f);
        GameObject viewport = MenuWidgets.Node(panel, "List", 20f, 84f, 680f, 300f);
        viewport.AddComponent<RectMask2D>();
        GameObject content = viewport.CreateChild("Content");
        RectTransform contentRect = content.AddComponent<RectTransform>();
        // As in the character list, the height begins at 0 with no rows present; the 680-unit
        // width leaves 10 units beside the 670-unit rows.
        contentRect.Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(680f, 0f));
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.GetComponent<RectTransform>();
        GUILevelPresetsLoader loader = panel.AddComponent<GUILevelPresetsLoader>();
        loader.Canvas = contentRect;
        loader.LevelPrefab = LevelTemplate();
        Button back = ui.Button(panel, "Back", T("Back"), 230f, 398f, 260f, MenuStyle.ButtonHeight, ButtonKind.Normal, menu.Back);
        panel.AddComponent<PanelFocus>().first = back;
        return instance;
    }

    /// <summary>A row of the level list: the level's picture, its name, what kind of game it is and a mark when chosen.</summary>
    private static GUILevelPresetSelector LevelTemplate()
    {
        GameObject row = GameObject.CreateTemplate("LevelRow");
        // The row height of 92 is the 80-unit picture with 6 units above and below.
        row.AddComponent<RectTransform>().Place(MenuWidgets.TopLeft, Vector2.Zero, new Vector2(670f, 92f));
        new MenuWidgets().MakeButton(row, string.Empty, ButtonKind.Normal, null);
        GUILevelPresetSelector selector = row.AddComponent<GUILevelPresetSelector>();
        GameObject picture = MenuWidgets.Node(row, "Picture", 8f, 6f, 128f, 80f);
        selector.Icon = picture.AddComponent<Image>();
        selector.Icon.cornerRadius = 4f;
        selector.Icon.raycastTarget = false;
        // Ends at 150 + 400 = 550, just short of the mark at 560, so a long name has its own
        // space.
        selector.Name = MenuWidgets.LabelAt(row, "Name", string.Empty, 150f, 8f, 400f, 30f, 21f, bold: true);
        // Begins at 38, under the mark's lower edge at 32, and so can run on to 650 beneath it.
        // Wrapping keeps longer text within that width.
        selector.Detail = MenuWidgets.LabelAt(row, "Detail", string.Empty, 150f, 38f, 500f, 48f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        selector.Detail.horizontalOverflow = HorizontalWrapMode.Wrap;
        GameObject mark = MenuWidgets.Node(row, "Chosen", 560f, 8f, 100f, 24f);
        MenuWidgets.Label(mark, T("Chosen"), 14f, TextAnchor.MiddleRight, MenuStyle.Accent, bold: true);
        mark.SetActive(false);
        selector.SelectedMark = mark;
        return selector;
    }
}
