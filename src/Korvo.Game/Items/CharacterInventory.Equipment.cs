/*
 * Keeps what a character carries, wears and holds in step with the models on its attachment
 * points. An entry and its point refer to each other: the entry's EquipIndex is the point's
 * position in itemStickers, and the point holds the entry and its ItemIndex, so CollectStickers
 * has to number the points before anything is equipped. Equipping goes through Show, which links
 * the two and has AttachSticker place the model; taking an item in hand goes through
 * ToggleUseEquipped, which marks the entry InUse and builds the first-person view on FPSObject.
 * GenStickerTextData turns the points into a text that CmdUpdateOtherInventory takes to the
 * server, and onReceivedStickers rebuilds the models from it on copies that the local player does
 * not own.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;

namespace Korvo.Game.Items;

// Attachment points, the held item and its first-person view, and the sticker text every peer draws.
public partial class CharacterInventory
{
    /// <summary>
    /// Filters out entries without an item index or with no pieces left, which EquipItem itself
    /// does not check.
    /// </summary>
    public void EquipItemByCollector(ItemCollector? entry)
    {
        if (entry != null && entry.ItemIndex != -1 && entry.Num >= 1)
        {
            EquipItem(entry);
        }
    }

    /// <summary>Equips onto the first empty point of the entry's kind, else onto the last point of that kind.</summary>
    public void EquipItem(ItemCollector? entry)
    {
        if (entry?.Item?.ItemEquip is not { } equipment || !equipment.IsAlive())
        {
            return;
        }

        // An entry already shown on a point of its kind (an auto-equipped starter weapon armed again) stays
        // there, rather than showing on a second point as well.
        ItemSticker? chosen = GetStickerByItemCollector(entry) is { } current && current.itemCollector == entry && current.equipType == equipment.itemType
            ? current
            : null;
        // An entry already on its point skips the search and Show, but still reaches the
        // AutoToggle step below, so arming it again can put it in the hands.
        if (chosen == null)
        {
            ItemSticker? last = null;
            foreach (ItemSticker point in itemStickers)
            {
                if (!point.IsAlive() || point.equipType != equipment.itemType)
                {
                    continue;
                }

                // Tracks the last point of the kind as the fallback. With points 2 and 5 of one
                // kind, an empty 5 is chosen while 2 is full; with both full, 5 is chosen again
                // and its former entry loses its EquipIndex in Show.
                last = point;
                if (chosen == null && point.IsEmpty())
                {
                    chosen = point;
                }
            }

            chosen ??= last;
            // Still null only when no living point has this kind; the entry then stays unequipped.
            if (chosen == null)
            {
                return;
            }

            Show(chosen, entry, equipment);
        }

        if (equipment.AutoToggle)
        {
            ToggleUseEquipped(entry);
        }
    }

    /// <summary>
    /// Equips onto the first living point with this tag and the equipment's kind, replacing
    /// whatever it shows. Unlike the overload without a tag, it does not look at AutoToggle, so the
    /// item never goes to the hands from here.
    /// </summary>
    public bool EquipItem(ItemCollector? entry, string tag)
    {
        if (entry?.Item?.ItemEquip is not { } equipment || !equipment.IsAlive())
        {
            return false;
        }

        foreach (ItemSticker point in itemStickers)
        {
            if (point.IsAlive() && point.Tag == tag && point.equipType == equipment.itemType)
            {
                Show(point, entry, equipment);
                return true;
            }
        }

        return false;
    }

    public bool EquipItemToStickerByCollector(ItemCollector? entry, string tag) =>
        entry != null && entry.ItemIndex != -1 && entry.Num >= 1 && EquipItem(entry, tag);

    /// <summary>
    /// Takes the point directly and checks only that its kind fits; ItemIndex and Num are not
    /// looked at here, as they are in the overload that takes a tag.
    /// </summary>
    public bool EquipItemToStickerByCollector(ItemCollector? entry, ItemSticker? point)
    {
        if (entry?.Item?.ItemEquip is not { } equipment || !equipment.IsAlive() || !point.IsAlive() || point.equipType != equipment.itemType)
        {
            return false;
        }

        Show(point, entry, equipment);
        return true;
    }

    public void EquipItemByItemIndex(int index) => EquipItem(GetItemCollectorByItemIndex(index));

    public void UnEquipItem(ItemCollector? entry) => RemoveEquipItemByCollector(entry);

    /// <summary>Takes the entry off its point (and out of the hands when it was held there).</summary>
    public void RemoveEquipItemByCollector(ItemCollector? entry)
    {
        // Found through EquipIndex, so an entry that sits on no point ends here, and the hands are
        // not searched either.
        ItemSticker? point = GetStickerByItemCollector(entry);
        if (point == null)
        {
            return;
        }

        // A held item has a second model on the PrimaryUse point besides the one on its own point,
        // so that copy is cleared as well.
        foreach (ItemSticker hands in itemStickers)
        {
            if (hands.IsAlive() && hands.equipType == EquipType.PrimaryUse && hands.itemCollector == entry)
            {
                hands.ItemIndex = -1;
                DestroyUnder<ItemEquipment>(hands.transform);
            }
        }

        // Has to come before clearEquippedIndex: UnEquippedItem recognises the first-person view
        // by its entry's EquipIndex, and once that is -1 the view would no longer match and would
        // stay on screen.
        UnEquippedItem(point);
        clearEquippedIndex(point.Index);
        UpdateCount++;
    }

    public ItemSticker? GetItemSticker(EquipType type, string tag)
    {
        foreach (ItemSticker point in itemStickers)
        {
            if (point.IsAlive() && point.equipType == type && point.Tag == tag)
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>
    /// An EquipIndex of -1, or one past the end, gives null. The result says where the entry is
    /// linked, not that the point still shows it, which is why EquipItem also compares
    /// itemCollector.
    /// </summary>
    public ItemSticker? GetStickerByItemCollector(ItemCollector? entry) =>
        entry != null && entry.EquipIndex >= 0 && entry.EquipIndex < itemStickers.Length && itemStickers[entry.EquipIndex].IsAlive()
            ? itemStickers[entry.EquipIndex]
            : null;

    /// <summary>Exchanges the entries two points show, each moving only onto a point of its own kind.</summary>
    public void SwapEquppedSticker(ItemSticker? point1, ItemSticker? point2)
    {
        if (!point1.IsAlive() || !point2.IsAlive())
        {
            return;
        }

        ItemCollector? e1 = GetItemCollectorByEquipIndex(point1.Index);
        ItemCollector? e2 = GetItemCollectorByEquipIndex(point2.Index);
        // Saved because the first half may overwrite e1.EquipIndex before the second half needs
        // it. With e1 on 2 and e2 on 5, e1 becomes 5 and e2 then takes the saved 2.
        int formerIndex = e1?.EquipIndex ?? point1.Index;
        if (e1?.Item?.ItemEquip is { } equipment1 && equipment1.IsAlive() && equipment1.itemType == point2.equipType)
        {
            if (e2 != null)
            {
                e1.EquipIndex = e2.EquipIndex;
            }

            AttachSticker(point2, equipment1);
            point2.itemCollector = e1;
            point2.ItemIndex = e1.ItemIndex;
        }

        if (e2?.Item?.ItemEquip is { } equipment2 && equipment2.IsAlive() && equipment2.itemType == point1.equipType)
        {
            e2.EquipIndex = formerIndex;
            AttachSticker(point1, equipment2);
            point1.itemCollector = e2;
            point1.ItemIndex = e2.ItemIndex;
        }

        // The view is torn down and built again from the entry marked InUse, which also sets anew
        // which holsters are visible. With no entry in use the first-person point stays empty.
        RemoveEquippedItem(FPSObject);
        ToggleInUseEquipped();
    }

    /// <summary>Makes the entry the held item and builds its first-person view.</summary>
    public void ToggleUseEquipped(ItemCollector? entry)
    {
        ItemManager? catalogue = Catalogue;
        // An entry whose catalogue item has no living first-person view changes nothing: the item
        // held before stays in the hands.
        if (entry == null || catalogue == null || catalogue.GetItem(entry.ItemIndex)?.ItemFPS is not { } view || !view.IsAlive())
        {
            return;
        }

        EquipPrimaryItem(entry);
        AttachFPSItemViewAndCollector(view, entry);
        UpdateCount++;
    }

    public void ToggleInUseEquipped() => ToggleUseEquipped(Items.Find(e => e.InUse));

    /// <summary>
    /// previousPrimaryItem is recorded when an item with SavePreviousUse is taken in hand. After a
    /// switch from such an item to one without the flag, this brings the first one back; before any
    /// was recorded it does nothing.
    /// </summary>
    public void EquipPreviousPrimary() => ToggleUseEquipped(previousPrimaryItem);

    /// <summary>
    /// Gives no answer to its caller: it clears the first-person view when no entry in use has
    /// pieces left, for example after the last one was spent.
    /// </summary>
    public void IsPrimaryCollectorStillExist()
    {
        if (!Items.Exists(e => e.InUse && e.Num > 0))
        {
            RemoveEquippedItem(FPSObject);
        }
    }

    public void OnViewChanged()
    {
        RemoveEquippedItem(FPSObject);
        ToggleInUseEquipped();
    }

    public bool IsFreeHanded() => FPSObject.IsAlive() && FPSObject.IsEmpty();

    /// <summary>
    /// Shows the default hands with no entry behind them, so FPSObject.itemCollector and
    /// collectorAttachedTemp keep the last entry that was attached.
    /// </summary>
    public void MeleeMode() => AttachFPSItemView(DefaultHand);

    public void FreeHandsChecker()
    {
        if (IsFreeHanded() && DefaultHand.IsAlive())
        {
            MeleeMode();
        }
    }

    public int GetCollectorFPSindex()
    {
        int position = collectorAttachedTemp != null ? Items.IndexOf(collectorAttachedTemp) : -1;
        // Position 0 stands both for the first entry and for an attached entry that is missing or
        // no longer in Items.
        return position < 0 ? 0 : position;
    }

    /// <summary>
    /// Acts on the third-person model that AttachSticker last put on a PrimaryUse point; once that
    /// model is destroyed the call does nothing.
    /// </summary>
    public void EquipmentOnAction(Vector3 direction, byte num, byte spread, byte seed)
    {
        if (TDEquipment.IsAlive())
        {
            TDEquipment.Action(direction, num, spread, seed);
        }
    }

    /// <summary>
    /// Writes one number per point in itemStickers order, because the reader matches them by
    /// position. Item 4 on point 0, an empty point 1 and item 7 on point 2 give 4, -1, 7. A hidden
    /// point also counts as -1, so other peers do not see a holstered copy of it.
    /// </summary>
    public string GenStickerTextData()
    {
        var indexes = new List<int>(itemStickers.Length);
        foreach (ItemSticker point in itemStickers)
        {
            indexes.Add(point.IsAlive() && !point.IsEmpty() && point.IsVisible ? point.ItemIndex : -1);
        }

        return StickerText.Write(indexes);
    }

    public void UpdateInventoryToAll()
    {
        IsReady = true;
        if (!netId.IsEmpty())
        {
            CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
        }
    }

    /// <summary>
    /// Stores the given text as it is instead of generating one from the points, and sends it on
    /// only when this object has a network identity.
    /// </summary>
    public void UpdateSticker(string text)
    {
        StickerTextData = text;
        if (!netId.IsEmpty())
        {
            CmdUpdateOtherInventory(text, UpdateCount);
        }

        IsReady = true;
    }

    /// <summary>
    /// Shows a sticker text on this copy's points. Empty, unreadable and out-of-range elements are skipped, as is an
    /// item the catalogue has no third-person model for; -1 empties the point.
    /// </summary>
    public void onReceivedStickers(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        IsReady = true;
        ItemManager? catalogue = Catalogue;
        // The loop uses the same i for both arrays, so Read must not return more elements than the
        // point count it is given.
        int?[] values = StickerText.Read(text, itemStickers.Length);
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is not { } v || catalogue == null || !itemStickers[i].IsAlive())
            {
                continue;
            }

            ItemSticker point = itemStickers[i];
            // The catalogue is asked first, so -1 reaches its own branch only when no item has
            // that index. Any other unknown number matches neither branch and leaves the point as
            // it was.
            if (catalogue.GetItem(v) is { } template)
            {
                if (!template.ItemEquip.IsAlive())
                {
                    CurrentWorld.Log.Warning($"Sticker text: item {v} has no model to show, point {i} of {gameObject.name} left as it was");
                    continue;
                }

                AttachSticker(point, template.ItemEquip);
                // Only the index is set: a text carries no inventory entry, so itemCollector is
                // left alone.
                point.ItemIndex = v;
            }
            else if (v == -1)
            {
                RemoveSticker(point);
            }
        }
    }

    /// <summary>Change handler of the sticker text: other peers' copies show it; the owner already does.</summary>
    public void OnInventoryChanged(string text)
    {
        StickerTextData = text;
        if (!IsOwnedHere)
        {
            onReceivedStickers(text);
        }
    }

    [Command(Channel = 1)]
    public void CmdUpdateOtherInventory(string text, int count)
    {
        // A true result means the call has been passed on to the server, and this copy is done.
        // What follows is the server's part.
        if (SendCommand(nameof(CmdUpdateOtherInventory), text, count))
        {
            return;
        }

        if (!StickersCarried(text, out string why))
        {
            // Others keep seeing what the owner really carries, and worn armour counts only then.
            Network.CommandRefusals.Refuse(this, nameof(CmdUpdateOtherInventory), why);
            return;
        }

        // A repeated text changes nothing. A new one brings both counters to the sender's count,
        // so they are equal afterwards.
        if (text != StickerTextData)
        {
            UpdateCount = count;
            LateUpdateCount = count;
            StickerTextData = text;
        }
    }

    /// <summary>
    /// Breaks the link on the entries' side only; the point keeps its model and its itemCollector.
    /// Show relies on it so that no two entries in Items claim the same point.
    /// </summary>
    public void clearEquippedIndex(int index)
    {
        foreach (ItemCollector entry in Items)
        {
            if (entry.EquipIndex == index)
            {
                entry.EquipIndex = -1;
            }
        }
    }

    public void clearUsedEquipped()
    {
        foreach (ItemCollector entry in Items)
        {
            entry.InUse = false;
        }
    }

    /// <summary>
    /// Clears the point's model, and the first-person view only when the entry behind that view is
    /// linked to this same point. The entry's EquipIndex is left for the caller to reset.
    /// </summary>
    public void UnEquippedItem(ItemSticker? point)
    {
        UpdateCount++;
        if (!point.IsAlive())
        {
            return;
        }

        if (FPSObject.IsAlive() && FPSObject.itemCollector != null && FPSObject.itemCollector.EquipIndex == point.Index)
        {
            DestroyUnder<FPSItemEquipment>(FPSObject.transform);
        }

        DestroyUnder<ItemEquipment>(point.transform);
        point.ItemIndex = -1;
    }

    /// <summary>
    /// Clears the first-person view whichever point is passed, where UnEquippedItem first checks
    /// that the view belongs to the point.
    /// </summary>
    public void RemoveEquippedItem(ItemSticker? point)
    {
        UpdateCount++;
        if (!point.IsAlive())
        {
            return;
        }

        point.ItemIndex = -1;
        DestroyUnder<ItemEquipment>(point.transform);
        if (FPSObject.IsAlive())
        {
            DestroyUnder<FPSItemEquipment>(FPSObject.transform);
        }
    }

    /// <summary>
    /// Clears this point alone and leaves the first-person view standing, so AttachSticker can
    /// replace a model without disturbing the hands.
    /// </summary>
    public void RemoveSticker(ItemSticker? point)
    {
        if (!point.IsAlive())
        {
            return;
        }

        point.ItemIndex = -1;
        DestroyUnder<ItemEquipment>(point.transform);
        UpdateCount++;
    }

    /// <summary>Shows a copy of the equipment template on the point.</summary>
    public void AttachSticker(ItemSticker? point, ItemEquipment? equipment)
    {
        // Checked before anything is removed, so a missing template leaves the point's present
        // model in place.
        if (!point.IsAlive() || !equipment.IsAlive())
        {
            return;
        }

        RemoveSticker(point);
        // The point's offset is added to its world rotation as Euler angles. The copy is created
        // at that world pose, and parenting with worldPositionStays keeps it there.
        Quaternion rotation = Quat.Euler(Quat.ToEuler(point.transform.rotation) + point.RotationOffset);
        ItemEquipment copy = Instantiate(equipment, point.transform.position, rotation);
        copy.transform.SetParent(point.transform, worldPositionStays: true);
        if (point.equipType == EquipType.PrimaryUse)
        {
            // Remembered so that EquipmentOnAction can reach the model in the hands.
            TDEquipment = copy;
        }

        point.gameObject.SendMessage("OnAttached", copy.gameObject, SendMessageOptions.DontRequireReceiver);
        gameObject.SendMessage("OnEquipChanged", equipment.UsingType, SendMessageOptions.DontRequireReceiver);
        UpdateCount++;
    }

    public void AttachFPSItemView(FPSItemEquipment? view) => AttachView(view, null);

    public void AttachFPSItemViewAndCollector(FPSItemEquipment? view, ItemCollector? entry) => AttachView(view, entry);

    private void Show(ItemSticker point, ItemCollector entry, ItemEquipment equipment)
    {
        UpdateCount++;
        // Has to run before the entry gets its new index, or it would wipe that index as well.
        clearEquippedIndex(point.Index);
        entry.EquipIndex = point.Index;
        AttachSticker(point, equipment);
        // Written after AttachSticker, which resets the point's ItemIndex to -1 while removing the
        // old model.
        point.ItemIndex = entry.ItemIndex;
        point.itemCollector = entry;
    }

    /// <summary>The held item: shown in the hands, hidden on its holster while the other holsters show theirs.</summary>
    private void EquipPrimaryItem(ItemCollector entry)
    {
        if (entry.Item?.ItemEquip is not { } equipment || !equipment.IsAlive())
        {
            return;
        }

        // May be null on a character without a PrimaryUse point; the entry is then still marked
        // InUse, but no model is placed in the hands.
        ItemSticker? hands = System.Array.Find(itemStickers, p => p.IsAlive() && p.equipType == EquipType.PrimaryUse);
        if (entry.Item.SavePreviousUse)
        {
            previousPrimaryItem = entry;
        }

        UpdateCount++;
        // Clearing the flag on all entries first leaves this entry as the only one in use, which
        // ToggleInUseEquipped depends on when it takes the first match.
        clearUsedEquipped();
        entry.InUse = true;
        if (hands != null)
        {
            AttachSticker(hands, equipment);
            hands.ItemIndex = entry.ItemIndex;
            hands.itemCollector = entry;
        }

        // Goes over all holsters, not just the new item's, so the one put away reappears. With a
        // rifle on point 2 and a pistol on point 3, drawing the rifle hides 2 and shows 3; drawing
        // the pistol turns that round.
        foreach (ItemSticker point in itemStickers)
        {
            if (point.IsAlive() && point.equipType is not (EquipType.PrimaryUse or EquipType.FPSItemView)
                && point.itemCollector is { } shown && !point.IsEmpty())
            {
                point.Visible(!shown.InUse);
            }
        }
    }

    private void AttachView(FPSItemEquipment? view, ItemCollector? entry)
    {
        UpdateCount++;
        if (!FPSObject.IsAlive() || !view.IsAlive())
        {
            return;
        }

        Quaternion rotation = Quat.Euler(Quat.ToEuler(FPSObject.transform.rotation) + FPSObject.RotationOffset);
        // Sets FPSObject.ItemIndex to -1, and nothing below sets it again, so this point is
        // written as -1 in the sticker text even while a view hangs on it. The entry is known
        // through itemCollector instead.
        RemoveEquippedItem(FPSObject);
        FPSItemEquipment copy = Instantiate(view, FPSObject.transform.position, rotation);
        copy.transform.SetParent(FPSObject.transform, worldPositionStays: true);
        FPSEquipment = copy;
        FPSObject.gameObject.SendMessage("OnAttached", copy.gameObject, SendMessageOptions.DontRequireReceiver);
        if (entry == null)
        {
            return;
        }

        collectorAttachedTemp = entry;
        FPSObject.itemCollector = entry;
        if (copy is FPSWeaponEquipment weapon)
        {
            // The weapon keeps the rounds its magazine had when it was put away.
            weapon.CollectorSlot = entry;
            // A NumTag of -1 means no round count is stored, and the weapon keeps the Ammo its
            // copy came with.
            if (entry.NumTag != -1)
            {
                weapon.Ammo = entry.NumTag;
            }
        }
    }

    /// <summary>
    /// Numbers the points by their place in the array. EquipIndex and the sticker text both rely on
    /// these numbers, so the order of points must be the same on every peer's copy.
    /// </summary>
    private void CollectStickers()
    {
        itemStickers = gameObject.GetComponentsInChildren<ItemSticker>();
        for (int i = 0; i < itemStickers.Length; i++)
        {
            itemStickers[i].ItemIndex = -1;
            itemStickers[i].Index = i;
            if (itemStickers[i].equipType == EquipType.FPSItemView)
            {
                // If several points have this kind, the last one found becomes FPSObject; with
                // none, FPSObject is not assigned here.
                FPSObject = itemStickers[i];
            }
        }
    }

    /// <summary>Detaches before destroying, so the point reads empty at once rather than at the end of the frame.</summary>
    private static void DestroyUnder<T>(Transform point) where T : Component
    {
        // Inactive models are included, so one that is switched off is not left behind on the
        // point.
        foreach (T part in point.gameObject.GetComponentsInChildren<T>(includeInactive: true))
        {
            // A matching component on the point's own object is passed over, since destroying that
            // object would take the attachment point with it.
            if (part.gameObject == point.gameObject)
            {
                continue;
            }

            part.transform.SetParent(null, worldPositionStays: true);
            Destroy(part.gameObject);
        }
    }
}
