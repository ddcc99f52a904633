/*
 * Polls the input field every frame and restyles the background's outline to match, doing nothing
 * until both references are set.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>Outlines a text field in amber while it is selected or being typed in.</summary>
public sealed class FieldLook : Behaviour
{
    public InputField? field;
    public Image? background;

    protected override void Update()
    {
        if (field == null || background == null)
        {
            return;
        }
        SelectionState state = field.currentSelectionState;
        // Highlighted counts here too, giving the faint, thin amber outline; only real typing
        // focus gets the full colour and double thickness.
        bool focused = field.isFocused || state is SelectionState.Selected or SelectionState.Highlighted;
        background.outlineColor = field.isFocused ? MenuStyle.Accent : focused ? MenuStyle.Accent.WithAlpha(0.6f) : MenuStyle.CardBorder;
        background.outlineThickness = field.isFocused ? 2f : 1f;
    }
}
