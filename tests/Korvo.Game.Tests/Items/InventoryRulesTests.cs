/*
 * Pins the rules for adding, removing and equipping items, using a rig that runs actions against
 * an inventory in its own world. Stackable items share one entry with a count, while other items
 * take one entry per piece, and the limit and removal rules follow from that difference. Refused
 * actions return null or false and leave the contents as they were. rig.Entries() prints an entry
 * as identifier, x, count, then the attached number and the shortcut, with -1 for none.
 */
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class InventoryRulesTests
{
    [Fact]
    public void StackableItemsMergeAndEachPieceOfOtherItemsGetsAnEntry()
    {
        using var rig = new InventoryRig();
        rig.Do(i =>
        {
            i.AddItemByIndex(TestCatalogue.Ammo, 5, -1);
            i.AddItemByIndex(TestCatalogue.Ammo, 5, 9);
            i.AddItemByItemData(rig.Item(TestCatalogue.Radio), 3, 4, 2);
        });
        // The second ammo batch merges into 10 and its 9 is dropped, so the stack keeps its first
        // number, -1. The three radios all keep the 4, but only the first takes shortcut 2, as a
        // shortcut points to one entry.
        Assert.Equal("KV2x10/-1/-1 KV5x1/4/2 KV5x1/4/-1 KV5x1/4/-1", rig.Entries());
    }

    [Fact]
    public void TheLimitRefusesNewEntriesButNotAStackAndPiecesThatDoNotAllFitAreRefusedTogether()
    {
        using var rig = new InventoryRig();
        rig.Inventory.Limited = true;
        rig.Do(i =>
        {
            i.AddItemByIndex(TestCatalogue.Ammo, 1, -1);
            // One ammo stack and 28 radios make 29 entries, one short of the limit of 30. Two more
            // radios would need 31, so neither is added, while a single one still fits.
            for (int n = 0; n < 28; n++)
            {
                i.AddItemByIndex(TestCatalogue.Radio, 1, -1);
            }
        });
        Assert.Equal(29, rig.Inventory.Items.Count);
        Assert.False(rig.Do(i => i.AddItemTest(rig.Item(TestCatalogue.Radio), 2)));
        Assert.Null(rig.Do(i => i.AddItemByIndex(TestCatalogue.Radio, 2, -1)));
        Assert.Equal(29, rig.Inventory.Items.Count);
        Assert.NotNull(rig.Do(i => i.AddItemByIndex(TestCatalogue.Radio, 1, -1)));
        Assert.False(rig.Do(i => i.AddItemTest(rig.Item(TestCatalogue.Medkit), 1)));
        Assert.Null(rig.Do(i => i.AddItemByIndex(TestCatalogue.Medkit, 1, -1)));
        Assert.True(rig.Do(i => i.AddItemTest(rig.Item(TestCatalogue.Ammo), 50)));
        // The inventory is full by now, yet 1 + 50 = 51 goes through because merging needs no new
        // entry.
        Assert.Equal(51, rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, 50, -1))!.Num);
    }

    /// <summary>
    /// Taking all 4 removes the entry itself instead of leaving a zero count. Asking for 10 does
    /// not take the 4 that are there, and zero or negative counts are refused.
    /// </summary>
    [Theory]
    [InlineData(3, true, "KV2x1/-1/-1")]
    [InlineData(4, true, "")]
    [InlineData(10, false, "KV2x4/-1/-1")]
    [InlineData(0, false, "KV2x4/-1/-1")]
    [InlineData(-2, false, "KV2x4/-1/-1")]
    public void RemovingTakesExactlyTheCountOrNothing(int count, bool removed, string left)
    {
        using var rig = new InventoryRig();
        rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, 4, -1));
        Assert.Equal(removed, rig.Do(i => i.RemoveItem(rig.Item(TestCatalogue.Ammo), count)));
        Assert.Equal(left, rig.Entries());
    }

    [Fact]
    public void RemovingLooksAtTheFirstEntryOnlyAndPositionsOutOfRangeAreRefused()
    {
        using var rig = new InventoryRig();
        rig.Do(i => i.AddItemByIndex(TestCatalogue.Radio, 2, -1));
        // Two radios are two entries of one piece each, so a request for 2 fails on the first
        // entry although the inventory holds enough in total.
        Assert.False(rig.Do(i => i.RemoveItem(rig.Item(TestCatalogue.Radio), 2)));
        Assert.True(rig.Do(i => i.RemoveItem(rig.Item(TestCatalogue.Radio), 1)));
        Assert.Single(rig.Inventory.Items);
        Assert.False(rig.Do(i => i.RemoveItemByCollectorIndex(5, 1)));
        Assert.False(rig.Do(i => i.RemoveItemByCollectorIndex(-1, 1)));
        Assert.False(rig.Do(i => i.PutCollector(rig.Inventory.Items[0], 3)));
    }

    [Fact]
    public void AStackNeverOverflows()
    {
        using var rig = new InventoryRig();
        // Adding 2 to int.MaxValue - 1 would pass the largest int by one and wrap to a negative
        // count, so both the test and the add must refuse it.
        rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, int.MaxValue - 1, -1));
        Assert.False(rig.Do(i => i.AddItemTest(rig.Item(TestCatalogue.Ammo), 2)));
        Assert.Null(rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, 2, -1)));
        Assert.Equal(int.MaxValue - 1, rig.Inventory.Items[0].Num);
    }

    [Fact]
    public void EquippingFillsPointsOfTheKindAndAThirdRifleTakesTheLastPoint()
    {
        using var rig = new InventoryRig();
        ItemCollector[] rifles = rig.Do(i => new[]
        {
            i.AddItemByIndex(TestCatalogue.Rifle, 1, -1)!,
            i.AddItemByIndex(TestCatalogue.Rifle, 1, -1)!,
            i.AddItemByIndex(TestCatalogue.Rifle, 1, -1)!,
        });
        // The first rifle takes point 1 and the second takes point 2. The third finds both
        // occupied and takes over the last, which leaves the second rifle held but unequipped at
        // -1.
        Assert.Equal(new[] { 1, -1, 2 }, System.Array.ConvertAll(rifles, r => r.EquipIndex));
        Assert.Same(rifles[2], rig.Inventory.itemStickers[2].itemCollector);

        // In the hands the rifle leaves its back point; a pistol in the hands shows it there again.
        rig.Do(i => i.ToggleUseEquipped(rifles[0]));
        Assert.False(rig.Inventory.itemStickers[1].IsVisible);
        Assert.NotNull(rig.Inventory.TDEquipment);
        // The text lists a catalogue index per point, -1 where nothing shows. The rifle, index 1,
        // now stands in the first place for the hands, its back point is empty, and the third
        // rifle remains on point 2.
        Assert.Equal("1,-1,1,-1,-1,-1,-1,", rig.Do(i => i.GenStickerTextData()));
        ItemCollector pistol = rig.Do(i => i.AddItemByIndex(TestCatalogue.Pistol, 1, -1))!;
        rig.Do(i => i.ToggleUseEquipped(pistol));
        Assert.True(rig.Inventory.itemStickers[1].IsVisible);
        Assert.True(pistol.InUse && !rifles[0].InUse);
        Assert.Same(pistol, rig.Inventory.previousPrimaryItem);
        // The pistol has replaced the rifle in the first place, and the rifle's index is back on
        // point 1.
        Assert.Equal("6,1,1,-1,-1,-1,-1,", rig.Do(i => i.GenStickerTextData()));
    }

    [Fact]
    public void StarterItemsFillTheShortcutsInOrderAndTheFirstWeaponIsArmed()
    {
        using var rig = new InventoryRig();
        // The empty package in the middle is skipped without using up a shortcut, so the rifle
        // gets 1, not 2. The rifle's package sets no Num and still yields one piece.
        rig.Inventory.StarterItems = new[]
        {
            new ItemDataPackage { item = rig.Item(TestCatalogue.Ammo), Num = 30 },
            new ItemDataPackage(),
            new ItemDataPackage { item = rig.Item(TestCatalogue.Rifle) },
        };
        rig.Do(i =>
        {
            // This radio is missing from the expected entries: applying the starter items replaces
            // what was held.
            i.AddItemByIndex(TestCatalogue.Radio, 1, -1);
            i.ApplyStarterItem();
        });
        Assert.Equal("KV2x30/-1/0 KV1x1/-1/1", rig.Entries());
        Assert.True(rig.Inventory.Items[1].InUse);
        Assert.Equal(1, rig.Inventory.Items[1].EquipIndex);
        Assert.IsType<FPSWeaponEquipment>(rig.Inventory.FPSEquipment);
    }
}
