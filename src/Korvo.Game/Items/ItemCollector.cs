namespace Korvo.Game.Items;

/// <summary>One inventory entry: a catalogue template with a count, a tag, a shortcut slot and where it is shown.</summary>
public sealed class ItemCollector
{
    public ItemData? Item;
    public int Num;
    public int NumTag = -1;
    public bool Active;
    public int Shortcut = -1;
    public int EquipIndex = -1;
    public int EquipMod = -1;
    public bool InUse;
    public int InventoryIndex;
    public int ItemIndex;

    public void Clear()
    {
        Item = null;
        InUse = false;
        NumTag = -1;
        Shortcut = -1;
        EquipIndex = -1;
        InventoryIndex = -1;
        ItemIndex = -1;
    }
}
