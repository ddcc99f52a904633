using System.Collections.Generic;

namespace Korvo.Game.Items;

/// <summary>
/// What reading an inventory text gave: the entries, or a refusal with its reason. A refused text gives no
/// entries at all, so a damaged text never half-applies.
/// </summary>
public sealed class InventoryTextReading
{
    internal InventoryTextReading(IReadOnlyList<InventoryTextEntry> entries, string? refusal)
    {
        Entries = entries;
        Refusal = refusal;
    }

    public IReadOnlyList<InventoryTextEntry> Entries { get; }

    /// <summary>Why the text was refused; null when it was accepted.</summary>
    public string? Refusal { get; }

    public bool Accepted => Refusal == null;
}
