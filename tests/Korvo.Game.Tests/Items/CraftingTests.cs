/*
 * Runs crafts and a cooker in a single world, with no network, and checks inventories as the clock
 * is stepped by hand. Manager installs two recipes built by Recipe, Started runs a first short
 * frame, and Step then moves time on. A craft takes its ingredients at once, holds them while its
 * time runs, and ends in a delivery or, after CancelCraft, in their return. The cooker needs no
 * such call: it works by itself from whatever its own inventory holds.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

/// <summary>Crafting on one device: the recipe's time, what it takes and gives, a cancel, a full inventory, and the cooker.</summary>
public class CraftingTests
{
    /// <summary>
    /// Called after Manager and before the first craft, so the new manager has been through a frame
    /// before it is used.
    /// </summary>
    private static void Started(InventoryRig rig) => rig.World.Step(0.02f);

    // Recipe 0: 2 ammo and 1 medkit make a wall in 2 s. Recipe 1: a rifle (with its magazine) and 3 ammo make 2 walls.
    private static ItemCrafterManager Manager(InventoryRig rig) => rig.Do(_ =>
    {
        ItemCrafterManager manager = new GameObject("Crafting").AddComponent<ItemCrafterManager>();
        manager.ItemCraftList =
        [
            Recipe(rig, TestCatalogue.Wall, 1, 2f, (TestCatalogue.Ammo, 2), (TestCatalogue.Medkit, 1)),
            Recipe(rig, TestCatalogue.Wall, 2, 2f, (TestCatalogue.Rifle, 1), (TestCatalogue.Ammo, 3)),
        ];
        Korvo.itemCraftManager = manager;
        return manager;
    });


    /// <summary>
    /// Keeps the needs in the order given. The cooker test depends on that, since it supplies only
    /// the last ingredient of its second recipe.
    /// </summary>
    private static ItemCrafter Recipe(InventoryRig rig, int result, int num, float seconds, params (int Item, int Num)[] needs) => new()
    {
        ItemResult = rig.Item(result),
        NumResult = num,
        CraftTime = seconds,
        ItemNeeds = needs.Select(n => (ItemNeeded?)new ItemNeeded { Item = rig.Item(n.Item), Num = n.Num }).ToArray(),
    };

    /// <summary>
    /// Advances in slices of 0.1 s, so timers are passed gradually and not in one jump; 1.2 s is
    /// about twelve steps. Time is rounded up to whole slices, so checks need a margin around a due
    /// time.
    /// </summary>
    private static void Step(InventoryRig rig, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            rig.World.Step(0.1f);
        }
    }

    [Fact]
    public void ACraftNeedsEveryIngredientTakesThemAtTheStartAndDeliversAfterItsTime()
    {
        using var rig = new InventoryRig();
        ItemCrafterManager manager = Manager(rig);
        Started(rig);
        ItemCrafter wall = manager.ItemCraftList[0]!;
        rig.Do(i => i.AddItemByIndex(TestCatalogue.Ammo, 2, -1));
        rig.Do(_ => manager.CraftSelected(wall));
        // Only the ammo is there, so Craft must fail as a whole: the entry still reads 2 ammo
        // afterwards, with nothing taken in part.
        Assert.False(rig.Do(i => manager.Craft(i)));
        Assert.False(manager.crafting);
        Assert.Equal("KV2x2/-1/-1", rig.Entries());

        rig.Do(i => i.AddItemByIndex(TestCatalogue.Medkit, 1, -1));
        Assert.True(rig.Do(i => manager.CheckNeeds(wall, i)));
        Assert.True(rig.Do(i => manager.Craft(i)));
        // Empty before any time has passed, so the ingredients go at the start and not on
        // delivery.
        Assert.Equal(string.Empty, rig.Entries());

        Step(rig, 1f);
        Assert.True(manager.crafting, string.Join("\n", rig.Logs()));
        // 1 s of 2 s is 0.5, and one slice more or less shifts that by only 0.05.
        Assert.InRange(manager.CraftingDurationNormalize, 0.4f, 0.6f);
        Assert.DoesNotContain(ItemCrafterManager.CompleteLine, rig.Logs());
        // 1 s + 1.2 s = 2.2 s, just past the 2 s the recipe takes.
        Step(rig, 1.2f);
        Assert.False(manager.crafting);
        // Completion clears the selection too, so another craft has to begin with CraftSelected
        // again.
        Assert.Null(manager.ItemSelected);
        Assert.Equal(0f, manager.CraftingDurationNormalize);
        Assert.Equal("KV8x1/-1/-1", rig.Entries());
        Assert.Single(rig.Logs(), l => l == ItemCrafterManager.CompleteLine);
    }

    [Fact]
    public void CancellingGivesBackExactlyThePiecesTheCraftTookWithTheirTags()
    {
        using var rig = new InventoryRig();
        ItemCrafterManager manager = Manager(rig);
        Started(rig);
        rig.Do(i =>
        {
            // Tag 7 marks this rifle; a cancel that handed back a fresh one would lose it.
            i.AddItemByItemData(rig.Item(TestCatalogue.Rifle), 1, 7, -1);
            i.AddItemByIndex(TestCatalogue.Ammo, 5, -1);
        });
        // Sorted, because returned pieces may come back in another order; only id, count and tag
        // have to match.
        string before = string.Join(" ", rig.Inventory.Items.Select(e => $"{e.Item!.ItemID}x{e.Num}/{e.NumTag}").OrderBy(s => s));
        rig.Do(i => manager.CraftSelected(manager.ItemCraftList[1]));
        Assert.True(rig.Do(i => manager.Craft(i)));
        // 5 - 3 = 2 ammo stay, and the rifle is gone until the cancel returns it.
        Assert.Equal("KV2x2/-1/-1", rig.Entries());
        Step(rig, 1f);

        rig.Do(_ => manager.CancelCraft());
        Assert.False(manager.crafting);
        string after = string.Join(" ", rig.Inventory.Items.Select(e => $"{e.Item!.ItemID}x{e.Num}/{e.NumTag}").OrderBy(s => s));
        Assert.Equal(before, after);
        // 1 s + 2 s lies beyond the craft's due time, so a cancelled craft that was still running
        // would have delivered by now.
        Step(rig, 2f);
        Assert.DoesNotContain(rig.Inventory.Items, e => e.Item!.ItemIndex == TestCatalogue.Wall);
    }

    [Fact]
    public void AResultThatFindsNoRoomWithNoWorldToDropIntoIsKeptOverTheLimit()
    {
        using var rig = new InventoryRig();
        ItemCrafterManager manager = Manager(rig);
        Started(rig);
        rig.Inventory.Limited = true;
        rig.Inventory.LimitedSlot = 3;
        rig.Do(i =>
        {
            i.AddItemByIndex(TestCatalogue.Ammo, 2, -1);
            i.AddItemByIndex(TestCatalogue.Medkit, 1, -1);
        });
        rig.Do(_ => manager.CraftSelected(manager.ItemCraftList[0]));
        Assert.True(rig.Do(i => manager.Craft(i)));
        // The freed entries fill up while the craft runs.
        rig.Do(i =>
        {
            // Three radios must take three entries, the whole limit; if they stacked, the wall
            // would find room.
            for (int n = 0; n < 3; n++)
            {
                i.AddItemByIndex(TestCatalogue.Radio, 1, -1);
            }
        });
        Step(rig, 2.2f);
        Assert.Contains("Inventory is full", rig.Logs());
        // The wall becomes a fourth entry despite the limit of 3, because the paid-for result must
        // not vanish.
        Assert.Equal(1, rig.Do(i => i.GetItemTotal(rig.Item(TestCatalogue.Wall))));
    }

    [Fact]
    public void ACookerCooksOncePerRecipeTimeWhileItsIngredientsLastAndNeedsEveryIngredient()
    {
        using var rig = new InventoryRig();
        ItemCooker cooker = rig.Do(_ =>
        {
            var fire = new GameObject("Fire");
            // Kept inactive until the box, the cooker and its recipes are in place, so the cooker
            // does not begin work half set up.
            fire.SetActive(false);
            CharacterInventory box = fire.AddComponent<CharacterInventory>();
            ItemCooker made = fire.AddComponent<ItemCooker>();
            made.ItemMixes =
            [
                Recipe(rig, TestCatalogue.Wall, 1, 3f, (TestCatalogue.Ammo, 2)),
                Recipe(rig, TestCatalogue.Helmet, 1, 3f, (TestCatalogue.Radio, 1), (TestCatalogue.Medkit, 1)),
            ];
            fire.SetActive(true);
            box.AddItemByIndex(TestCatalogue.Ammo, 4, -1);
            box.AddItemByIndex(TestCatalogue.Medkit, 1, -1);
            return made;
        });
        // The clock starts at 0 here, so the first cooking is due at the recipe's time.
        Step(rig, 1.5f);
        // The test never assigns this inventory; the cooker has to find the one on its own object.
        CharacterInventory fire = cooker.inventory!;
        Assert.Equal(0, fire.GetItemTotal(rig.Item(TestCatalogue.Wall)));
        // About 3.3 s in: one cooking at 3 s has used 2 of the 4 ammo.
        Step(rig, 1.8f);
        Assert.Equal(1, fire.GetItemTotal(rig.Item(TestCatalogue.Wall)));
        Assert.Equal(2, fire.GetItemTotal(rig.Item(TestCatalogue.Ammo)));
        // About 5.3 s in, still short of the second cooking at 6 s, so ammo at hand does not
        // shorten the wait.
        Step(rig, 2f);
        Assert.Equal(1, fire.GetItemTotal(rig.Item(TestCatalogue.Wall)));
        // About 7.3 s in: the second cooking has used the last 2 ammo.
        Step(rig, 2f);
        Assert.Equal(2, fire.GetItemTotal(rig.Item(TestCatalogue.Wall)));
        // Time enough for two more cookings, but none can follow without ammo.
        Step(rig, 6f);
        Assert.Equal(2, fire.GetItemTotal(rig.Item(TestCatalogue.Wall)));
        Assert.Equal(0, fire.GetItemTotal(rig.Item(TestCatalogue.Ammo)));
        // The second recipe's first ingredient is missing: its last one alone cooks nothing.
        Assert.Equal(1, fire.GetItemTotal(rig.Item(TestCatalogue.Medkit)));
        Assert.Equal(0, fire.GetItemTotal(rig.Item(TestCatalogue.Helmet)));
    }
}
