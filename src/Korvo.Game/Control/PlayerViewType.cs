namespace Korvo.Game.Control;

/// <summary>The camera views a character can be seen in.</summary>
public enum PlayerViewType
{
    FirstVeiw = 0,
    ThirdView = 1,
    FreeView = 2,
    None = 3,
}
