using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Items;

namespace Korvo.Game.UI.Crafting;

/// <summary>One ingredient of the open recipe: "X n Ready" in <see cref="Ready"/> when the player has enough, else "X n" in <see cref="NotReady"/>.</summary>
public class GUIItemDataNeed : GUIItemData
{
    public Color Ready = Color.FromHex("#5CB85C");
    public Color NotReady = Color.FromHex("#D9534F");

    [System.NonSerialized]
    public CharacterInventory? Inventory;

    public int Need;

    protected override void Update()
    {
        if (!Item.IsAlive())
        {
            return;
        }

        Show(Item);
        if (!Inventory.IsAlive() || !Num.IsAlive())
        {
            return;
        }

        string need = Need.ToString(CultureInfo.InvariantCulture);
        bool enough = Inventory.GetItemTotal(Item) >= Need;
        Num.text = enough ? "X " + need + " Ready" : "X " + need;
        Num.color = enough ? Ready : NotReady;
    }
}
