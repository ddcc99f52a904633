namespace Korvo.Engine.UI;

/// <summary>
/// The keys the interface reacts to. A device layer reports them when pressed (and again on key repeat);
/// a gamepad reports its d-pad as the arrows, its confirm button as <see cref="Enter"/> and its back button as
/// <see cref="Escape"/>. Letters are only needed for the editing shortcuts (Ctrl+A/C/V/X).
/// </summary>
public enum UIKey
{
    None,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Enter,
    Escape,
    Backspace,
    Delete,
    Home,
    End,
    A,
    C,
    V,
    X,
}
