/*
 * Checks what items do once used or released: loot from a death, food, a shop purchase and a fuel
 * can. The first two tests run a host and a client, act on one side and step until the result
 * shows on the other; the fuel test needs only a host. Item and WorldItems look up templates and
 * spawned items for a given world, while Car and FuelLog build cars that record the fuel they
 * receive.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Items;

public class ItemEffectTests
{
    /// <summary>
    /// Goes through the world's own services, so each peer gets its own template objects.
    /// </summary>
    private static ItemData Item(World world, int index) => world.Services.Get<KorvoRegistry>()!.itemManager!.GetItem(index)!;

    /// <summary>
    /// Searches the client side's table of networked objects, so an item counts only once it has
    /// been spawned to that peer and while it is still alive.
    /// </summary>
    private static ItemData[] WorldItems(World world, string id) =>
        PlayPeers.Net(world).client.objects.Values.Select(o => o?.GetComponent<ItemData>()).OfType<ItemData>()
            .Where(i => i.IsAlive() && i.ItemID == id).ToArray();

    [Fact]
    public void ADeathDropLiesWhereTheCharacterDied()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        var body = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        using (peers.Host.Enter())
        {
            // Added to the host's copy of the guest, the same one that takes the damage below.
            ItemDropAfterDead drop = body.gameObject.AddComponent<ItemDropAfterDead>();
            drop.Item = [Item(peers.Host, TestCatalogue.Radio), Item(peers.Host, TestCatalogue.Ammo)];
            drop.DropNum = [1];
            drop.Offset = new Vector3(0f, 0.1f, 0f);
        }

        peers.Step(5);
        // Read before the fatal hit, as the place the loot is measured against.
        Vector3 at = body.transform.position;
        using (peers.Host.Enter())
        {
            body.ApplyDamage(255, Vector3.UnitZ, -1, 0);
        }

        peers.StepUntil(() => WorldItems(client, "KV5").Length + WorldItems(client, "KV2").Length > 0, 30);
        // Either item may fall, but Single fails if both do or if one falls twice.
        ItemData loot = WorldItems(client, "KV5").Concat(WorldItems(client, "KV2")).Single();
        Assert.Equal(1, loot.Quantity);
        Vector3 p = loot.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z)) < 0.01f, $"{p} vs {at}");
        // The drop offset is 0.1 up, so the range accepts loot at that height as well as loot that
        // has sunk to the ground.
        Assert.InRange(p.Y, at.Y - 0.01f, at.Y + 0.15f);
    }

    [Fact]
    public void FoodHealsAndAddsPillPointsThroughTheServerAndTheShopAddsOneItemForNothing()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        var body = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        using (peers.Host.Enter())
        {
            body.HP = 50;
        }

        peers.Step(5);
        // Health and pill points are summed because points may pass from one to the other while
        // frames run.
        int before = body.HP + body.Pill;
        GameObject meal;
        using (client.Enter())
        {
            meal = new GameObject("Meal");
            // The parent is the only link the test gives the meal to a character.
            meal.transform.SetParent(guest.transform, worldPositionStays: false);
            meal.AddComponent<ApplyFood>();
        }

        peers.Step(10);
        Assert.False(meal.IsAlive());
        // The sum must rise by exactly 20 while HP gains 10 to 12. Starting without pill points,
        // HP 61 would leave Pill at 9.
        Assert.Equal(before + 20, body.HP + body.Pill);
        Assert.InRange(body.HP, 60, 62);

        // The shop stands in the level, so on every peer, at the guest's feet; a purchase is the server's to hand over.
        ItemShop shop = OpenShopAt(client, guest.transform.position);
        OpenShopAt(peers.Host, guest.transform.position);
        string had = guest.inventory!.GetItemDataText();
        using (client.Enter())
        {
            // Buy answers at once on the client, but the medkit is counted only after the steps in
            // which the server hands it over.
            Assert.True(shop.Buy(shop.Items[0]));
        }

        peers.Step(10);
        Assert.Equal(1, guest.inventory.GetItemNumByIndex(TestCatalogue.Medkit));
        Assert.NotEqual(had, guest.inventory.GetItemDataText());
        using (client.Enter())
        {
            Assert.True(shop.Buy(shop.Items[0]));
        }

        peers.Step(10);
        Assert.Equal(2, guest.inventory.GetItemNumByIndex(TestCatalogue.Medkit));
    }

    private static ItemShop OpenShopAt(World world, Vector3 position)
    {
        using (world.Enter())
        {
            ItemShop shop = new GameObject("Shop").AddComponent<ItemShop>();
            shop.transform.position = position;
            shop.Items = [Item(world, TestCatalogue.Medkit)];
            return shop;
        }
    }

    /// <summary>
    /// The cars stand at x = 1 and x = 2.5. From 0 the distances are 1 and 2.5, so Near wins; from
    /// 1.8 they are 0.8 and 0.7, so Far wins although it was made second; from 10 they are 9 and
    /// 7.5, both out of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, "Near")]
    [InlineData(1.8f, "Far")]
    [InlineData(10f, "")]
    public void FuelGoesToTheNearestCarWithinReachOnly(float applierX, string fuelled)
    {
        using var peers = new GamePeers();
        peers.StartHost();
        using (peers.Host.Enter())
        {
            FuelLog log = Car("Near", 1f).GetComponent<FuelLog>()!;
            FuelLog far = Car("Far", 2.5f).GetComponent<FuelLog>()!;
            var can = new GameObject("Fuel");
            can.transform.position = new Vector3(applierX, 0f, 20f);
            can.AddComponent<FuelApplying>();
            peers.Host.Step(peers.Frame);
            peers.Host.Step(peers.Frame);
            // The can is used up in all three cases, even when no car gets its fuel.
            Assert.False(can.IsAlive());
            // Joins the names of all fuelled cars, so fuelling both would give "NearFar" and match
            // no case.
            string got = string.Concat(new[] { log, far }.Where(l => l.Fuel > 0f).Select(l => l.gameObject.name));
            Assert.Equal(fuelled, got);
            Assert.All(new[] { log, far }.Where(l => l.Fuel > 0f), l => Assert.Equal(100f, l.Fuel));
        }
    }

    private static GameObject Car(string name, float x)
    {
        var car = new GameObject(name);
        car.transform.position = new Vector3(x, 0f, 20f);
        car.AddComponent<CarControl>();
        car.AddComponent<FuelLog>();
        return car;
    }

    /// <summary>Records "ApplyFuel" on a car.</summary>
    internal sealed class FuelLog : Behaviour
    {
        public float Fuel;

        /// <summary>
        /// Game code cannot know this test type, so the call has to find the method by its name;
        /// renaming it would leave Fuel at 0. Amounts add up, so a second application would show as
        /// 200.
        /// </summary>
        public void ApplyFuel(float fuel) => Fuel += fuel;
    }
}
