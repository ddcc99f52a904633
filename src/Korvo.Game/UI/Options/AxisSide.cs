namespace Korvo.Game.UI.Options;

/// <summary>For a move action: which end of its axis the key drives (none for a plain button).</summary>
public enum AxisSide
{
    None,
    Positive,
    Negative,
}
