using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>
/// When its panel opens, the first key or pad press selects <see cref="first"/>, so every menu can be driven
/// without a pointer; a selection left on a hidden panel is dropped.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    public Selectable? first;

    protected override void OnEnable()
    {
        if (world == null)
        {
            return;
        }
        UISystem ui = UISystem.Get(world);
        ui.firstSelectedGameObject = first?.gameObject;
        if (ui.currentSelectedGameObject is { } selected && !selected.transform.IsChildOf(transform))
        {
            ui.SetSelectedGameObject(null);
        }
    }
}
