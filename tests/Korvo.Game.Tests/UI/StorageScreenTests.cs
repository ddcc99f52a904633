using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Items;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

/// <summary>A storage box opened on the shipped display by two players at once, moved in and out by drag and the amount pop-up.</summary>
public class StorageScreenTests
{
    private sealed class Pair : System.IDisposable
    {
        public readonly PlayPeers Peers = new(templates: () => [LootRig.Stock()]);
        public readonly World Client;
        public readonly ItemStocker Box;

        public Pair(string contents)
        {
            Peers.StartHost();
            Place(Peers.Host, new Vector3(-1f, 0f, 15f));
            Client = Peers.AddClient();
            Place(Client, new Vector3(1f, 0f, 15f));
            Box = PeerWorlds.Spawn<ItemStocker>(Peers.Host, GamePeers.Template(Peers.Host, LootRig.StockName), new Vector3(0f, 0f, 15.5f),
                b => b.GetComponent<CharacterInventory>()!.SetItemsFromText(contents));
            Peers.Step(10);
        }

        /// <summary>Moves the player of <paramref name="world"/> as the server does (its owner is told), and waits for every copy.</summary>
        public void Place(World world, Vector3 at)
        {
            HumanCharacter player = PlayPeers.Mine(world);
            PeerWorlds.In(Peers.Host, () => PeerWorlds.CopyIn<HumanCharacter>(Peers.Host, player).ServerTeleport(at));
            Peers.StepUntil(() => Peers.All.All(w => Vector3.Distance(PeerWorlds.In(w, () => PeerWorlds.CopyIn<HumanCharacter>(w, player).transform.position), at) < 0.2f));
        }

        public void Open(World world)
        {
            PeerWorlds.In(world, () => PlayPeers.Mine(world).Interactive(PeerWorlds.CopyIn<ItemStocker>(world, Box).gameObject));
            Peers.StepUntil(() => PlayPeers.Hud(world).IsPanelOpened(PlayerHUDCanvas.InventoryTradePanel));
        }

        /// <summary>Drags a row of one side onto the other and answers the amount pop-up.</summary>
        public void Move(World world, ScreenPointer mouse, int item, bool intoBox, string amount)
        {
            TooltipTrade popup = Drag(world, mouse, item, intoBox);
            PeerWorlds.In(world, () => popup.Number!.text = amount);
            Ok(world, mouse, popup);
        }

        public void Ok(World world, ScreenPointer mouse, TooltipTrade popup)
        {
            mouse.Click(PeerWorlds.In(world, () => popup.transform.Find("Ok")!.gameObject));
            Peers.Step(10);
        }

        /// <summary>Drags a row across; the amount pop-up is left open.</summary>
        public TooltipTrade Drag(World world, ScreenPointer mouse, int item, bool intoBox)
        {
            GUIItemCollector row = PeerWorlds.In(world, () => (intoBox ? Mine(world).Rows : Stock(world).Rows).Single(r => r.IsAlive() && r.Item!.ItemIndex == item));
            GameObject target = PeerWorlds.In(world, () => intoBox ? Stock(world).gameObject : Mine(world).gameObject);
            mouse.Drag(row.gameObject, target);
            TooltipTrade popup = PeerWorlds.In(world, () => TooltipTrade.Instance!);
            Assert.True(popup.gameObject.activeSelf);
            return popup;
        }

        public string Notice(World world) => PeerWorlds.In(world, () => world.FindObjectOfType<InventoryNotice>()!.Current);

        public static GUIPlayerItemLoader Mine(World world) =>
            world.FindObjectsOfType<GUIPlayerItemLoader>().Single(l => l.isActiveAndEnabled && l.GetComponent<DropStockArea>() != null);

        public static GUIIStockItemLoader Stock(World world) => world.FindObjectOfType<GUIIStockItemLoader>()!;

        public string Carried(World world) => PeerWorlds.In(world, () => PlayPeers.Mine(world).inventory!.GetItemDataText());

        public string[] BoxOnEveryPeer() => Peers.All.Select(w => PeerWorlds.In(w, () => PeerWorlds.CopyIn<ItemStocker>(w, Box).inventory!.GetItemDataText())).ToArray();

        public void Dispose() => Peers.Dispose();
    }

    [Fact]
    public void TwoPlayersMoveItemsInAndOutOfOneBoxAndEveryItemEndsUpExactlyOnce()
    {
        using var p = new Pair("KV4,|3,|-1,|-1,");
        PeerWorlds.In(p.Peers.Host, () => PlayPeers.Mine(p.Peers.Host).inventory!.AddItemByIndex(TestCatalogue.Ammo, 10, -1));
        PeerWorlds.In(p.Client, () => PlayPeers.Mine(p.Client).inventory!.AddItemByIndex(TestCatalogue.Radio, 1, -1));
        p.Open(p.Peers.Host);
        p.Open(p.Client);
        var ana = new ScreenPointer(p.Peers, p.Peers.Host);
        var bo = new ScreenPointer(p.Peers, p.Client);

        p.Move(p.Peers.Host, ana, TestCatalogue.Ammo, intoBox: true, "4");
        p.Move(p.Client, bo, TestCatalogue.Medkit, intoBox: false, "2");
        p.Move(p.Peers.Host, ana, TestCatalogue.Medkit, intoBox: false, "5");
        p.Move(p.Client, bo, TestCatalogue.Radio, intoBox: true, "1");
        p.Move(p.Peers.Host, ana, TestCatalogue.Ammo, intoBox: false, "two");

        // Ana put 4 rounds in, took the last medkit (5 asked, 1 there) and 1 round back ("two" is no number); Bo took
        // 2 medkits and put his radio in. The medkits, which can be held, were given a shortcut slot as they came.
        Assert.Equal("KV2,KV4,|7,1,|-1,-1,|-1,0,", p.Carried(p.Peers.Host));
        Assert.Equal("KV4,|2,|-1,|0,", p.Carried(p.Client));
        Assert.All(p.BoxOnEveryPeer(), box => Assert.Equal("KV2,KV5,|3,1,|-1,-1,|-1,-1,", box));
    }

    [Fact]
    public void ABoxEmptiedByTheOtherUserOrLeftUnderThePopUpMovesNothingAndSaysWhy()
    {
        using var p = new Pair("KV4,|1,|-1,|-1,");
        p.Open(p.Peers.Host);
        p.Open(p.Client);
        var ana = new ScreenPointer(p.Peers, p.Peers.Host);
        var bo = new ScreenPointer(p.Peers, p.Client);

        // Ana is asked how many while Bo takes the only medkit: her answer then takes nothing.
        TooltipTrade asking = p.Drag(p.Peers.Host, ana, TestCatalogue.Medkit, intoBox: false);
        p.Move(p.Client, bo, TestCatalogue.Medkit, intoBox: false, "1");
        p.Ok(p.Peers.Host, ana, asking);
        Assert.Contains("no longer in the box", p.Notice(p.Peers.Host));
        Assert.Equal("|||", p.Carried(p.Peers.Host));
        Assert.Equal("KV4,|1,|-1,|0,", p.Carried(p.Client));
        Assert.All(p.BoxOnEveryPeer(), box => Assert.Equal("|||", box));

        // Bo starts putting it back, then walks off: the box closes, the pop-up goes, and the medkit stays his.
        TooltipTrade putting = p.Drag(p.Client, bo, TestCatalogue.Medkit, intoBox: true);
        p.Place(p.Client, new Vector3(8f, 0f, 15f));
        p.Peers.Step(5);
        Assert.False(PlayPeers.Hud(p.Client).IsPanelOpened(PlayerHUDCanvas.InventoryTradePanel));
        Assert.False(PeerWorlds.In(p.Client, () => putting.gameObject.activeSelf));
        Assert.Equal("KV4,|1,|-1,|0,", p.Carried(p.Client));
        Assert.All(p.BoxOnEveryPeer(), box => Assert.Equal("|||", box));
    }
}
