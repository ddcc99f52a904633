using System;
using System.Collections.Generic;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>A dropped backpack: a world item carrying a whole inventory as inventory text.</summary>
public class ItemBackpack : ItemData
{
    [NonSerialized]
    public List<ItemCollector> Items = new();

    public string SyncItemdata = string.Empty;

    public void SetDropItem(string itemdata) => SyncItemdata = itemdata ?? string.Empty;

    public override void Pickup(CharacterSystem character) => Hand(character, "PickupItemBackpackCallback");
}
