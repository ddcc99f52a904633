using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// One equipment slot of the screen: shows what the player's attachment point of its kind holds (for the hands
/// slot, the held item) and takes rows and other slots dropped on it.
/// </summary>
public class GUIItemEquipped : Behaviour, IDropHandler
{
    [System.NonSerialized]
    public ItemCollector? CurrentItemCollector;

    [System.NonSerialized]
    public ItemSticker? CurrentSticker;

    /// <summary>The tag of the attachment point (empty: the first point of the kind).</summary>
    public string Tag = string.Empty;

    public EquipType Type;

    [System.NonSerialized]
    public GUIItemCollector? guiItem;

    protected override void Awake() => guiItem = GetComponent<GUIItemCollector>();

    /// <summary>Takes the entry shown on the point: the held entry for the hands, else the entry equipped there.</summary>
    public void SetupCollector()
    {
        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        ItemCollector? entry = null;
        if (inventory != null && CurrentSticker.IsAlive())
        {
            entry = Type == EquipType.PrimaryUse
                ? inventory.Items.Find(e => e.InUse && e.Num > 0)
                : inventory.GetItemCollectorByEquipIndex(CurrentSticker.Index);
        }

        CurrentItemCollector = entry;
        if (guiItem.IsAlive())
        {
            guiItem.Item = entry;
            guiItem.currentInventory = inventory;
            guiItem.Type = InventoryScreen.InventoryType;
            guiItem.Show();
        }
    }

    public void Clear()
    {
        CurrentItemCollector = null;
        CurrentSticker = null;
        if (guiItem.IsAlive())
        {
            guiItem.Item = null;
            guiItem.Show();
        }
    }

    /// <summary>Takes the slot's entry off, back into the grid.</summary>
    public void DropBackToInventory()
    {
        if (CurrentItemCollector != null)
        {
            InventoryMoves.Unequip(InventoryScreen.PlayerInventory(), CurrentItemCollector);
        }
    }

    public void DropToGround()
    {
        if (CurrentItemCollector is { } entry)
        {
            InventoryMoves.DropToGround(InventoryScreen.PlayerInventory(), entry, entry.Num);
        }
    }

    public void OnDrop(PointerEventData eventData) => DropFrom(eventData.pointerDrag);

    /// <summary>What dropping <paramref name="dragged"/> here does (the pad's put-down comes here too).</summary>
    public void DropFrom(GameObject? dragged)
    {
        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        if (inventory == null || !dragged.IsAlive())
        {
            return;
        }

        if (dragged.GetComponent<GUIItemEquipped>() is { } other)
        {
            if (other == this)
            {
                return;
            }

            if (Type == EquipType.PrimaryUse)
            {
                InventoryMoves.Hold(inventory, other.CurrentItemCollector);
            }
            else if (other.Type == EquipType.PrimaryUse)
            {
                InventoryMoves.PutAway(inventory);
            }
            else if (other.CurrentItemCollector?.Item?.ItemEquip is { } kind && kind.IsAlive() && kind.itemType == Type)
            {
                inventory.SwapEquppedSticker(other.CurrentSticker, CurrentSticker);
            }
            else if (other.CurrentItemCollector?.Item is { } item)
            {
                InventoryScreen.Notice(InventoryScreen.Word("DoesNotFit", InventoryScreen.ItemName(item), InventoryScreen.Word(InventoryMoves.SlotKey(Type))));
            }

            return;
        }

        if (InventoryScreen.RowOf(dragged) is not { HasItem: true } row)
        {
            return;
        }

        if (row.Type == InventoryScreen.InventoryType)
        {
            InventoryMoves.EquipToSlot(inventory, row.Item, this);
        }
        else if (row.Type == InventoryScreen.GroundType)
        {
            InventoryMoves.PickUp(row);
        }
        else
        {
            InventoryScreen.Notice(InventoryScreen.Word("TakeFirst"));
        }
    }
}
