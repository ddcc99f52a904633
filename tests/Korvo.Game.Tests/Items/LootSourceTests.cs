/*
 * Exercises the places loot comes from: spawners, a breakable treasure box and a supply crate.
 * Each networked test starts a host with the templates of `LootRig`, sets the source up on the
 * host, and steps time forward before counting the world items a peer sees. Waits are written as
 * seconds times 60 steps. Where loot depends on a player coming near, `TagPlayers` has to run
 * after the client has joined, since it marks the characters present at that moment.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class LootSourceTests
{
    /// <summary>
    /// Tags the characters found in this world at the time of the call; one that joins afterwards
    /// stays untagged until it is called again.
    /// </summary>
    private static void TagPlayers(World world)
    {
        using (world.Enter())
        {
            foreach (CharacterSystem character in world.FindObjectsOfType<CharacterSystem>())
            {
                character.gameObject.tag = "Player";
            }
        }
    }

    /// <summary>
    /// The draw has to reach (1 - rate) * 99. At rate 0 that is 99, so 98 fails and 99 passes; at
    /// 0.5 it is 49.5, so 49 fails and 50 passes; at 1 it is 0, so even a draw of 0 succeeds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0f, 98)]
    [InlineData(0.5f, 49)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 0)]
    [InlineData(0f, 99)]
    public void TheDropChanceComparesTheRateWithADrawOutOfAHundred(float rate, int draw) =>
        Assert.Equal((1f - rate) * 99f <= draw, LootPlacement.DropChance(rate, draw));

    [Fact]
    public void AOnceSpawnerFillsFromTheCatalogueWhenAPlayerComesWithinItsScaleAndNeverAgain()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        World client = peers.AddClient();
        TagPlayers(peers.Host);
        ItemSpawner spawner;
        using (peers.Host.Enter())
        {
            var marker = new GameObject("Item Spawner");
            // At x 40 the marker is far beyond its scale of 4 from both characters, so the first
            // wait must bring nothing.
            marker.transform.position = new Vector3(40f, 0.8f, 0f);
            marker.transform.localScale = new Vector3(4f, 1f, 4f);
            spawner = marker.AddComponent<ItemSpawner>();
            // Without the spawn at the start, the approach of a player is the one thing left that
            // can trigger this spawner.
            spawner.SpawnOnStart = false;
        }

        peers.Step(20);
        Assert.Empty(LootRig.WorldItems(client));

        // The client's character stands at x 3: 2 units is within the spawner's scale of 4.
        using (peers.Host.Enter())
        {
            spawner.transform.position = new Vector3(5f, 0.8f, 0f);
        }

        peers.Step(10);
        ItemData[] items = LootRig.WorldItems(client);
        Assert.InRange(items.Length, 1, 3);
        string[] catalogue = GamePeers.Catalogue(client).ItemsList.Select(i => i!.ItemID).ToArray();
        Assert.All(items, item =>
        {
            Assert.Contains(item.ItemID, catalogue);
            Vector3 p = item.transform.position;
            // Items scatter around the spawner at x 5 and z 0, from 2 below to 1 above on each
            // axis. Their height is near 0 although the spawner hangs at 0.8, so they are laid on
            // the ground.
            Assert.InRange(p.X, 3f, 6f);
            Assert.InRange(p.Z, -2f, 1f);
            Assert.InRange(p.Y, -0.01f, 0.01f);
        });

        // The player remains in range for two more seconds, so a spawner that could fire again
        // would raise the count.
        peers.Step(120);
        Assert.Equal(items.Length, LootRig.WorldItems(client).Length);
        Assert.Equal(items.Length, LootRig.WorldItems(peers.Host).Length);
    }

    [Fact]
    public void ARepeatingSpawnerThatIsFullRestartsItsTimerWhenAnItemIsTaken()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        ItemSpawner spawner;
        using (peers.Host.Enter())
        {
            var marker = new GameObject("Item Spawner");
            marker.transform.position = new Vector3(20f, 0.8f, 0f);
            spawner = marker.AddComponent<ItemSpawner>();
            spawner.SpawnOnStart = false;
            spawner.SpawnByPlayerEnter = false;
            spawner.SpawnJustOnce = false;
            spawner.ItemMax = 2;
            spawner.timeSpawn = 10f;
            spawner.Item = [GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Radio)];
        }

        // Two spawns at 10 seconds each need about 20 seconds, and the limit of 25 leaves some
        // slack.
        peers.StepUntil(() => LootRig.WorldItems(peers.Host).Length == 2, 25 * 60);
        // One more second lets the spawner notice that it holds its maximum before `full` is read.
        peers.Step(60);
        Assert.True(spawner.full);

        ItemData taken = LootRig.WorldItems(peers.Host)[0];
        using (peers.Host.Enter())
        {
            GamePeers.Net(peers.Host).server.Destroy(taken.gameObject);
        }

        // The timer must begin anew when the item goes. After 9.5 seconds there is still one item,
        // and after 10.5 the second is back. A timer that had run on while the spawner was full
        // would have refilled it too early.
        peers.Step((int)(9.5f * 60));
        Assert.Single(LootRig.WorldItems(peers.Host));
        peers.Step(60);
        Assert.Equal(2, LootRig.WorldItems(peers.Host).Length);
        Assert.All(LootRig.WorldItems(peers.Host), i => Assert.Equal("KV5", i.ItemID));
    }

    [Fact]
    public void ATreasureBoxTakesDamageAndDropsItsLootOnTheGroundAtIt()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        World client = peers.AddClient();
        TreasureBox chest = GamePeers.Spawn<TreasureBox>(peers.Host, GamePeers.Template(peers.Host, LootRig.ChestName), new Vector3(0f, 0f, 6f),
            c => c.Item = [GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Medkit)]);
        peers.Step(5);
        var chestOnClient = GamePeers.CopyIn<TreasureBox>(client, chest);

        using (peers.Host.Enter())
        {
            // The first hit of 60 leaves 40 health and must not release anything; the second
            // exceeds what is left and breaks the box.
            chest.ApplyDamage(60, Vector3.UnitZ, 100, 0);
        }

        peers.Step(5);
        Assert.Equal(40, chestOnClient.HP);
        Assert.Empty(LootRig.WorldItems(client));

        using (peers.Host.Enter())
        {
            chest.ApplyDamage(60, Vector3.UnitZ, 100, 0);
        }

        peers.Step(10);
        ItemData loot = Assert.Single(LootRig.WorldItems(client));
        Assert.Equal("KV4", loot.ItemID);
        Assert.Equal(1, loot.Quantity);
        // The loot lies 0.1 above the chest's own position, without scatter.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.1f, 6f), loot.transform.position) < 0.01f, loot.transform.position.ToString());

        // Six seconds on, the broken chest itself has been removed from the client as well.
        peers.Step(6 * 60);
        Assert.False(GamePeers.Net(client).client.objects.ContainsKey(chest.netId));
    }

    [Fact]
    public void ASupplyCrateLosesItsParachuteOnLandingOpensOnceForTwoPlayersTogetherAndStaysOnTheGround()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        World client = peers.AddClient();
        TagPlayers(peers.Host);

        // 6 and 6.2 units from the two characters (x 0 and x 3): out of reach until the reach is widened.
        AirDrop crate = GamePeers.Spawn<AirDrop>(peers.Host, GamePeers.Template(peers.Host, LootRig.CrateName), new Vector3(1.5f, 4f, 6f),
            c => c.Item = [GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Ammo), GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Radio)]);
        peers.Step(5);
        var crateOnClient = GamePeers.CopyIn<AirDrop>(client, crate);
        Assert.True(crateOnClient.Parachute!.activeSelf);

        // Landing is watched through the client's copy, so this also proves that the loss of the
        // parachute reaches other peers.
        peers.StepUntil(() => !crateOnClient.Parachute.activeSelf, 5 * 60);
        peers.Step(60);
        Assert.InRange(crate.transform.position.Y, -0.05f, 0.05f);
        // After a second on the ground the crate is still closed, so landing alone does not open
        // it.
        Assert.False(crate.unpackaged);
        Assert.True(crateOnClient.LowerBox!.activeSelf);

        using (peers.Host.Enter())
        {
            // A reach of 7 takes in both characters at the same moment, which is the case where a
            // crate could wrongly open twice.
            crate.DistanceUnpack = 7f;
        }

        peers.StepUntil(() => !crateOnClient.LowerBox.activeSelf, 60);
        Assert.False(crateOnClient.UpperBox!.activeSelf);
        // Two further seconds give a second opening time to show up as more than 3 items. With two
        // kinds to choose from, at least one of them repeats.
        peers.Step(120);
        ItemData[] items = LootRig.WorldItems(client);
        Assert.Equal(3, items.Length);
        Assert.All(items, i => Assert.Contains(i.ItemID, new[] { "KV2", "KV5" }));

        // The opened crate lets players walk in, yet stays where it landed.
        Assert.True(crate.GetComponent<Engine.Physics.BoxCollider>()!.isTrigger);
        // A trigger no longer rests on the ground by collision, so the height is checked again to
        // show that the crate has not sunk.
        Assert.InRange(crate.transform.position.Y, -0.05f, 0.05f);
    }
}
