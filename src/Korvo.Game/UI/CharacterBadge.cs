using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Save;

namespace Korvo.Game.UI;

/// <summary>One row of the character list: the preset's picture, the name and the preset's name.</summary>
public class CharacterBadge : Behaviour
{
    public Image? GUIImage;
    public Text? GUIName;
    public Text? GUIType;
    public CharacterSaveData CharacterData;
    public int Index;
    public CharacterCreatorCanvas? CharacterCreatorS;

    /// <summary>Shown on the row of the previewed character.</summary>
    public GameObject? SelectedMark;

    public bool Selected
    {
        get => SelectedMark != null && SelectedMark.activeSelf;
        set => SelectedMark?.SetActive(value);
    }

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Preview);

    public void Delete() => CharacterCreatorS?.AskRemoveCharacter(Index);

    /// <summary>Previews this row's character (the one a later "Play" plays).</summary>
    public void Preview() => CharacterCreatorS?.PreviewCharacter(Index);

    public void PlayThisCharacter()
    {
        if (!string.IsNullOrEmpty(CharacterData.PlayerName))
        {
            CharacterCreatorS?.SelectCharacter(CharacterData);
        }
    }
}
