using Korvo.Engine.Core;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>
/// Writes the main menu's screen to the log whenever it changes — "Menu: panel Host", "Menu: exit confirmation" —
/// so a player's log shows the path taken through the menu, and scripted runs of the program can follow it.
/// </summary>
public sealed class MenuReport : Behaviour
{
    public MainMenuManager? menu;

    private string _reported = string.Empty;

    protected override void LateUpdate()
    {
        if (!menu.IsAlive())
        {
            return;
        }

        string line = menu.ExitMenu.IsAlive() && menu.ExitMenu.activeInHierarchy
            ? "Menu: exit confirmation"
            : "Menu: panel " + (menu.currentPanelName.Length > 0 ? menu.currentPanelName : "none");
        if (line != _reported)
        {
            _reported = line;
            CurrentWorld.Log.Info(line);
        }
    }
}
