using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The list that shows another inventory (a box or a trade partner), as the display uses it.</summary>
public interface IStockItemLoader
{
    void OpenInventory(CharacterInventory inventory, string type);
}
