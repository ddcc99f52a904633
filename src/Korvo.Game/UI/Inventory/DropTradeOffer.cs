using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// A well of the trade screen between players. The player's offer takes carried rows (asking how many of a stack);
/// the carried grid takes offered rows back off the table. Rows from anywhere else stay where they are.
/// </summary>
public class DropTradeOffer : Behaviour, IDropHandler, IAmountTarget
{
    /// <summary>True for the player's offer; false for the carried grid beside it.</summary>
    public bool IsOffer;

    public void OnDrop(PointerEventData eventData)
    {
        if (InventoryScreen.RowOf(eventData.pointerDrag) is { } row)
        {
            DropFrom(row);
        }
    }

    public void DropFrom(GUIItemCollector row)
    {
        if (!row.HasItem || row.GetComponent<GUIItemEquipped>() != null)
        {
            return;
        }

        if (!IsOffer)
        {
            if (row.Type == PlayerTradeScreen.OfferType)
            {
                PlayerTradeScreen.Withdraw(row.Item!.ItemIndex);
            }

            return;
        }

        if (row.Type != InventoryScreen.InventoryType || row.currentInventory != InventoryScreen.PlayerInventory())
        {
            return;
        }

        if (row.Item!.Num > 1 && TooltipTrade.Instance is { } popup)
        {
            popup.StartTrade(row, this);
        }
        else
        {
            TakeAmount(row, 1);
        }
    }

    public bool AmountStillWanted => this.IsAlive() && gameObject.activeInHierarchy && InventoryScreen.PlayerInventory()?.PlayerTradeView != null;

    public string AmountHeading(GUIItemCollector row) =>
        InventoryScreen.Word("TradeOfferAmount", InventoryScreen.ItemName(row.Item?.Item), row.Item?.Num ?? 0);

    public void TakeAmount(GUIItemCollector row, int number)
    {
        if (row.Item is { } entry)
        {
            PlayerTradeScreen.Offer(entry, number < 2 ? 1 : number);
        }
    }
}
