using System;

namespace Korvo.Game.Items;

/// <summary>One ingredient of a recipe: a catalogue item and how many of it; an ingredient without an item is skipped.</summary>
[Serializable]
public sealed class ItemNeeded
{
    public ItemData? Item;
    public int Num = 1;
}
