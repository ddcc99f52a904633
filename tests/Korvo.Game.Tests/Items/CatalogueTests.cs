/*
 * Checks how the item catalogue numbers its entries and finds them again by index, identifier or
 * name. An identifier is the prefix followed by the position in the list, and lookups that find
 * nothing return null or -1 instead of throwing. The second test builds its own manager to show
 * that the prefix must not contain a character that separates inventory texts.
 */
using Korvo.Engine.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class CatalogueTests
{
    [Fact]
    public void IdentifiersAreThePrefixAndTheIndexAndLookupsReportAbsence()
    {
        using var rig = new InventoryRig();
        ItemManager catalogue = rig.Catalogue;
        Assert.Equal("KV0", catalogue.GetItem(0)!.ItemID);
        Assert.Equal("KV7", catalogue.GetItem(7)!.ItemID);
        Assert.Equal(2, catalogue.GetIndexByID("KV2"));
        Assert.Equal(-1, catalogue.GetIndexByID("KV9"));
        Assert.Equal(TestCatalogue.Medkit, catalogue.GetIndexByName("Medkit"));
        Assert.Null(catalogue.GetItem(-1));
        // The list length is the first index past the end, so this pins the upper bound as the
        // line before pins the lower one.
        Assert.Null(catalogue.GetItem(catalogue.ItemsList.Length));
        Assert.Null(catalogue.GetItemDataByID("KV99"));
        Assert.Same(catalogue.GetItem(TestCatalogue.Rifle)!.ItemFPS, catalogue.GetFPSitem(TestCatalogue.Rifle));
        Assert.Null(catalogue.GetFPSitem(TestCatalogue.Ammo));
        // The in-hand item carries the same identifier as its catalogue entry, so either leads
        // back to index 1.
        Assert.Equal("KV1", catalogue.GetFPSitem(TestCatalogue.Rifle)!.ItemID);

        // A world item resolves to the shared template itself.
        using (rig.World.Enter())
        {
            ItemData world = EngineObject.Instantiate(catalogue.GetItem(TestCatalogue.Ammo)!);
            Assert.Equal(1, world.Quantity);
            // Despite its name, CloneItemData makes no copy here: a change made through its result
            // reaches the catalogue entry.
            Assert.Same(catalogue.GetItem(TestCatalogue.Ammo), catalogue.CloneItemData(world));
        }
    }

    [Fact]
    public void APrefixHoldingATextSeparatorIsReplacedSoIdentifiersNeverSplitInventoryTexts()
    {
        using var world = new World("suffix", new ManualClock());
        using (world.Enter())
        {
            var managers = new GameObject("Managers");
            // Identifiers are built on activation, so the list and the prefix have to be set while
            // the object is off.
            managers.SetActive(false);
            ItemManager catalogue = managers.AddComponent<ItemManager>();
            catalogue.ItemsList = TestCatalogue.Build();
            catalogue.Suffix = "K,V";
            managers.SetActive(true);
            Assert.Equal("KV3", catalogue.GetItem(3)!.ItemID);
            Assert.Contains(world.Log.Lines, l => l.Text.Contains("\"K,V\" cannot be used", System.StringComparison.Ordinal));
        }
    }
}
