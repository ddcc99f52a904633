using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>One tile of the preset picker: picture, name and description of a character preset.</summary>
public class GUICharacterPreset : Behaviour, IPointerEnterHandler, ISelectHandler
{
    public Image? GUIImage;
    public Text? Name;
    public string Description = string.Empty;
    public int Index;
    public bool changeCharacter;

    /// <summary>The picker that made this tile (its description line shows the hovered tile's).</summary>
    public GUICharacterPresetLoader? Loader;

    /// <summary>The screen a change goes back to; "Home" unless the scene says otherwise.</summary>
    public string ChangedPanel = MainMenuManager.HomePanel;

    public string NewCharacterPanel = "NewCharacter";

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Select);

    public void Select()
    {
        CharacterCreatorCanvas? creator = FindObjectOfType<CharacterCreatorCanvas>();
        MainMenuManager? menu = MainMenuManager.Live;
        if (changeCharacter)
        {
            creator?.ChangeCharacter(Index);

            // Back from there goes where it went before the picker, not to the picker again.
            menu?.OpenPanelByNameNoPreviousSave(ChangedPanel);
        }
        else
        {
            menu?.OpenPanelByName(NewCharacterPanel);
            creator?.SelectCreateCharacter(Index);
        }
    }

    public void Hover()
    {
        if (Loader != null && Loader.Description != null)
        {
            Loader.Description.text = Description;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Hover();

    /// <summary>Moving onto the tile with the keyboard or a pad shows its description as the pointer does.</summary>
    public void OnSelect(BaseEventData eventData) => Hover();
}
