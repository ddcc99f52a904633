namespace Korvo.Game.Items;

/// <summary>The heads-up display's second inventory, beside the player's own (the inventory screens give it).</summary>
public interface IStockScreen
{
    /// <summary>Shows <paramref name="inventory"/> as the second inventory; <paramref name="type"/> is "Stock" for a storage box.</summary>
    void OpenSecondInventory(CharacterInventory inventory, string type);

    void CloseSecondInventory();
}
