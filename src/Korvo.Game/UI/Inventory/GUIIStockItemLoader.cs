using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The grid of another inventory (a storage box): shown from <see cref="OpenInventory"/> until the box closes or goes.</summary>
public class GUIIStockItemLoader : GUIItemLoader, IStockItemLoader
{
    [System.NonSerialized]
    public DropStockArea? dropArea;

    private bool _opened;

    protected override void Awake() => dropArea = GetComponent<DropStockArea>();

    public void OpenInventory(CharacterInventory inventory, string type)
    {
        currentInventory = inventory;
        Type = type;
        _opened = inventory.IsAlive();
        if (dropArea.IsAlive())
        {
            dropArea.inventory = inventory;
        }

        UpdateGUIInventory();
    }

    public override void UpdateFunction()
    {
        // A box that was emptied and removed while open (another player took the last item) closes its screen.
        if (_opened && !currentInventory.IsAlive())
        {
            _opened = false;
            Clear();
            InventoryScreen.Notice(InventoryScreen.Word("BoxGone"));
            (Korvo.Hud as IStockScreen)?.CloseSecondInventory();
            return;
        }

        base.UpdateFunction();
    }
}
