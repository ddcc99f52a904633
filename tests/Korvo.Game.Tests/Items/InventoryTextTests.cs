/*
 * Checks the text form used to save and load an inventory: four lists split by bars, holding
 * identifiers, counts, attached numbers and shortcuts, with commas between values.
 * SetItemsFromText replaces the contents, AddItemFromText adds to them, and GetItemDataText writes
 * them back. Most tests start from the same held items, so a refused text can be shown to change
 * nothing.
 */
using Korvo.Engine.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class InventoryTextTests
{
    private const string Held = "KV2,KV4,|4,1,|-1,-1,|0,1,";

    /// <summary>
    /// The caller owns the returned rig and must dispose it. The assert stops a test early if its
    /// starting text was not accepted.
    /// </summary>
    private static InventoryRig RigHolding(string text)
    {
        var rig = new InventoryRig();
        Assert.True(rig.Do(i => i.SetItemsFromText(text)));
        return rig;
    }

    /// <summary>
    /// Duplicate stackable identifiers merge, 3 + 4 = 7, and keep the first shortcut. Final commas
    /// are optional, a fifth list is ignored, and an unknown identifier such as KV99 drops out with
    /// its values. A semicolon does not separate, so KV2;KV4 is one unknown identifier and the
    /// result is an empty inventory.
    /// </summary>
    [Theory]
    [InlineData("KV2,KV5,|2,1,|-1,25,|0,-1,", "KV2,KV5,|2,1,|-1,25,|0,-1,")]
    [InlineData("|||", "|||")]
    [InlineData("KV2,KV2,|3,4,|-1,-1,|0,1,", "KV2,|7,|-1,|0,")]
    [InlineData("KV2|3|-1|0", "KV2,|3,|-1,|0,")]
    [InlineData("KV1,|1,|12,|2,|extra,lists,", "KV1,|1,|12,|2,")]
    [InlineData("KV2,KV99,|1,1,|-1,-1,|0,1,", "KV2,|1,|-1,|0,")]
    [InlineData("KV2;KV4,|1,|-1,|0,", "|||")]
    public void AcceptedTextsReplaceTheInventoryAndWriteBackInTheSameForm(string text, string written)
    {
        using InventoryRig rig = RigHolding(Held);
        Assert.True(rig.Do(i => i.SetItemsFromText(text)));
        Assert.Equal(written, rig.Do(i => i.GetItemDataText()));
    }

    /// <summary>
    /// The flag is false where only the shortcut list is missing or unreadable, because adding does
    /// not use that list. The other rows break the lists both loaders read: counts below 1, too
    /// large or with a space, an empty identifier, or lists of unequal length.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("KV2,KV4", true)]
    [InlineData("KV2,|1,|-1,", false)]
    [InlineData("KV2,|abc,|-1,|0,", true)]
    [InlineData("KV2,|-3,|-1,|0,", true)]
    [InlineData("KV2,|0,|-1,|0,", true)]
    [InlineData("KV2,|99999999999,|-1,|0,", true)]
    [InlineData("KV2,| 5,|-1,|0,", true)]
    [InlineData("KV2,KV4,|1,|-1,-1,|0,0,", true)]
    [InlineData("KV2,,KV4,|1,1,1,|-1,-1,-1,|0,0,0,", true)]
    [InlineData("KV2,|1,|x,|0,", true)]
    [InlineData("KV2,|1,|-1,|1.5,", false)]
    public void MalformedTextsAreRefusedWholeAndNothingIsLost(string text, bool malformedForAdding)
    {
        using InventoryRig rig = RigHolding(Held);
        Assert.False(rig.Do(i => i.SetItemsFromText(text)));
        Assert.Equal(Held, rig.Do(i => i.GetItemDataText()));
        Assert.Contains(rig.Logs(), l => l.StartsWith("Inventory text refused", System.StringComparison.Ordinal));
        if (malformedForAdding)
        {
            Assert.False(rig.Do(i => i.AddItemFromText(text)));
            Assert.Equal(Held, rig.Do(i => i.GetItemDataText()));
        }
    }

    [Fact]
    public void AddingFromTextKeepsWhatIsHeldAndIgnoresShortcuts()
    {
        using InventoryRig rig = RigHolding(Held);
        Assert.True(rig.Do(i => i.AddItemFromText("KV2,KV5,|2,1,|-1,25,")));
        // Ammo grows from 4 to 6 and keeps shortcut 0, while the new KV5 arrives with none.
        Assert.Equal("KV2,KV4,KV5,|6,1,1,|-1,-1,25,|0,1,-1,", rig.Do(i => i.GetItemDataText()));
    }

    [Fact]
    public void TheLoadersBypassTheEntryLimitAndAnIdentifierThatCannotBeWrittenIsLeftOutLoudly()
    {
        using var rig = new InventoryRig();
        rig.Inventory.Limited = true;
        // Three radios load past a limit of two, since a saved inventory must not lose entries,
        // but the ordinary add that follows is still held to the limit.
        rig.Inventory.LimitedSlot = 2;
        Assert.True(rig.Do(i => i.SetItemsFromText("KV5,KV5,KV5,|1,1,1,|-1,-1,-1,|0,1,2,")));
        Assert.Equal(3, rig.Inventory.Items.Count);
        Assert.Null(rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, 1, -1)));

        rig.Inventory.Items[1].Item = Object(rig, "K|V5");
        // A bar inside the identifier would split the text in the wrong place. Only the middle
        // entry is dropped; its neighbours keep shortcuts 0 and 2.
        Assert.Equal("KV5,KV5,|1,1,|-1,-1,|0,2,", rig.Do(i => i.GetItemDataText()));
        Assert.Contains(rig.Logs(), l => l.Contains("cannot be written", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes an item outside the catalogue, whose own identifiers are prefix plus index and could
    /// not take this form.
    /// </summary>
    private static ItemData Object(InventoryRig rig, string id)
    {
        using (rig.World.Enter())
        {
            var stray = new GameObject("stray").AddComponent<ItemData>();
            stray.ItemID = id;
            return stray;
        }
    }
}
