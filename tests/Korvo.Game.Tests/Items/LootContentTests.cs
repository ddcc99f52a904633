/*
 * Checks, in one entered world, that the item catalogue, the loot filling and the box and crate
 * templates fit together. A spawner's tag decides which catalogue items it receives, the food
 * table's numbers must reach the components that apply them, and the built crate and boxes must
 * carry the parts that hold loot. The catalogue built at the start is the one the later steps
 * index and compare against.
 */
using System.Linq;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Templates;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Items;

public class LootContentTests
{
    [Fact]
    public void LevelSpawnersAreFilledByLootKindFromTheCatalogueAndTheBoxesCrateAndConsumablesCarryTheirLootParts()
    {
        using var world = new World();
        using (world.Enter())
        {
            ItemData[] catalogue = ItemCatalogue.Build();
            var spawners = new GameObject("Item Spawners");
            foreach (string tag in new[] { "Weapon", "Food", "Untagged" })
            {
                spawners.CreateChild("ItemSpawn").tag = tag;
            }

            // Install reports 3, one per tagged child. The checks below rely on the order of
            // creation: filled[0] is Weapon, filled[1] Food and filled[2] Untagged.
            Assert.Equal(3, LootFill.Install(spawners, catalogue));
            ItemSpawner[] filled = spawners.GetComponentsInChildren<ItemSpawner>();
            Assert.Contains(catalogue[CatalogueItem.AssaultRifle], filled[0].Item);
            Assert.DoesNotContain(catalogue[CatalogueItem.Apple], filled[0].Item);
            Assert.Equal(new[] { "Canned Food", "Apple", "Water Bottle", "Raw Meat" }, filled[1].Item.Select(i => i!.ItemName));
            Assert.Equal(CatalogueItem.Count - 1, filled[2].Item.Length);
            Assert.DoesNotContain(catalogue[CatalogueItem.Hands], filled[2].Item);
            // Walks the enum itself, so a LootKind added without matching catalogue items fails
            // here.
            foreach (LootKind kind in System.Enum.GetValues<LootKind>())
            {
                Assert.NotEmpty(LootFill.Items(catalogue, kind));
            }

            foreach ((int index, byte health, byte pill) in ItemEffects.Food)
            {
                // The food table is keyed by catalogue index, and the cast fails unless that
                // entry's ItemFPS is an FPSItemUsing. The value called pill is the one that must
                // arrive in DrinkPlus.
                ApplyFood food = ((FPSItemUsing)catalogue[index].ItemFPS!).Item!.GetComponent<ApplyFood>()!;
                Assert.Equal((health, pill), (food.HealthPlus, food.DrinkPlus));
            }

            AirDrop crate = SupplyCrateTemplate.Build().GetComponent<AirDrop>()!;
            Assert.All(new[] { crate.Parachute, crate.LowerBox, crate.UpperBox }, part => Assert.True(part.IsAlive()));

            GameObject storage = LootBoxTemplates.StorageBox([new ItemDataPackage { item = catalogue[CatalogueItem.Bandage], Num = 3 }]);
            Assert.NotNull(storage.GetComponent<CharacterInventory>());
            Assert.True(storage.GetComponent<ItemStocker>()!.AddStarterItem);
            TreasureBox chest = LootBoxTemplates.TreasureBox(LootFill.Items(catalogue, LootKind.Medical)).GetComponent<TreasureBox>()!;
            Assert.Equal(3, chest.Item.Length);
        }
    }
}
