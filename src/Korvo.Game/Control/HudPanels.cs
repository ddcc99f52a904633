using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Control;

/// <summary>The heads-up display's named panels, as the controls and the player manager use them; nothing without a display.</summary>
internal static class HudPanels
{
    public static void Toggle(string name) => Hud()?.SendMessage("TogglePanelByName", name);

    public static void Open(string name) => Hud()?.SendMessage("OpenPanelByName", name);

    public static void Close(string name) => Hud()?.SendMessage("ClosePanelByName", name);

    public static bool IsOpen(string name) => Hud() is { } hud && FindActive(hud.transform, name);

    private static GameObject? Hud() => Korvo.Hud is { } hud && hud.Exists() ? hud.gameObject : null;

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
