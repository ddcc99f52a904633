namespace Korvo.Game.UI.Options;

/// <summary>
/// One action the player can move to another key: its preference name, its caption's localisation key, the
/// bindings-table name it lives under and, for movement, the end of the axis.
/// </summary>
public sealed record RebindableAction(string name, string labelKey, string binding, AxisSide side = AxisSide.None, bool rebindable = true)
{
    /// <summary>Movement runs on the sticks, so only its keys are moved; the others also have a pad button.</summary>
    public bool hasPadSlot => side == AxisSide.None;
}
