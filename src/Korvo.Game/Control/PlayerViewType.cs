namespace Korvo.Game.Control;

/// <summary>The camera view of a player character.</summary>
public enum PlayerViewType
{
    FirstVeiw = 0,
    ThirdView = 1,
    FreeView = 2,
    None = 3,
}
