namespace Korvo.Game.UI.Options;

/// <summary>What became of a key offered while an action waits for one.</summary>
public enum RebindResult
{
    /// <summary>Nobody waits for a key, or the key does not fit the slot (a pad button for a key, say): still waiting.</summary>
    Ignored,

    /// <summary>The key is the action's now.</summary>
    Assigned,

    /// <summary>Another action's only key: the player is asked before it is taken (that action would be left unbound).</summary>
    NeedsConfirmation,

    /// <summary>Escape (or the pad's Start): the binding stays as it was.</summary>
    Cancelled,
}
