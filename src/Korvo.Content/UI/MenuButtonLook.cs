using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>
/// Shows a menu button's state beyond its tint: an amber outline and accent bar while it is pointed at or
/// selected with keys or a pad, a brighter caption, and a click sound when pressed.
/// </summary>
public sealed class MenuButtonLook : Behaviour
{
    public Button? button;
    public Image? background;
    public Text? caption;
    public GameObject? accentBar;
    public ButtonKind kind;
    public AudioSource? clickSource;
    public AudioClip? clickClip;

    /// <summary>Shows the caption in red (a key another action also uses, or none at all).</summary>
    public bool warning;

    protected override void Awake() => button?.onClick.AddListener(PlayClick);

    protected override void Update()
    {
        if (button == null || background == null)
        {
            return;
        }
        SelectionState state = button.currentSelectionState;
        bool focused = state is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed;
        background.outlineColor = focused ? (kind == ButtonKind.Primary ? MenuStyle.AccentBright : MenuStyle.Accent) : MenuStyle.CardBorder;
        background.outlineThickness = focused ? 2f : 1f;
        accentBar?.SetActive(focused && kind != ButtonKind.Primary);
        if (caption != null)
        {
            caption.color = kind switch
            {
                ButtonKind.Primary => state == SelectionState.Disabled ? MenuStyle.OnAccent.WithAlpha(0.5f) : MenuStyle.OnAccent,
                _ when state == SelectionState.Disabled => MenuStyle.TextDim.WithAlpha(0.6f),
                _ when warning => MenuStyle.Danger,
                _ when focused => kind == ButtonKind.Danger ? Color.FromHex("#FF8A85") : MenuStyle.AccentBright,
                _ => MenuStyle.Text,
            };
        }
    }

    private void PlayClick()
    {
        if (clickSource != null && clickClip != null)
        {
            clickSource.PlayOneShot(clickClip, 0.6f);
        }
    }
}
