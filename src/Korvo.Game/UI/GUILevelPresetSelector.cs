using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.UI;

/// <summary>One row of the level list; pressing it picks the level for the next game and goes back.</summary>
public class GUILevelPresetSelector : Behaviour
{
    public LevelPreset? Level;
    public Image? Icon;
    public Text? Name;
    public Text? Detail;

    /// <summary>Shown on the row of the level the next game starts.</summary>
    public GameObject? SelectedMark;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Select);

    protected override void Start() => Show();

    protected override void Update() => SelectedMark?.SetActive(Level != null && MainMenuManager.Live is { } menu && menu.SceneStart == Level.SceneName);

    /// <summary>Fills the row's widgets from its level.</summary>
    public void Show()
    {
        if (Level == null)
        {
            return;
        }

        if (Icon != null && Level.Icon != null)
        {
            Icon.texture = Level.Icon;
        }

        if (Name != null)
        {
            Name.text = Level.LevelName;
        }

        if (Detail != null)
        {
            Detail.text = Level.Detail;
        }
    }

    public void Select()
    {
        if (MainMenuManager.Live is not { } menu || Level == null)
        {
            return;
        }

        menu.LevelSelected(Level.SceneName);
        menu.OpenPreviousPanel();
    }
}
