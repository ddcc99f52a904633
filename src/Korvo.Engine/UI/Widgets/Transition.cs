namespace Korvo.Engine.UI;

public enum Transition
{
    None,

    /// <summary>Tints the target graphic with the colour block's colour for the state.</summary>
    ColorTint,
}
