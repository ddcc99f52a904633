/*
 * Runs storage boxes on a host, with a client joined where trading or removal is tested, and
 * checks that the server's copy of the contents decides the outcome. SpawnBox creates a box on the
 * host and CopyIn finds the same box in another world. Contents are compared as the text from
 * GetItemDataText, where "KV4,|3,|-1,|-1," stands for three medkits. Commands and removals take
 * effect only as frames are stepped, so each action is followed by a Step before the result is
 * read.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class StorageBoxTests
{
    private static ItemStocker SpawnBox(World host, string template, Vector3 at, System.Action<ItemStocker> setup) =>
        GamePeers.Spawn(host, GamePeers.Template(host, template), at, setup);

    /// <summary>
    /// Shifts the box's copy in each world by hand, so that device and server both see the new
    /// distance without the move having to travel between them.
    /// </summary>
    private static void Move(GamePeers peers, ItemStocker box, Vector3 by)
    {
        foreach (World world in peers.All)
        {
            using (world.Enter())
            {
                GamePeers.CopyIn<ItemStocker>(world, box).transform.position += by;
            }
        }
    }

    [Fact]
    public void APlayerOpensABoxTakesItemsTheServerChecksAndWalkingAwayEndsTheTradeOnTheServerToo()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem trader = GamePeers.Mine(client);
        CharacterInventory mine = trader.inventory!;
        // The box stands one unit from the trader, within reach; the later move of five units
        // along the same axis puts it six away.
        ItemStocker box = SpawnBox(peers.Host, LootRig.StockName, trader.transform.position + new Vector3(0f, 0f, 1f),
            b => b.GetComponent<CharacterInventory>()!.AddItemByIndex(TestCatalogue.Medkit, 3, -1));
        peers.Step(5);
        var boxOnClient = GamePeers.CopyIn<ItemStocker>(client, box);
        Assert.Equal("KV4,|3,|-1,|-1,", boxOnClient.inventory!.GetItemDataText());

        using (client.Enter())
        {
            trader.Interactive(boxOnClient.gameObject);
        }

        // The trade starts only after a round trip to the server, so the test waits for the
        // client's box to name its user instead of counting frames.
        peers.StepUntil(() => boxOnClient.characterTemp == trader);
        Assert.Same(boxOnClient.inventory, mine.PeerTrade);

        // Two medkits out: added on the device, taken from the box on the server, and every copy shows the rest.
        using (client.Enter())
        {
            ItemCollector medkits = boxOnClient.inventory.Items[0];
            mine.AddItemByCollector(medkits, 2);
            mine.RemoveItemByCollectorSync(medkits, 2);
            // This extra request must be refused by the server. The counts below show it took
            // nothing: 3 - 2 leaves one medkit in the box and two with the player.
            mine.CmdRemoveItemSync(4, 1);
        }

        peers.Step(10);
        Assert.Equal("KV4,|1,|-1,|-1,", box.inventory!.GetItemDataText());
        Assert.Equal("KV4,|1,|-1,|-1,", boxOnClient.inventory.GetItemDataText());
        Assert.Equal("KV4,|2,|-1,|-1,", mine.GetItemDataText());
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.StartsWith("Trade refused", System.StringComparison.Ordinal));

        // Beyond its reach the box closes on the device and on the server: a later take is refused.
        Move(peers, box, new Vector3(0f, 0f, 5f));
        peers.Step(5);
        Assert.Null(mine.PeerTrade);
        Assert.Null(boxOnClient.characterTemp);
        // The server keeps its own record of the trade, and it is this copy that decides whether a
        // later command has a box to take from.
        Assert.Null(GamePeers.CopyIn<CharacterInventory>(peers.Host, trader).PeerTrade);
        using (client.Enter())
        {
            // Sent although the trade is over: the command still reaches the server, which finds
            // no trade partner, logs it and leaves the last medkit in the box.
            mine.CmdRemoveItemSync(0, 1);
        }

        peers.Step(10);
        Assert.Equal("KV4,|1,|-1,|-1,", box.inventory.GetItemDataText());
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.StartsWith("Trade from nothing", System.StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptiedLootBoxIsRemovedByTheServerOnlyWhenItsRealContentsAreGone()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        World client = peers.AddClient();
        ItemStocker box = SpawnBox(peers.Host, LootRig.StockName, new Vector3(0f, 0f, 8f), b =>
        {
            b.DestroyIfEmpty = true;
            b.GetComponent<CharacterInventory>()!.AddItemByIndex(TestCatalogue.Radio, 1, -1);
        });
        peers.Step(5);
        var boxOnClient = GamePeers.CopyIn<ItemStocker>(client, box);

        // A client's copy emptied on its own does not take the box away.
        using (client.Enter())
        {
            boxOnClient.inventory!.RemoveAllItem();
        }

        // Longer than the 30 + 60 frames within which the real removal happens below, so a box
        // wrongly marked as empty would be gone by now.
        peers.Step(120);
        Assert.True(box.IsAlive());
        Assert.True(boxOnClient.IsAlive());

        using (peers.Host.Enter())
        {
            box.inventory!.RemoveAllItem();
        }

        peers.Step(30);
        Assert.True(boxOnClient.IsAlive(), "removed before its delay");
        // The delay before removal ends between 30 and 90 frames after the server's copy is
        // emptied.
        peers.Step(60);
        // Looks the box up by network id in each world's client table, which proves that it was
        // despawned everywhere and not just hidden.
        Assert.All(peers.All, w => Assert.False(GamePeers.Net(w).client.objects.ContainsKey(box.netId)));
    }

    [Fact]
    public void APlacedBoxKeepsItsSavedContentsOverItsStarterItemsAndSavesEachChange()
    {
        using var peers = new GamePeers(templates: LootRig.Templates);
        peers.StartHost();
        ItemData medkit = GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Medkit)!;
        // The saved text has to be in the host's store before the box spawns, because the box
        // reads it while starting up.
        using (peers.Host.Enter())
        {
            // What the box held when the server last ran.
            GamePreferences.Store.SetString("box-1", "KV2,|6,|-1,|-1,");
        }

        // Gives both boxes the same two starter medkits, so the uid, and with it the saved text,
        // is the only difference that matters. The uid becomes the box's StockID, the key it is
        // saved under.
        void Placed(ItemStocker b, string uid)
        {
            b.GetComponent<ObjectPlacing>()!.SetItemUID(uid);
            b.AddStarterItem = true;
            b.GetComponent<CharacterInventory>()!.StarterItems = [new ItemDataPackage { item = medkit, Num = 2 }];
        }

        ItemStocker saved = SpawnBox(peers.Host, LootRig.PlacedStockName, new Vector3(0f, 0f, 5f), b => Placed(b, "box-1"));
        ItemStocker fresh = SpawnBox(peers.Host, LootRig.PlacedStockName, new Vector3(2f, 0f, 5f), b => Placed(b, "box-2"));
        peers.Step(5);
        Assert.Equal("box-1", saved.StockID);
        Assert.Equal("KV2,|6,|-1,|-1,", saved.inventory!.GetItemDataText());
        // Nothing was stored for box-2, so it takes its two starter medkits; box-1 keeps its six
        // saved items and gains none.
        Assert.Equal("KV4,|2,|-1,|0,", fresh.inventory!.GetItemDataText());

        using (peers.Host.Enter())
        {
            saved.inventory.AddItemByIndex(TestCatalogue.Radio, 1, -1);
        }

        peers.Step(2);
        using (peers.Host.Enter())
        {
            Assert.Equal(saved.inventory.GetItemDataText(), GamePreferences.Store.GetString("box-1"));
            // Equality alone would also hold if the radio had never been added; finding KV5 shows
            // that the change itself was saved.
            Assert.Contains("KV5", GamePreferences.Store.GetString("box-1"), System.StringComparison.Ordinal);
            // The box filled from starter items is saved too, although nobody touched it
            // afterwards.
            Assert.Equal(fresh.inventory.GetItemDataText(), GamePreferences.Store.GetString("box-2"));
        }
    }
}
