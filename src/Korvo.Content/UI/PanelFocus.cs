using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>
/// While its panel is open, the first key or pad press selects <see cref="first"/>, so every menu can be driven
/// without a pointer; a selection left on a hidden panel is dropped. The panel opened last wins, and when it
/// closes (a popup over a panel) the one below gets the first selection back.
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
        List<PanelFocus> open = Open(world);
        open.Remove(this);
        open.Add(this);
        UISystem ui = UISystem.Get(world);
        ui.firstSelectedGameObject = first?.gameObject;
        if (ui.currentSelectedGameObject is { } selected && !selected.transform.IsChildOf(transform))
        {
            ui.SetSelectedGameObject(null);
        }
    }

    protected override void OnDisable()
    {
        if (world == null)
        {
            return;
        }
        List<PanelFocus> open = Open(world);
        open.Remove(this);
        open.RemoveAll(p => !p.IsAlive() || !p.isActiveAndEnabled);
        if (world.GetSystem<UISystem>() is { } ui)
        {
            ui.firstSelectedGameObject = open.Count > 0 ? open[^1].first?.gameObject : null;
        }
    }

    private static List<PanelFocus> Open(World world) => world.Services.GetOrCreate(static () => new OpenPanels()).panels;

    private sealed class OpenPanels
    {
        public readonly List<PanelFocus> panels = new();
    }
}
