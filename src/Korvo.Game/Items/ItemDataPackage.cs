using System;

namespace Korvo.Game.Items;

/// <summary>An item with a count, for starter kits and recipes.</summary>
[Serializable]
public sealed class ItemDataPackage
{
    public ItemData? item;
    public int Num = 1;
}
