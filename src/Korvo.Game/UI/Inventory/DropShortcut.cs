using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// One button of the shortcut strip: shows the player's entry in its slot (marked while in the hands). A row dropped
/// on it takes the slot; its key (1–5) is read by the controls, which switch the held item through the controller.
/// </summary>
public class DropShortcut : Behaviour, IDropHandler
{
    public int ShortcutIndex;

    /// <summary>The key that selects this slot (shown on the button).</summary>
    public KeyCode Key = KeyCode.None;

    [System.NonSerialized]
    public GUIItemCollector? guiItem;

    protected override void Awake() => guiItem = GetComponent<GUIItemCollector>();

    protected override void LateUpdate()
    {
        if (!guiItem.IsAlive())
        {
            return;
        }

        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        guiItem.currentInventory = inventory;
        guiItem.Type = InventoryScreen.InventoryType;
        guiItem.Item = inventory?.GetItemCollectorByShortCutIndex(ShortcutIndex);
        guiItem.Show();
    }

    public void OnDrop(PointerEventData eventData) => DropFrom(eventData.pointerDrag);

    public void DropFrom(GameObject? dragged)
    {
        if (InventoryScreen.PlayerInventory() is not { } inventory || InventoryScreen.RowOf(dragged) is not { HasItem: true } row
            || row.Type != InventoryScreen.InventoryType || row.currentInventory != inventory || row == guiItem)
        {
            return;
        }

        Assign(inventory, row.Item!, ShortcutIndex);
    }

    /// <summary>Gives an entry a slot: an entry already there trades places with it; an empty slot is simply taken.</summary>
    public static void Assign(CharacterInventory inventory, ItemCollector entry, int slot)
    {
        if (inventory.GetItemCollectorByShortCutIndex(slot) is { } current && current != entry)
        {
            inventory.SwarpShortcut(entry, current);
        }
        else
        {
            inventory.DeleteShortcut(entry, slot);
        }
    }
}
