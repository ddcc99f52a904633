/*
 * Follows items between a host and its clients: picking up, dropping, trading with a box,
 * equipping, unpacking a backpack and placing objects. Most tests let Drop spawn an item on the
 * host, step until the clients have it, act on the client's own copy found with CopyIn, and step
 * again before comparing peers. Objects belong to one world, so a copy must be used inside that
 * world's Enter block. Gone tells when an item has left every peer.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

public class ItemsOverNetworkTests
{
    /// <summary>
    /// Spawns through the host, since the server creates world items, and returns the host's
    /// object; clients get their copies only after some steps. The tag stays with the item when it
    /// is picked up.
    /// </summary>
    private static ItemData Drop(World host, int index, int count, Vector3 at, int tag = -1)
    {
        using (host.Enter())
        {
            ItemData template = Korvo.itemManager!.GetItem(index)!;
            return Korvo.gameNetwork!.RequestSpawnItem(template, tag, count, at, Quaternion.Identity)!.GetComponent<ItemData>()!;
        }
    }

    /// <summary>
    /// Asks each peer's client-side table, the host's included, so it turns true only when the
    /// removal has reached everyone. It works by netId, which identifies the same object in every
    /// world.
    /// </summary>
    private static bool Gone(GamePeers peers, NetworkBehaviour obj) =>
        peers.All.All(w => !GamePeers.Net(w).client.objects.ContainsKey(obj.netId));

    [Fact]
    public void APlayerPicksUpWorldItemsOnceEachAndTheyStack()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem picker = GamePeers.Mine(client);
        CharacterSystem rival = GamePeers.Mine(peers.Host);
        var pickerOnHost = GamePeers.CopyIn<CharacterSystem>(peers.Host, picker);
        Vector3 near = picker.transform.position + new Vector3(1f, 0f, 0f);

        ItemData first = Drop(peers.Host, TestCatalogue.Ammo, 5, near);
        peers.Step(5);
        using (client.Enter())
        {
            // The ground list finds world items by their tag.
            Assert.Single(picker.inventory!.GetAllItemAround(2f));
            // Takes the client's copy of the item; the host's object means nothing in this world.
            picker.Interactive(GamePeers.CopyIn<ItemData>(client, first).gameObject);
        }

        peers.StepUntil(() => Gone(peers, first));
        Assert.Equal(5, picker.inventory!.GetItemNum(GamePeers.Catalogue(client).GetItem(TestCatalogue.Ammo)));

        // Touching twice, a second interactor in the same frame, and a client's copy all find it taken.
        ItemData second = Drop(peers.Host, TestCatalogue.Ammo, 3, near);
        peers.Step(5);
        using (client.Enter())
        {
            GamePeers.CopyIn<ItemData>(client, second).Pickup(picker);
        }

        using (peers.Host.Enter())
        {
            // Three calls with no step between them: the item still exists for the later ones, so
            // the mark that it is taken has to stop them.
            second.Pickup(pickerOnHost);
            second.Pickup(pickerOnHost);
            second.Pickup(rival);
        }

        peers.StepUntil(() => Gone(peers, second));
        peers.Step(5);
        // 5 + 3 = 8 in a single entry; counting the second item twice would give 11.
        Assert.Equal(8, picker.inventory.Items.Single().Num);
        Assert.Empty(rival.inventory!.Items);
    }

    [Fact]
    public void AHandTouchingAWorldItemPicksItUpOnceWhileItStays()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        CharacterSystem player = GamePeers.Mine(peers.Host);
        // Item and hand share this spot, so they overlap from the start and go on overlapping
        // through all ten steps.
        Vector3 spot = player.transform.position + new Vector3(0f, 0.5f, 1f);
        ItemData ammo = Drop(peers.Host, TestCatalogue.Ammo, 2, spot);
        using (peers.Host.Enter())
        {
            var hand = new GameObject("Hand") { tag = ItemData.HandTag };
            hand.transform.position = spot;
            hand.AddComponent<SphereCollider>().radius = 0.1f;
            // Kinematic, so the hand takes part in contacts without being moved by gravity or
            // pushed away from the item.
            hand.AddComponent<Rigidbody>().isKinematic = true;
            hand.AddComponent<CharacterPick>().Player = player;
        }

        peers.Step(10);
        Assert.True(ammo.IsTaken);
        Assert.Equal(2, player.inventory!.Items.Single().Num);
        // One line for ten steps of contact: the touch is handled when it begins, not again in
        // each frame.
        Assert.Single(GamePeers.LogTexts(peers.Host), l => l == "Entrou");
    }

    [Fact]
    public void TheServerRefusesToPickUpOrInteractBeyondReach()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem picker = GamePeers.Mine(client);
        // 20 units off, while the other tests pick up from 1 unit away.
        Vector3 far = picker.transform.position + new Vector3(0f, 0f, 20f);
        ItemData item = Drop(peers.Host, TestCatalogue.Radio, 1, far);
        peers.Step(5);
        using (client.Enter())
        {
            picker.Interactive(GamePeers.CopyIn<ItemData>(client, item).gameObject);
        }

        // A second later, so the host logs this refusal too (it logs one a second per connection).
        peers.Step(70);
        using (client.Enter())
        {
            // The ray starts 1 unit before the item and would hit it, but that origin is 19 units
            // from the character. The server therefore has to judge the origin against where the
            // character stands.
            picker.CmdInteractive(far - new Vector3(0f, 0f, 1f), Vector3.UnitZ);
        }

        peers.Step(10);
        Assert.False(item.IsTaken);
        Assert.Empty(picker.inventory!.Items);
        // One refusal for each attempt, whichever of the two wordings it uses.
        Assert.Equal(2, GamePeers.LogTexts(peers.Host).Count(l => l.Contains("cannot reach", System.StringComparison.Ordinal) || l.Contains("cannot interact", System.StringComparison.Ordinal)));

        // From where the character stands, the interaction ray reaches an item in front of it.
        Vector3 eyes = picker.transform.position + new Vector3(0f, 0.3f, 0f);
        ItemData close = Drop(peers.Host, TestCatalogue.Radio, 1, eyes + new Vector3(0f, 0f, 1.5f));
        peers.Step(5);
        using (client.Enter())
        {
            // This overload sends a ray. It starts 0.3 above the character's position and points
            // along +Z, where the item lies 1.5 ahead.
            picker.Interactive(eyes, Vector3.UnitZ);
        }

        peers.StepUntil(() => Gone(peers, close));
        peers.Step(5);
        Assert.Single(picker.inventory.Items);
    }

    [Fact]
    public void DroppingMoreThanIsHeldDropsWhatIsHeldBesideTheCharacter()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem dropper = GamePeers.Mine(client);
        using (client.Enter())
        {
            ItemCollector ammo = dropper.inventory!.AddItemByIndex(TestCatalogue.Ammo, 4, -1)!;
            // Asks for 10 of 4; the count is cut to what is held, and the call still succeeds.
            Assert.True(dropper.inventory.DropItemByCollector(ammo, 10));
        }

        // Checked before any step, so the client empties its own list at once and does not wait
        // for the server.
        Assert.Empty(dropper.inventory!.Items);
        peers.Step(10);
        foreach (World world in peers.All)
        {
            ItemData dropped = world.FindObjectsOfType<ItemData>().Single(i => i.ItemID == "KV2");
            Assert.Equal(4, dropped.Quantity);
            // Compared exactly, so every peer must place the item at the same offset from the
            // dropper.
            Assert.Equal(dropper.transform.position + new Vector3(-2f, 0f, -2f), dropped.transform.position);
        }
    }

    [Fact]
    public void APlayerTradesWithABoxAndTheServerChecksEveryTradeCommand()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem trader = GamePeers.Mine(client);
        CharacterInventory mine = trader.inventory!;

        // Without a partner the server refuses a trade instead of failing.
        using (client.Enter())
        {
            // A direct command, sent before any box is open, so PeerTrade is not yet set on the
            // host.
            mine.CmdAddItemSync("KV2", 1, -1, -1);
        }

        peers.Step(5);
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.Contains("has no trade partner", System.StringComparison.Ordinal));

        // The callback stocks the host's box with 3 medkits, the amount the trade below moves out.
        TestStocker box = GamePeers.Spawn<TestStocker>(peers.Host, GamePeers.Template(peers.Host, CharacterTemplate.BoxName),
            trader.transform.position + new Vector3(0f, 0f, 1f), b => b.inventory!.AddItemByIndex(TestCatalogue.Medkit, 3, -1));
        peers.Step(5);
        var boxOnClient = GamePeers.CopyIn<TestStocker>(client, box);
        using (client.Enter())
        {
            trader.Interactive(boxOnClient.gameObject);
        }

        peers.StepUntil(() => boxOnClient.OpenedBy.Count == 1);
        // Opening the box has to link both sides, each to the box in its own world: the client's
        // link serves the local calls, the host's decides where trade commands go.
        Assert.Same(boxOnClient.inventory, mine.PeerTrade);
        Assert.Same(box.inventory, GamePeers.CopyIn<CharacterInventory>(peers.Host, trader).PeerTrade);

        // Into the box: sent to the server, taken out locally. Out of the box: added locally, taken on the server.
        // The storage box shows its contents on clients by itself; here the client's copy is filled the same way.
        using (client.Enter())
        {
            ItemCollector ammo = mine.AddItemByIndex(TestCatalogue.Ammo, 6, -1)!;
            // Sent before the local removal, because the amount comes from the collector, which
            // must still hold all 6.
            mine.AddItemByCollectorSync(ammo);
            mine.RemoveItemByCollector(ammo, 6);
            // Columns are divided by bars and entries by commas: item ids first, then counts, then
            // tags. This reads as one entry of 3 KV4.
            boxOnClient.inventory!.SetItemsFromText("KV4,|3,|-1,|-1,");
            ItemCollector medkits = boxOnClient.inventory.Items[0];
            Assert.True(mine.AddItemTest(medkits, medkits.Num));
            mine.AddItemByCollector(medkits);
            mine.RemoveItemByCollectorSync(medkits, 3);
        }

        peers.Step(10);
        // The box gave up its 3 medkits and gained 6 ammo, while the player's list shows the
        // reverse.
        Assert.Equal("KV2,|6,|-1,|-1,", box.inventory!.GetItemDataText());
        Assert.Equal("KV4,|3,|-1,|-1,", mine.GetItemDataText());

        // Positions and items the box does not have are refused on the server.
        using (client.Enter())
        {
            // The box now has one entry, at position 0. Positions 7, -1 and 5 do not exist, and
            // KV99 is refused even at position 0. The last command is valid: it puts 2 medkits in
            // place of the ammo.
            mine.CmdRemoveItemSync(7, 1);
            mine.CmdRemoveItemSync(-1, 1);
            mine.CmdPutCollector("KV2", 5, 1, -1);
            mine.CmdPutCollector("KV99", 0, 1, -1);
            mine.CmdPutCollector("KV4", 0, 2, -1);
        }

        peers.Step(10);
        Assert.Equal("KV4,|2,|-1,|-1,", box.inventory.GetItemDataText());
        // Four of the five commands are refused. The count covers the whole log, so it relies on
        // the earlier missing-partner line not starting with these words.
        Assert.Equal(4, GamePeers.LogTexts(peers.Host).Count(l => l.StartsWith("Trade refused", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void WhatAPlayerEquipsIsShownOnEveryPeerThroughTheStickerText()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World owner = peers.AddClient();
        World watcher = peers.AddClient();
        CharacterSystem soldier = GamePeers.Mine(owner);
        // Tag 12 is followed through the test: it arrives as the collector's NumTag and becomes
        // the weapon's ammunition when the rifle is taken in hand.
        ItemData rifle = Drop(peers.Host, TestCatalogue.Rifle, 1, soldier.transform.position + Vector3.UnitX, tag: 12);
        peers.Step(5);
        using (owner.Enter())
        {
            soldier.Interactive(GamePeers.CopyIn<ItemData>(owner, rifle).gameObject);
        }

        peers.StepUntil(() => soldier.inventory!.Items.Count == 1);
        ItemCollector held = soldier.inventory!.Items[0];
        Assert.Equal(12, held.NumTag);
        peers.Step(10);
        foreach (World world in new[] { peers.Host, watcher })
        {
            var copy = GamePeers.CopyIn<CharacterInventory>(world, soldier);
            // One value for each sticker, in sticker order, with -1 for an empty one. The rifle
            // hangs on sticker 1 after the pickup and moves to sticker 0 when it is put to use.
            Assert.Equal("-1,1,-1,-1,-1,-1,-1,", copy.StickerTextData);
            Assert.NotNull(copy.itemStickers[1].GetEquipped());
            // Other peers, the host included, see what is worn but hold no item list for this
            // character; only its owner has one.
            Assert.Empty(copy.Items);
        }

        using (owner.Enter())
        {
            soldier.inventory.ToggleUseEquipped(held);
        }

        // Checked before any step: the owner equips locally at once, and the other peers follow
        // through the text.
        Assert.Equal(12, ((FPSWeaponEquipment)soldier.inventory.FPSEquipment!).Ammo);
        peers.Step(10);
        foreach (World world in new[] { peers.Host, watcher })
        {
            var copy = GamePeers.CopyIn<CharacterInventory>(world, soldier);
            Assert.Equal("1,-1,-1,-1,-1,-1,-1,", copy.StickerTextData);
            Assert.NotNull(copy.itemStickers[0].GetEquipped());
            Assert.True(copy.itemStickers[1].IsEmpty());
            Assert.NotNull(copy.TDEquipment);
        }

        // A peer that joins later gets the text with the character's full state and shows it too.
        World late = peers.AddClient();
        peers.Step(5);
        var lateCopy = GamePeers.CopyIn<CharacterInventory>(late, soldier);
        Assert.Equal("1,-1,-1,-1,-1,-1,-1,", lateCopy.GenStickerTextData());
        Assert.NotNull(lateCopy.itemStickers[0].GetEquipped());
    }

    [Fact]
    public void AUniqueItemReplacesTheOneWornABackpacksContentsAreAddedAndPlacedObjectsReachEveryPeer()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem player = GamePeers.Mine(client);
        Vector3 near = player.transform.position + Vector3.UnitX;
        // The tags tell two otherwise equal helmets apart. Each is fully picked up before the next
        // is dropped, so the second meets a slot already in use.
        foreach (int tag in new[] { 1, 2 })
        {
            ItemData helmet = Drop(peers.Host, TestCatalogue.Helmet, 1, near, tag);
            peers.Step(5);
            using (client.Enter())
            {
                player.Interactive(GamePeers.CopyIn<ItemData>(client, helmet).gameObject);
            }

            peers.StepUntil(() => Gone(peers, helmet));
            peers.Step(5);
        }

        // Only helmet 2 is carried; helmet 1 must lie in the world again with its tag kept, as the
        // host's search below confirms.
        ItemCollector worn = player.inventory!.Items.Single();
        Assert.Equal(2, worn.NumTag);
        Assert.Equal(4, worn.EquipIndex);
        Assert.Contains(client.Log.Lines, l => l.Text == "Drop from slotHelmet");
        Assert.Equal(1, peers.Host.FindObjectsOfType<ItemData>().Single(i => i.ItemID == "KV3").NumTag);

        ItemBackpack backpack;
        using (peers.Host.Enter())
        {
            backpack = EngineObject.Instantiate(GamePeers.Template(peers.Host, TestCatalogue.BackpackName), near, Quaternion.Identity).GetComponent<ItemBackpack>()!;
            // Filled before Spawn, so the contents are there when the clients first learn of the
            // backpack. The text means 3 KV2 and 1 KV5, both with tag -1.
            backpack.SetDropItem("KV2,KV5,|3,1,|-1,-1,|0,1,");
            GamePeers.Net(peers.Host).server.Spawn(backpack.gameObject);
        }

        peers.Step(5);
        using (client.Enter())
        {
            player.Interactive(GamePeers.CopyIn<ItemBackpack>(client, backpack).gameObject);
        }

        peers.StepUntil(() => Gone(peers, backpack));
        peers.Step(5);
        // The helmet worn before stays first with tag 2, and the contents follow in the backpack's
        // order. Their last column, given as 0 and 1, reads -1 once they are carried.
        Assert.Equal("KV3,KV2,KV5,|1,3,1,|2,-1,-1,|-1,-1,-1,", player.inventory.GetItemDataText());

        using (client.Enter())
        {
            player.CmdRequestSpawnObject(near, Quaternion.Identity, "KV8", "note");
        }

        using (peers.Host.Enter())
        {
            // The second way to place an object: called directly on the host, with a direction
            // instead of a rotation and no text.
            Korvo.itemManager!.PlacingObject("KV8", near + Vector3.UnitZ, Vector3.UnitX);
        }

        peers.Step(10);
        // Sorting by text fixes the order, since objects may arrive in any: the host's has none
        // and comes first, and "note" comes second.
        ObjectPlacing[] placed = client.FindObjectsOfType<ObjectPlacing>().OrderBy(p => p.ItemData).ToArray();
        Assert.Equal(2, placed.Length);
        Assert.All(placed, p => Assert.Equal("KV8", p.ItemID));
        Assert.Equal("note", placed[1].ItemData);
        Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", placed[1].ItemUID);
        // Facing along +X is a quarter turn from +Z about the vertical axis, hence 90 degrees,
        // compared to one decimal place.
        Assert.Equal(90f, placed[0].transform.eulerAngles.Y, 1);
    }
}
