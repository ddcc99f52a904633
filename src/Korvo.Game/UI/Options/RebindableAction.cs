namespace Korvo.Game.UI.Options;

/// <summary>
/// One action the player can move to another key: its preference name, its caption's localisation key, the
/// bindings-table name it lives under and, for movement, the end of the axis. An action whose key is optional
/// (the next and previous held item, which the mouse wheel also does) is not flagged when it has none.
/// </summary>
public sealed record RebindableAction(string name, string labelKey, string binding, AxisSide side = AxisSide.None, bool rebindable = true,
    string? fixedPadKey = null, bool keyOptional = false)
{
    /// <summary>
    /// Movement runs on the left stick and fire and aim on the triggers (<see cref="fixedPadKey"/> names them), so
    /// only their keys are moved; the others also have a pad button.
    /// </summary>
    public bool hasPadSlot => side == AxisSide.None && fixedPadKey is null;

    /// <summary>The localisation key of what drives the action on a pad when it has no button to move.</summary>
    public string padCaptionKey => fixedPadKey ?? "LeftStick";
}
