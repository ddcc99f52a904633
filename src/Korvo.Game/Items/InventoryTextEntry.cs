namespace Korvo.Game.Items;

/// <summary>One well-formed element of an inventory text: identifier, count, tag and shortcut slot.</summary>
public readonly record struct InventoryTextEntry(string ItemID, int Num, int NumTag, int Shortcut);
