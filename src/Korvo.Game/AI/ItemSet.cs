using Korvo.Game.Items;

namespace Korvo.Game.AI;

/// <summary>Items a shooter is given together, and the wait before the next set.</summary>
[System.Serializable]
public sealed class ItemSet
{
    public ItemData?[] Items = System.Array.Empty<ItemData?>();

    /// <summary>Give one random item of the set instead of all of them.</summary>
    public bool RandomEquipOne = true;

    /// <summary>Base wait before the following set, seconds.</summary>
    public float NextTime = 60f;
}
