using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>One row or slot of the inventory screens: shows one inventory entry (picture, count, name, equipped mark).</summary>
public class GUIItemCollector : Behaviour
{
    [System.NonSerialized]
    public ItemCollector? Item;

    public Image? Icon;

    /// <summary>Marks an entry that is equipped or in the hands.</summary>
    public Image? Equipe;

    public Text? Num;
    public Text? Name;

    /// <summary>The row redraws itself every physics step (slots and shortcut buttons, whose entry changes under them).</summary>
    public bool UpdateEnabled;

    [System.NonSerialized]
    public CharacterInventory? currentInventory;

    /// <summary>"Inventory", "Ground", "Stock" or "Shop": where the entry lives.</summary>
    public string Type = string.Empty;

    /// <summary>The row's background, tinted while its entry is the held item.</summary>
    public Image? Frame;

    public Color FrameColor = new(0.06f, 0.08f, 0.1f, 0.85f);
    public Color HeldColor = new(0.95f, 0.66f, 0.23f, 0.55f);

    /// <summary>True when the row shows a real entry.</summary>
    public bool HasItem => Item is { Item: not null } entry && entry.Num > 0 && entry.ItemIndex >= 0;

    protected override void FixedUpdate()
    {
        if (UpdateEnabled)
        {
            Show();
        }
    }

    /// <summary>Draws the entry, or an empty row.</summary>
    public void Show()
    {
        bool has = HasItem;
        ItemCollector? entry = has ? Item : null;
        if (Icon.IsAlive())
        {
            Icon.enabled = has;
            Icon.texture = entry?.Item?.ImageSprite;
        }

        if (Num.IsAlive())
        {
            Num.enabled = has;
            Num.text = entry is { Item: { } item } && (item.Stack || entry.Num > 1) ? entry.Num.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        if (Name.IsAlive())
        {
            Name.enabled = has;
            Name.text = entry?.Item is { } shown ? (Type == InventoryScreen.GroundType ? shown.ItemName : InventoryScreen.ItemName(shown)) : string.Empty;
        }

        if (Equipe.IsAlive())
        {
            Equipe.enabled = entry != null && (entry.EquipIndex != -1 || entry.InUse);
        }

        if (Frame.IsAlive())
        {
            Frame.color = entry is { InUse: true } ? HeldColor : FrameColor;
        }
    }
}
