using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>Opens and closes the storage screen on a box: the player's grid beside the box's.</summary>
public class NPCDialogManager : Behaviour
{
    public GUIPlayerItemLoader? PlayerItemLoader;
    public GUIIStockItemLoader? SecondItemLoader;
    public PlayerHUDCanvas? HUD;

    /// <summary>The display's panel that holds the storage screen.</summary>
    public string StockPanel = "InventoryStock";

    public void OpenStock(IItemStocker? stock)
    {
        if (stock?.inventory is not { } inventory || !inventory.IsAlive())
        {
            return;
        }

        SecondItemLoader?.OpenInventory(inventory, InventoryScreen.StockType);
        (HUD.IsAlive() ? HUD : Korvo.Hud)?.OpenPanelByName(StockPanel);
    }

    public void CloseStock() => (HUD.IsAlive() ? HUD : Korvo.Hud)?.ClosePanelByName(StockPanel);
}
