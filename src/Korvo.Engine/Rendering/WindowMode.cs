namespace Korvo.Engine.Rendering;

/// <summary>How the game's window sits on its monitor.</summary>
public enum WindowMode
{
    Windowed,
    Borderless,
    Fullscreen,
}
