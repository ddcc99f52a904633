namespace Korvo.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Follows game time (stops while the game is paused).</summary>
    Normal,

    /// <summary>Follows real time (menus that animate while the game is paused).</summary>
    UnscaledTime,
}
