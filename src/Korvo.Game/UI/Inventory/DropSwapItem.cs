using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>A row as a drop target: rows of the same inventory change places; rows from elsewhere are taken, dropped or traded.</summary>
public class DropSwapItem : Behaviour, IDropHandler
{
    [System.NonSerialized]
    public GUIItemCollector? GUIItem;

    protected override void Awake() => GUIItem = GetComponent<GUIItemCollector>();

    public void OnDrop(PointerEventData eventData) => DropFrom(eventData.pointerDrag);

    public void DropFrom(GameObject? dragged)
    {
        if (!GUIItem.IsAlive() || !dragged.IsAlive() || dragged == gameObject)
        {
            return;
        }

        if (dragged.GetComponent<GUIItemEquipped>() is { } slot)
        {
            if (GUIItem.Type == InventoryScreen.InventoryType && GUIItem.HasItem && slot.CurrentItemCollector != null)
            {
                if (!(GUIItem.Item!.Item?.ItemEquip is { } kind && kind.IsAlive() && kind.itemType == slot.Type
                    && InventoryMoves.EquipToSlot(GUIItem.currentInventory, GUIItem.Item, slot)))
                {
                    slot.DropBackToInventory();
                }
            }

            return;
        }

        if (InventoryScreen.RowOf(dragged) is not { HasItem: true } row || row.Type == InventoryScreen.ShopType)
        {
            return;
        }

        // On the trade screen between players a row dropped on a row counts as dropped on the well it sits in.
        if (GetComponentInParent<DropTradeOffer>() is { } table)
        {
            table.DropFrom(row);
            return;
        }

        if (row.Type is PlayerTradeScreen.OfferType or PlayerTradeScreen.PartnerOfferType)
        {
            return;
        }

        if (row.Type == InventoryScreen.GroundType)
        {
            if (GUIItem.Type == InventoryScreen.InventoryType)
            {
                InventoryMoves.PickUp(row);
            }

            return;
        }

        if (GUIItem.Type == InventoryScreen.GroundType)
        {
            if (row.Type == InventoryScreen.InventoryType)
            {
                InventoryMoves.DropToGround(row.currentInventory, row.Item, row.Item!.Num);
            }

            return;
        }

        if (row.currentInventory == GUIItem.currentInventory && InventoryMoves.Owner(row.currentInventory) != null)
        {
            if (GUIItem.HasItem)
            {
                row.currentInventory!.SwarpCollector(GUIItem.Item, row.Item);
            }

            return;
        }

        // A row from another inventory moves as a trade, by count, through the server: overwriting this row in
        // place would destroy what it held and copy the dragged item without taking it from where it came.
        if (GetComponentInParent<DropStockArea>() is { } area)
        {
            area.DropFrom(row);
        }
    }
}
