using System;
using System.Collections;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Save;

namespace Korvo.Game.UI;

/// <summary>
/// The characters saved on the device, one row each, with a live 3D preview of the selected one (turned by
/// dragging, Q and E, or the pad's shoulders). Creates a character from a preset, changes a character's preset,
/// deletes one after asking, and makes the selected one the character to play. It holds no data of its own: the
/// characters come from the player save, the presets from the character manager.
/// </summary>
public class CharacterCreatorCanvas : Behaviour
{
    public const string IndexKey = "INDEX_CRE_CHAR";

    /// <summary>Degrees a second the preview turns while a turning key is held.</summary>
    public const float TurnSpeed = 120f;

    public CharacterBadge? CharacterBadgePrefab;
    public RectTransform? Canvas;

    [NonSerialized]
    public CharacterSaveData[]? Characters;

    public Vector2 scrollPosition;
    public int indexCharacter;
    public Transform? previewSpot;

    [NonSerialized]
    public GameObject? characterPreviewer;

    public CharacterSaveData characterLoaded;

    /// <summary>The character screen; the preview camera draws only while it is shown.</summary>
    public GameObject? Panel;

    /// <summary>The camera that looks at <see cref="previewSpot"/> from beside the list.</summary>
    public Camera? PreviewCamera;

    /// <summary>Says why the last create was refused (empty otherwise).</summary>
    public Text? Message;

    public string EnterWorldPanel = "EnterWorld";
    public string CreateCharacterPanel = "CreateCharacter";
    public string HomePanel = MainMenuManager.HomePanel;

    [NonSerialized]
    private Routine? _loading;

    protected override void Start()
    {
        Setup();
        RestartLoad();
    }

    protected override void Update()
    {
        bool shown = Panel == null || Panel.activeInHierarchy;
        if (PreviewCamera != null && PreviewCamera.enabled != (shown && characterPreviewer.IsAlive()))
        {
            PreviewCamera.enabled = shown && characterPreviewer.IsAlive();
        }

        if (!shown || !characterPreviewer.IsAlive() || (CurrentWorld.GetSystem<UISystem>()?.isTextInputActive ?? false))
        {
            return;
        }

        float turn = 0f;
        if (Input.GetKey(KeyCode.Q) || Input.GetKey(KeyCode.JoystickButton0 + (int)GamepadButton.LeftShoulder))
        {
            turn -= 1f;
        }

        if (Input.GetKey(KeyCode.E) || Input.GetKey(KeyCode.JoystickButton0 + (int)GamepadButton.RightShoulder))
        {
            turn += 1f;
        }

        if (turn != 0f)
        {
            Turn(turn * TurnSpeed * CurrentWorld.Time.unscaledDeltaTime);
        }
    }

    public void Setup()
    {
        ClearCanvas();
        indexCharacter = GamePreferences.Store.GetInt(IndexKey, 0);
    }

    public void ClearCanvas()
    {
        if (Canvas == null)
        {
            return;
        }

        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.transform.SetParent(null);
            Destroy(child);
        }
    }

    /// <summary>Loads the list again from the player save, redraws it and previews the selected character.</summary>
    public void RestartLoad()
    {
        StopRoutine(_loading);
        Characters = null;
        _loading = StartRoutine(LoadCharacters());
    }

    public IEnumerator LoadCharacters()
    {
        if (Korvo.playerSave is { } save && save.IsAlive())
        {
            Characters = save.LoadAllCharacters();
        }

        while (Characters == null)
        {
            yield return WaitForEndOfFrame.Instance;
            if (Korvo.playerSave is { } later && later.IsAlive())
            {
                Characters = later.LoadAllCharacters();
            }
        }

        DrawCharactersToCanvas();
        if (Characters.Length == 0)
        {
            RemovePreview();

            // A player in the middle of something else (the lobby of a game started from the command line) is
            // not taken away from it.
            if (MainMenuManager.Live is { } menu && (menu.currentPanel == null || menu.currentPanel.gameObject == menu.Home))
            {
                menu.OpenPanelByName(CreateCharacterPanel);
            }

            yield break;
        }

        indexCharacter = Math.Clamp(indexCharacter, 0, Characters.Length - 1);
        characterLoaded = Characters[indexCharacter];
        if (Korvo.characterManager is not { } characters || !characters.IsAlive())
        {
            yield break;
        }

        characters.SetupCharacter(characterLoaded);
        if (characters.CharacterSelected.IsAlive())
        {
            ShowPreview(characters.CharacterSelected);
        }
    }

    /// <summary>One row per loaded character, in stored order, with its preset's picture and its name.</summary>
    public void DrawCharactersToCanvas()
    {
        if (Canvas == null || CharacterBadgePrefab == null || Characters == null)
        {
            return;
        }

        ClearCanvas();
        RectTransform templateRect = CharacterBadgePrefab.GetComponent<RectTransform>()!;
        float h = templateRect.rect.height;
        CharacterPreset[] presets = Korvo.characterManager is { } manager && manager.IsAlive() ? manager.CharacterPresets : Array.Empty<CharacterPreset>();
        for (int i = 0; i < Characters.Length; i++)
        {
            CharacterSaveData record = Characters[i];
            CharacterBadge badge = Instantiate(CharacterBadgePrefab, Vector3.Zero, Quaternion.Identity);
            badge.gameObject.SetActive(true);
            RectTransform rect = badge.GetComponent<RectTransform>()!;
            rect.transform.SetParent(Canvas.transform, worldPositionStays: false);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(5f, -(h + 5f) * i);
            rect.transform.localScale = CharacterBadgePrefab.transform.localScale;
            badge.Index = i;
            badge.CharacterData = record;
            CharacterPreset? preset = record.CharacterIndex >= 0 && record.CharacterIndex < presets.Length ? presets[record.CharacterIndex] : null;
            if (badge.GUIImage != null)
            {
                badge.GUIImage.texture = preset?.Icon;
                badge.GUIImage.enabled = preset?.Icon != null;
            }

            if (badge.GUIName != null)
            {
                badge.GUIName.text = record.PlayerName;
            }

            if (badge.GUIType != null)
            {
                badge.GUIType.text = preset?.Name ?? string.Empty;
            }

            badge.Selected = i == indexCharacter;
            badge.CharacterCreatorS = this;
            badge.gameObject.name = record.PlayerName;
        }

        Canvas.SetSizeWithCurrentAnchors(1, (h + 5f) * Characters.Length);
    }

    /// <summary>Creates a character named after the field's text from the preset being created; says why when refused.</summary>
    public void CreateCharacter(InputField? textName)
    {
        if (Korvo.characterManager is not { } characters || !characters.IsAlive() || textName == null)
        {
            return;
        }

        string name = textName.text.Trim();
        if (!SaveNames.IsAllowed(name))
        {
            Say(name.Length == 0 ? Localisation.GetString("NameNeeded") : Localisation.GetString("NameRefused"));
            CurrentWorld.Log.Info($"Character name \"{name}\" refused");
            return;
        }

        if (characters.CreateCharacter(name))
        {
            Say(string.Empty);
            textName.SetTextWithoutNotify(string.Empty);

            // The new character is the last in the list: select it.
            indexCharacter = Korvo.playerSave is { } save && save.IsAlive() ? save.LoadAllCharacters().Length - 1 : 0;
            GamePreferences.Store.SetInt(IndexKey, indexCharacter);
            Setup();
            RestartLoad();
            MainMenuManager.Live?.OpenPanelByNameNoPreviousSave(HomePanel);
        }
        else
        {
            Say(Localisation.GetString("NameRefused"));
        }
    }

    /// <summary>Gives the previewed character preset <paramref name="index"/>.</summary>
    public void ChangeCharacter(int index)
    {
        if (Korvo.playerSave is not { } save || !save.IsAlive())
        {
            return;
        }

        ClearCanvas();
        characterLoaded.CharacterIndex = index;
        if (save.UpdateCharacter(characterLoaded))
        {
            CurrentWorld.Log.Info($"Character {characterLoaded.PlayerName} now preset {index}");
            RestartLoad();
        }
    }

    /// <summary>Makes <paramref name="record"/> the character to play and goes on to start a game.</summary>
    public void SelectCharacter(CharacterSaveData record)
    {
        if (Korvo.characterManager is { } characters && characters.IsAlive())
        {
            characters.SetupCharacter(record);
        }

        MainMenuManager.Live?.OpenPanelByName(EnterWorldPanel);
    }

    /// <summary>Previews row <paramref name="index"/> and remembers it as the selected one.</summary>
    public void PreviewCharacter(int index)
    {
        if (Characters != null && index >= 0 && index < Characters.Length)
        {
            CurrentWorld.Log.Info("Character preview: " + Characters[index].PlayerName);
        }

        indexCharacter = index;
        GamePreferences.Store.SetInt(IndexKey, index);
        RestartLoad();
    }

    /// <summary>Plays the previewed character.</summary>
    public void PlaySelected()
    {
        if (Characters is { Length: > 0 })
        {
            SelectCharacter(characterLoaded);
        }
    }

    /// <summary>Copies the chosen character into the game manager; nothing while no character has been chosen.</summary>
    public virtual void SetCharacter()
    {
        if (Korvo.characterManager is not { } characters || !characters.IsAlive() || string.IsNullOrEmpty(characters.SelectedCharacter.CharacterKey))
        {
            return;
        }

        characters.SetCharacter();
    }

    public void SelectCreateCharacter(int index)
    {
        if (Korvo.characterManager is { } characters && characters.IsAlive())
        {
            characters.SelectCreateCharacter(index);
        }

        Say(string.Empty);
    }

    public void RemoveCharacter(int index)
    {
        if (Korvo.characterManager is not { } characters || !characters.IsAlive() || Characters == null || index < 0 || index >= Characters.Length)
        {
            return;
        }

        characters.RemoveCharacter(Characters[index]);
        if (characters.SelectedCharacter.CharacterKey == Characters[index].CharacterKey)
        {
            characters.SelectedCharacter = default;
        }

        RestartLoad();
    }

    /// <summary>Asks before deleting the character of row <paramref name="index"/>.</summary>
    public void AskRemoveCharacter(int index)
    {
        if (Characters == null || index < 0 || index >= Characters.Length)
        {
            return;
        }

        string question = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localisation.GetString("DeleteCharacterQuestion"), Characters[index].PlayerName);
        if (Popup.Pop is { } pop)
        {
            pop.Asking(question, () => RemoveCharacter(index), null);
        }
        else
        {
            RemoveCharacter(index);
        }
    }

    public void AskRemoveSelected() => AskRemoveCharacter(indexCharacter);

    /// <summary>Turns the preview about its upright axis.</summary>
    public void Turn(float degrees)
    {
        if (characterPreviewer.IsAlive())
        {
            characterPreviewer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * characterPreviewer.transform.rotation;
        }
    }

    private void Say(string text)
    {
        if (Message != null)
        {
            Message.text = text;
        }
    }

    private void RemovePreview()
    {
        if (characterPreviewer.IsAlive())
        {
            DestroyImmediate(characterPreviewer);
        }

        characterPreviewer = null;
    }

    /// <summary>
    /// A copy of the preset's template standing at the preview spot, with everything that would move it, react,
    /// drop items or show a camera switched off; it shows its starter items.
    /// </summary>
    private void ShowPreview(GameObject template)
    {
        float turned = characterPreviewer.IsAlive() ? Angle(characterPreviewer.transform.rotation) - Angle(previewSpot?.rotation ?? Quaternion.Identity) : 0f;
        RemovePreview();
        Vector3 at = previewSpot?.position ?? Vector3.Zero;
        Quaternion facing = previewSpot?.rotation ?? Quaternion.Identity;
        GameObject preview = Instantiate(template, at, facing);
        preview.name = "Preview " + characterLoaded.PlayerName;
        Switch<CharacterMotor>(preview);
        Switch<CharacterSystem>(preview);
        Switch<CharacterAnimation>(preview);
        Switch<CharacterFootStep>(preview);
        Switch<ICharacterDriver>(preview);
        Switch<FPSController>(preview);
        Switch<CharacterItemDroper>(preview);
        Switch<CharacterLiving>(preview);
        Switch<PlayerView>(preview);
        foreach (Camera camera in preview.GetComponentsInChildren<Camera>(includeInactive: true))
        {
            camera.gameObject.SetActive(false);
        }

        foreach (Engine.Audio.AudioListener listener in preview.GetComponentsInChildren<Engine.Audio.AudioListener>(includeInactive: true))
        {
            listener.enabled = false;
        }

        preview.GetComponent<CharacterInventory>()?.SetupStarterItem();
        characterPreviewer = preview;
        Turn(turned);
    }

    private static float Angle(Quaternion rotation) => MathF.Atan2(2f * ((rotation.W * rotation.Y) + (rotation.X * rotation.Z)), 1f - (2f * ((rotation.Y * rotation.Y) + (rotation.X * rotation.X)))) * 180f / MathF.PI;

    private static void Switch<T>(GameObject preview) where T : class
    {
        foreach (T found in preview.GetComponents<T>())
        {
            if (found is Behaviour behaviour)
            {
                behaviour.enabled = false;
            }
        }
    }
}
