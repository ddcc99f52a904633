using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>Outlines a slider's track in amber while it is pointed at or selected with keys or a pad.</summary>
public sealed class SliderLook : Behaviour
{
    public Slider? slider;
    public Image? track;

    protected override void Update()
    {
        if (slider == null || track == null)
        {
            return;
        }
        bool focused = slider.currentSelectionState is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed;
        track.outlineColor = focused ? MenuStyle.Accent : MenuStyle.CardBorder;
        track.outlineThickness = focused ? 2f : 1f;
    }
}
