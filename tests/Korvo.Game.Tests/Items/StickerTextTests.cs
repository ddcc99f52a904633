/*
 * Checks the text that carries a character's seven equipment points from its owner to other
 * copies. Showing feeds a text to onReceivedStickers on a new rig, and GenStickerTextData reads
 * the points back in the same form. An element of -1 clears its point, while one that cannot be
 * applied leaves the point as it was.
 */
using System.Linq;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

/// <summary>The test character's points, in order: hands, back1, back2, holster, head, body, first-person view.</summary>
public class StickerTextTests
{
    /// <summary>
    /// The rifle (1) sits on back1 and the helmet (3) on the head; -1 marks an empty point.
    /// </summary>
    private const string RifleAndHelmet = "-1,1,-1,-1,3,-1,-1,";

    private static InventoryRig Showing(string text)
    {
        var rig = new InventoryRig();
        rig.Do(i => i.onReceivedStickers(text));
        return rig;
    }

    [Fact]
    public void WhatTheOwnerEquipsReadsAsOneIndexPerPointAndAnotherCopyShowsTheSame()
    {
        using var owner = new InventoryRig();
        owner.Do(i =>
        {
            i.AddItemByIndex(TestCatalogue.Rifle, 1, -1);
            i.AddItemByIndex(TestCatalogue.Helmet, 1, -1);
        });
        owner.World.Step(0.02f);
        Assert.Equal(RifleAndHelmet, owner.Do(i => i.GenStickerTextData()));

        using InventoryRig copy = Showing(RifleAndHelmet);
        Assert.Equal(RifleAndHelmet, copy.Do(i => i.GenStickerTextData()));
        Assert.NotNull(copy.Inventory.itemStickers[4].GetEquipped());
        // A copy shows the models without owning the items, so its item list stays empty.
        Assert.Empty(copy.Inventory.Items);
    }

    /// <summary>
    /// Each text is applied over the rifle and helmet. In ",,,,-1," four blank elements are passed
    /// over and the fifth clears the head; points beyond a short text keep their item, and elements
    /// after the seventh are ignored.
    /// </summary>
    [Theory]
    [InlineData("", RifleAndHelmet)]
    [InlineData("-1,", "-1,1,-1,-1,3,-1,-1,")]
    [InlineData("-1,-1,-1,-1,-1,", "-1,-1,-1,-1,-1,-1,-1,")]
    [InlineData("x,-1,", "-1,-1,-1,-1,3,-1,-1,")]
    [InlineData(",,,,-1,", "-1,1,-1,-1,-1,-1,-1,")]
    [InlineData("-1,2,", RifleAndHelmet)]
    [InlineData("-1,99,", RifleAndHelmet)]
    [InlineData("-1,-7,", RifleAndHelmet)]
    [InlineData("-1,2147483648,", RifleAndHelmet)]
    [InlineData("-1,6,-1,-1,3,-1,-1,1,1,1,1,1,", "-1,6,-1,-1,3,-1,-1,")]
    public void BadElementsAreSkippedAndTheRestApplies(string text, string shown)
    {
        using InventoryRig rig = Showing(RifleAndHelmet);
        rig.Do(i => i.onReceivedStickers(text));
        Assert.Equal(shown, rig.Do(i => i.GenStickerTextData()));
    }

    [Fact]
    public void AnItemWithoutAModelIsSkippedWithALogLine()
    {
        using InventoryRig rig = Showing("-1,2,");
        Assert.True(rig.Inventory.itemStickers[1].IsEmpty());
        Assert.Contains(rig.Logs(), l => l.StartsWith("Sticker text: item 2 has no model", System.StringComparison.Ordinal));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, rig.Inventory.itemStickers.Select(p => p.Index));
    }
}
