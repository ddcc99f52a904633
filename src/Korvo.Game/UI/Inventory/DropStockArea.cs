using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// One side of the storage screen: the player's grid ("Inventory") or the box's ("Stock"). A row dropped here from
/// the other side asks how many (the trade pop-up), then moves that many through the box's trade commands.
/// </summary>
public class DropStockArea : Behaviour, IDropHandler, IAmountTarget
{
    [System.NonSerialized]
    public CharacterInventory? inventory;

    public GUIItemLoader? loader;
    public bool IsMine;
    public string Type = InventoryScreen.StockType;

    [System.NonSerialized]
    public GUIItemCollector? itemDrop;

    /// <summary>An item template the scene may show as the currency; not read.</summary>
    public ItemData? Currency;

    public void OnDrop(PointerEventData eventData)
    {
        if (InventoryScreen.RowOf(eventData.pointerDrag) is { } row)
        {
            DropFrom(row);
        }
    }

    /// <summary>Starts a trade of the row onto this side (when it comes from the other inventory).</summary>
    public void DropFrom(GUIItemCollector row)
    {
        if (!row.HasItem || row.GetComponent<GUIItemEquipped>() != null)
        {
            return;
        }

        itemDrop = row;
        if (loader.IsAlive())
        {
            inventory = loader.currentInventory;
        }

        if (!inventory.IsAlive() || row.currentInventory == inventory)
        {
            return;
        }

        if (TooltipTrade.Instance is { } popup)
        {
            popup.StartTrade(row, this);
        }
        else
        {
            Trade(row.Item!.Num);
        }
    }

    public bool AmountStillWanted => this.IsAlive() && gameObject.activeInHierarchy;

    public string AmountHeading(GUIItemCollector row) =>
        InventoryScreen.Word(Type == InventoryScreen.StockType ? "TradeInto" : "TradeOutOf", InventoryScreen.ItemName(row.Item?.Item), row.Item?.Num ?? 0);

    public void TakeAmount(GUIItemCollector row, int number)
    {
        itemDrop = row;
        Trade(number);
    }

    /// <summary>Moves <paramref name="number"/> (at least 1, at most what the row holds) of the dropped row onto this side.</summary>
    public void Trade(int number)
    {
        int n = number < 2 ? 1 : number;
        GUIItemCollector? row = itemDrop;
        if (row?.Item is not { Item: { } item } entry || !inventory.IsAlive() || row.currentInventory == inventory)
        {
            return;
        }

        CharacterInventory? from = row.currentInventory;
        n = System.Math.Min(n, entry.Num);
        if (InventoryMoves.Owner(from) != null)
        {
            // The player gives: into the box, through the player's trade link.
            if (Type != InventoryScreen.StockType)
            {
                return;
            }

            if (!Linked(from!, inventory))
            {
                InventoryScreen.Notice(InventoryScreen.Word("BoxClosed"));
                return;
            }

            if (!inventory.AddItemTest(entry, n))
            {
                InventoryScreen.Notice(InventoryScreen.Word("BoxFull"));
                return;
            }

            if (entry.InUse || entry.EquipIndex != -1)
            {
                InventoryMoves.Unequip(from, entry);
            }

            CurrentWorld.Log.Debug("Move to Stock " + inventory.gameObject.name);
            from!.AddItemByCollectorSync(entry, n, -1);
            from.RemoveItemByCollector(entry, n);
            return;
        }

        // The player takes from the box.
        if (!Linked(inventory, from))
        {
            InventoryScreen.Notice(InventoryScreen.Word("BoxClosed"));
            return;
        }

        if (!from!.Items.Contains(entry))
        {
            InventoryScreen.Notice(InventoryScreen.Word("BoxItemGone", InventoryScreen.ItemName(item)));
            return;
        }

        if (!inventory.AddItemTest(entry, n))
        {
            InventoryScreen.Notice(InventoryScreen.Word("InventoryFull"));
            CurrentWorld.Log.Info("Inventory is full");
            return;
        }

        // Taken by item rather than by place in the box: another user taking at the same time shifts the places.
        inventory.AddItemByCollector(entry, n, -1);
        inventory.CmdTakeItemSync(item.ItemID, n);
    }

    /// <summary>Whether the player's inventory is linked to the box for trading (the box is still open).</summary>
    private static bool Linked(CharacterInventory player, CharacterInventory? box) =>
        box.IsAlive() && player.PeerTrade == box && InventoryMoves.Owner(player) != null;
}
