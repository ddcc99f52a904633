/*
 * Binds each child slot to the player's attachment point of its type and tag, then has the slot
 * load the entry found there. UpdateEquippedShortcut does both steps, while UpdateEquip repeats
 * only the second and relies on the stickers bound earlier. RestEquipShortcut empties the slots
 * until the next full update.
 */
using System;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The equipment slots under this object: each follows the player's attachment point of its kind and tag.</summary>
public class GUIItemEquippedLoader : Behaviour, IEquippedShortcuts
{
    public GUIItemEquipped[] ItemEquippeds = Array.Empty<GUIItemEquipped>();
    public bool setup;

    protected override void Awake() => ItemEquippeds = GetComponentsInChildren<GUIItemEquipped>(includeInactive: true);

    protected override void OnEnable() => UpdateEquippedShortcut();

    protected override void Start() => UpdateEquippedShortcut();

    public void UpdateEquippedShortcut()
    {
        CharacterInventory? inventory = InventoryScreen.PlayerInventory();
        foreach (GUIItemEquipped slot in ItemEquippeds)
        {
            if (slot.IsAlive())
            {
                slot.CurrentSticker = inventory?.GetItemSticker(slot.Type, slot.Tag);
            }
        }

        // Must follow the loop above: SetupCollector finds the entry through the slot's
        // CurrentSticker, and a slot without a live one shows nothing.
        UpdateEquip();
        setup = inventory != null;
    }

    public void UpdateEquip()
    {
        foreach (GUIItemEquipped slot in ItemEquippeds)
        {
            if (slot.IsAlive())
            {
                slot.SetupCollector();
            }
        }
    }

    public void RestEquipShortcut()
    {
        foreach (GUIItemEquipped slot in ItemEquippeds)
        {
            if (slot.IsAlive())
            {
                slot.Clear();
            }
        }

        setup = false;
    }
}
