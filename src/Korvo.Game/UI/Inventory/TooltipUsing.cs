/*
 * Runs the menu for one entry of the player's own inventory. ShowTooltip stores the entry and its
 * inventory, which Use, Unequip and Delete later pass to InventoryMoves before Done closes the
 * menu. LateUpdate watches the mouse buttons and closes the menu on the release of a press, unless
 * the pointer is over it.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The small menu a click on a row opens: use (or equip), unequip, drop. A click elsewhere closes it.</summary>
public class TooltipUsing : TooltipInstance
{
    /// <summary>
    /// Set by Done so that LateUpdate does not close the menu a second time; cleared on the next
    /// opening or button-free frame.
    /// </summary>
    public bool interactive;
    public bool onpress;

    /// <summary>The menu's heading: the item's name.</summary>
    public Text? Header;

    /// <summary>The unequip button, shown only for an equipped or held entry.</summary>
    public GameObject? UnequipButton;

    [System.NonSerialized]
    public CharacterInventory? inventory;

    public static TooltipUsing? Instance => TooltipsManager.Find<TooltipUsing>();

    public void ShowTooltip(ItemCollector? entry, Vector2 screenPosition) => ShowTooltip(entry, screenPosition, "inventory");

    public void ShowTooltip(ItemCollector? entry, Vector2 screenPosition, string type)
    {
        // Entries lying on the ground or in a box are not in the player's Items, so they open
        // nothing and leave an open menu unchanged.
        if (entry?.Item is not { } item || InventoryScreen.PlayerInventory() is not { } own || !own.Items.Contains(entry))
        {
            return;
        }

        if (panelsManager.IsAlive())
        {
            panelsManager.CloseAllPanels();
            panelsManager.OpenPanelByName(type);
        }

        TooltipDetails.Instance?.HideTooltip();
        Item = entry;
        inventory = own;
        interactive = false;
        onpress = false;
        if (Header.IsAlive())
        {
            Header.text = InventoryScreen.ItemName(item);
        }

        if (UnequipButton.IsAlive())
        {
            UnequipButton.SetActive(entry.EquipIndex != -1 || entry.InUse);
        }

        gameObject.SetActive(true);
        PlaceAt(screenPosition);
    }

    public void Use()
    {
        InventoryMoves.Use(inventory, Item);
        Done();
    }

    public void Unequip()
    {
        InventoryMoves.Unequip(inventory, Item);
        Done();
    }

    /// <summary>
    /// Drops the entry's whole count on the ground, not a single piece.
    /// </summary>
    public void Delete()
    {
        if (Item is { } entry)
        {
            InventoryMoves.DropToGround(inventory, entry, entry.Num);
        }

        Done();
    }

    protected override void LateUpdate()
    {
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        if (held)
        {
            onpress = true;
        }
        else
        {
            // Example: a press outside sets onpress in one frame; the first frame without a button
            // finds it set and hides the menu. With the mouse locked no press is needed, and
            // PointerOverMe is false.
            if ((onpress || MouseLock.MouseLocked) && !interactive && !PointerOverMe())
            {
                HideTooltip();
            }

            onpress = false;
            interactive = false;
        }
    }

    private void Done()
    {
        interactive = true;
        HideTooltip();
    }

    private bool PointerOverMe() =>
        !MouseLock.MouseLocked && UISystem.Get(CurrentWorld).hoveredObject is { } over && over.IsAlive() && over.transform.IsChildOf(transform);
}
