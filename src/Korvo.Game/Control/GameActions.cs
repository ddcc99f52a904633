namespace Korvo.Game.Control;

/// <summary>The names of the play actions in the input bindings table.</summary>
public static class GameActions
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Fire = "Fire1";
    public const string Aim = "Fire2";
    public const string Crouch = "Crouch";
    public const string Use = "Use";
    public const string Sprint = "Sprint";
    public const string Reload = "Reload";
    public const string View = "View";
    public const string SideView = "SideView";
    public const string Inventory = "Inventory";
    public const string Craft = "Craft";
    public const string Map = "Map";
    public const string Scoreboard = "Scoreboard";
    public const string Menu = "Menu";
    public const string Trade = "Trade";
    public const string NextItem = "NextItem";
    public const string PreviousItem = "PreviousItem";

    /// <summary>The action that holds the item of shortcut slot <paramref name="slot"/> (0–4): "Slot1" … "Slot5".</summary>
    public static string Slot(int slot) => "Slot" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
