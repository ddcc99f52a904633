using System;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// The strip of shortcut buttons shown in play. When the player's inventory changes it gives newly carried weapons
/// and tools a free slot, so the number keys reach what was just picked up.
/// </summary>
public class ShortcutBar : Behaviour
{
    public DropShortcut[] Buttons = Array.Empty<DropShortcut>();

    private CharacterInventory? _inventory;
    private int _seen = int.MinValue;

    protected override void Awake()
    {
        if (Buttons.Length == 0)
        {
            Buttons = GetComponentsInChildren<DropShortcut>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        if (inventory == null || !inventory.IsOwnedHere)
        {
            _inventory = null;
            return;
        }

        if (inventory != _inventory || inventory.UpdateCount != _seen)
        {
            _inventory = inventory;
            HeldItemSwitch.FillShortcuts(inventory);
            _seen = inventory.UpdateCount;
        }
    }
}
