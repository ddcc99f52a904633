/*
 * Looks up the player's inventory on each update, rebinds the grid and its drop area to it, then
 * leaves change detection to the base loader.
 */
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The local player's own grid: follows whichever character the player plays now.</summary>
public class GUIPlayerItemLoader : GUIItemLoader
{
    [System.NonSerialized]
    public DropStockArea? dropArea;

    protected override void Awake() => dropArea = GetComponent<DropStockArea>();

    public override void UpdateFunction()
    {
        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        if (inventory != currentInventory)
        {
            currentInventory = inventory;
            // Also records the new UpdateCount, so the base call below does not redraw at once; a
            // null inventory just empties the grid.
            UpdateGUIInventory();
        }

        if (dropArea.IsAlive())
        {
            dropArea.inventory = currentInventory;
        }

        base.UpdateFunction();
    }
}
