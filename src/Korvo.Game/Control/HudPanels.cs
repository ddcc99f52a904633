using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.UI;

namespace Korvo.Game.Control;

/// <summary>
/// The heads-up display's named panels, as the controls, the player manager and the round use them; nothing
/// without a display. Opening, closing and toggling go as the display's named messages, so a display that adds to
/// them (one that records what it opened) is heard. A panel is open when the display's page of that name is, or,
/// for a display whose pages are plain children, when its child of that name is active.
/// </summary>
internal static class HudPanels
{
    public static void Toggle(string name) => Hud()?.SendMessage(nameof(PanelsManager.TogglePanelByName), name);

    public static void Open(string name) => Hud()?.SendMessage(nameof(PanelsManager.OpenPanelByName), name);

    public static void Close(string name) => Hud()?.SendMessage(nameof(PanelsManager.ClosePanelByName), name);

    public static bool IsOpen(string name) => Hud() is { } hud && (hud.IsPanelOpened(name) || FindActive(hud.transform, name));

    /// <summary>Whether a panel that frees the pointer (any but those marked to keep play going) is open.</summary>
    public static bool IsBlockingPanelOpen() => Hud() is { } hud && hud.IsBlockingPanelOpen();

    private static PlayerHUDCanvas? Hud() => Korvo.Hud is { } hud && hud.Exists() ? hud : null;

    private static bool FindActive(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            if ((child.gameObject.name == name && child.gameObject.activeSelf) || FindActive(child, name))
            {
                return true;
            }
        }

        return false;
    }
}
