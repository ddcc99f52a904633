/*
 * Turns a drop on open space into an inventory move, chosen by this area's Type and by where the
 * dragged object came from. DropFrom tries a filled equipment slot first, then an ordinary row; a
 * pairing without a branch, such as a grid row dropped back on its own grid, changes nothing.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The open space of the player's grid ("Inventory") or of the ground list ("Ground"): a drop there takes or drops the item.</summary>
public class DropItemArea : Behaviour, IDropHandler
{
    public GUIItemLoader? loader;
    public string Type = InventoryScreen.InventoryType;

    public void OnDrop(PointerEventData eventData) => DropFrom(eventData.pointerDrag);

    public void DropFrom(GameObject? dragged)
    {
        if (!dragged.IsAlive())
        {
            return;
        }

        if (dragged.GetComponent<GUIItemEquipped>() is { CurrentItemCollector: { } equipped } slot)
        {
            if (Type == InventoryScreen.InventoryType)
            {
                slot.DropBackToInventory();
            }
            else if (Type == InventoryScreen.GroundType)
            {
                slot.DropToGround();
            }

            // Returns even when neither Type matched, so a filled slot is not handled again as a
            // row.
            return;
        }

        if (InventoryScreen.RowOf(dragged) is not { HasItem: true } row)
        {
            return;
        }

        if (Type == InventoryScreen.InventoryType && row.Type == InventoryScreen.GroundType)
        {
            InventoryMoves.PickUp(row);
        }
        else if (Type == InventoryScreen.GroundType && row.Type == InventoryScreen.InventoryType)
        {
            // The whole stack goes: a row holding 12 drops 12, without asking for an amount.
            InventoryMoves.DropToGround(row.currentInventory, row.Item, row.Item!.Num);
        }
        else if (Type == InventoryScreen.GroundType && row.Type == InventoryScreen.StockType)
        {
            // A box's row is not moved here; the player only gets a notice.
            InventoryScreen.Notice(InventoryScreen.Word("TakeFirst"));
        }
    }
}
