/*
 * Cooks meat on a campfire in a full game world and then has the player eat it. The test loads the
 * playground scene, steps until a player character exists, and spawns a campfire from the template
 * held by the campfire item. It puts two pieces of raw meat in the fire's inventory and checks the
 * totals around each cooking time, then moves one cooked piece to the player and fires the
 * equipped item to eat it. Time passes only through world.Step, and Registry is read inside
 * world.Enter().
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Building;

/// <summary>On the range: a campfire built from its item cooks raw meat over the recipe's time; the cooked meat feeds as the catalogue says.</summary>
public class CookingTests
{
    /// <summary>
    /// Length of one simulated step in seconds; Step counts its time in these.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void Raw_meat_on_a_campfire_becomes_cooked_meat_after_the_recipes_time_and_eating_it_heals_and_feeds()
    {
        using var world = new World("range", new ManualClock());
        ContentLibrary.Install(world);
        Assert.True(world.Scenes.LoadScene(PlaygroundScene.Name));
        HumanCharacter? me = null;
        // The player appears some frames after the scene loads, so this waits up to 120 frames,
        // which is 4 simulated seconds, and stops as soon as one is found.
        for (int i = 0; i < 120 && me == null; i++)
        {
            world.Step(Frame);
            using (world.Enter())
            {
                me = Registry.playerManager?.PlayingCharacter as HumanCharacter;
            }
        }

        Assert.NotNull(me);
        // Single throws unless exactly one recipe makes cooked meat, so cooking.Seconds below is
        // unambiguous.
        var cooking = RecipeBook.Cooking.Single(r => r.Result == CatalogueItem.CookedMeat);
        CharacterInventory fire;
        using (world.Enter())
        {
            // The campfire's own item places it: the same object a player builds.
            GameObject template = ((FPSItemPlacing)Registry.itemManager!.GetItem(CatalogueItem.Campfire)!.ItemFPS!).Item!;
            GameObject built = Registry.gameNetwork!.RequestSpawnObject(template, me.transform.position + new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
            fire = built.GetComponent<CharacterInventory>()!;
            Assert.NotNull(built.GetComponent<ItemCooker>());
            Assert.NotNull(built.GetComponent<ItemStocker>());
        }

        Step(world, 1f);
        using (world.Enter())
        {
            fire.AddItemByIndex(CatalogueItem.RawMeat, 2, -1);
        }

        ItemData raw = Item(world, CatalogueItem.RawMeat);
        ItemData cooked = Item(world, CatalogueItem.CookedMeat);
        // The pieces cook one after the other. Counted from when the meat goes in, the checks fall
        // at Seconds - 2 (none done), Seconds + 1 (one done) and 2 × Seconds + 2 (both done).
        Step(world, cooking.Seconds - 2f);
        Assert.Equal(0, fire.GetItemTotal(cooked));
        Step(world, 3f);
        Assert.Equal((1, 1), (fire.GetItemTotal(raw), fire.GetItemTotal(cooked)));
        Step(world, cooking.Seconds + 1f);
        Assert.Equal((0, 2), (fire.GetItemTotal(raw), fire.GetItemTotal(cooked)));

        // Eating it: hit points and pill points rise by the catalogue's values for cooked meat.
        var food = ItemEffects.Food.Single(f => f.Item == CatalogueItem.CookedMeat);
        using (world.Enter())
        {
            // The damage comes before HP is read below, so there are lost hit points for the meal
            // to restore.
            me.ApplyDamage(50, Vector3.UnitZ, me.NetID, 0);
            fire.RemoveItem(cooked, 1);
            me.inventory!.AddItemByIndex(CatalogueItem.CookedMeat, 1, -1);
            me.inventory.ToggleUseEquipped(me.inventory.GetItemCollectorByItemIndex(CatalogueItem.CookedMeat));
        }

        // Gives the equipped meat time to be ready in the hands before the trigger is pulled; HP
        // and Pill are read only after this wait.
        Step(world, 1.2f);
        (byte hp, byte pill) = (me.HP, me.Pill);
        FPSController fps = me.GetComponent<FPSController>()!;
        using (world.Enter())
        {
            fps.Trigger1(true);
        }

        world.Step(Frame);
        world.Step(Frame);
        using (world.Enter())
        {
            fps.Trigger1(false);
        }

        // The limits leave one point of slack: health may gain one more than the catalogue's
        // value, and pill one less.
        Assert.InRange(me.HP - hp, food.Health, food.Health + 1);
        Assert.InRange(me.Pill - pill, food.Pill - 1, food.Pill);
        Assert.Equal(0, me.inventory!.GetItemTotal(cooked));
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static ItemData Item(World world, int index)
    {
        using (world.Enter())
        {
            return Registry.itemManager!.GetItem(index)!;
        }
    }

    private static void Step(World world, float seconds)
    {
        // A part of a frame counts as a whole one: 0.05 seconds runs two steps, at t = 0 and t =
        // 0.033.
        for (float t = 0f; t < seconds; t += Frame)
        {
            world.Step(Frame);
        }
    }
}
