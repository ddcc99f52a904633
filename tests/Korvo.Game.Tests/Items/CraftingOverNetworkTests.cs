/*
 * Plays crafts between a host and one client and compares two records of the client's items: the
 * client's own inventory, and the account the host keeps in ServerCopy. Start builds the peers and
 * gives both worlds the same recipe, Give fills both records, and Account reads the host's. A
 * craft begins on the client with CraftSelected and then Craft, the host accepts or refuses it,
 * and the tests step the peers until the outcome shows on both sides. Crafting and inventory
 * commands are issued inside GamePeers.In for the world they act on.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

/// <summary>A client's crafts as the server decides them: from its own account of the client's inventory, on its own clock.</summary>
public class CraftingOverNetworkTests
{
    // Recipe 0: 2 ammo make a wall in 2 s.
    private static void AddCrafting(World world) => GamePeers.In(world, () =>
    {
        // Host and client each build the recipe from their own world's item objects. What the two
        // share is the recipe's position in the list, the number that CmdCraftStart and
        // CmdCraftComplete send, so both lists must keep the same order.
        ItemManager catalogue = GamePeers.Catalogue(world);
        ItemCrafterManager manager = new GameObject("Crafting").AddComponent<ItemCrafterManager>();
        manager.ItemCraftList =
        [
            new ItemCrafter
            {
                ItemResult = catalogue.GetItem(TestCatalogue.Wall),
                CraftTime = 2f,
                ItemNeeds = [new ItemNeeded { Item = catalogue.GetItem(TestCatalogue.Ammo), Num = 2 }],
            },
        ];
        Korvo.itemCraftManager = manager;
    });

    /// <summary>
    /// OnHost is the host's copy of the client's inventory, the one that carries the account. The
    /// caller takes over Peers and has to dispose it.
    /// </summary>
    private static (GamePeers Peers, World Client, CharacterSystem Me, CharacterInventory OnHost) Start()
    {
        var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        AddCrafting(peers.Host);
        AddCrafting(client);
        peers.Step(2);
        CharacterSystem me = GamePeers.Mine(client);
        return (peers, client, me, GamePeers.CopyIn<CharacterSystem>(peers.Host, me).inventory!);
    }

    /// <summary>The client comes to carry <paramref name="num"/> of an item, as a pickup gives it: on its device and in the server's account.</summary>
    private static void Give(GamePeers peers, World client, CharacterSystem me, CharacterInventory onHost, int item, int num)
    {
        // Both records need the same credit. With only the client's half, the host would refuse
        // the craft for want of ingredients, which is how the refusal test sets up its cases.
        GamePeers.In(peers.Host, () => onHost.CreditToOwner(GamePeers.Catalogue(peers.Host).GetItem(item), num, -1));
        GamePeers.In(client, () => me.inventory!.AddItemByIndex(item, num, -1));
    }

    private static int Account(GamePeers peers, CharacterInventory onHost, int item) =>
        GamePeers.In(peers.Host, () => onHost.ServerCopy!.Count(item));

    [Fact]
    public void TheServerTakesTheIngredientsFromItsAccountAndDeliversOnlyWhenItsClockSaysTheTimeIsUp()
    {
        (GamePeers peers, World client, CharacterSystem me, CharacterInventory onHost) = Start();
        using (peers)
        {
            // One ammo more than the recipe takes, so 3 - 2 = 1 must be left in both records; an
            // emptied stack would not show that the exact number was taken.
            Give(peers, client, me, onHost, TestCatalogue.Ammo, 3);
            ItemCrafterManager crafting = GamePeers.In(client, () => Korvo.itemCraftManager!);
            GamePeers.In(client, () =>
            {
                // Craft is given only the inventory, so the recipe has to be selected before it.
                crafting.CraftSelected(crafting.ItemCraftList[0]);
                Assert.True(crafting.Craft(me.inventory));
            });
            peers.Step(5);
            Assert.Equal(1, Account(peers, onHost, TestCatalogue.Ammo));
            Assert.Equal(1, me.inventory!.GetItemTotal(GamePeers.Catalogue(client).GetItem(TestCatalogue.Ammo)));

            // A completion asked for at once is too early on the server's clock: nothing is delivered yet.
            GamePeers.In(client, () => me.inventory.CmdCraftComplete(0));
            peers.Step(5);
            Assert.Equal(0, Account(peers, onHost, TestCatalogue.Wall));
            Assert.True(crafting.crafting);

            // Longer than the 2 s craft on its own, so the craft is due however little time the
            // earlier steps used.
            peers.StepSeconds(2.5f);
            Assert.False(crafting.crafting);
            Assert.Equal(1, Account(peers, onHost, TestCatalogue.Wall));
            Assert.Equal(1, me.inventory.GetItemTotal(GamePeers.Catalogue(client).GetItem(TestCatalogue.Wall)));
            // Exactly one line also shows that the early request was not reported as a completion.
            Assert.Single(client.Log.Lines, l => l.Text == ItemCrafterManager.CompleteLine);

            // A second completion of the same craft delivers nothing more.
            GamePeers.In(client, () => me.inventory.CmdCraftComplete(0));
            peers.Step(5);
            Assert.Equal(1, Account(peers, onHost, TestCatalogue.Wall));
        }
    }

    /// <summary>
    /// With recipe 0 the account holds 0 or 1 of the 2 ammo needed. With 5 and -1 it holds enough,
    /// but the number lies outside a list whose only position is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 4)]
    [InlineData(-1, 4)]
    public void ACraftTheClientCannotPayOrThatIsNotOfferedIsRefusedAndChangesNothing(int recipe, int ammo)
    {
        (GamePeers peers, World client, CharacterSystem me, CharacterInventory onHost) = Start();
        using (peers)
        {
            // The account holds less than the client's own copy claims.
            GamePeers.In(peers.Host, () => onHost.CreditToOwner(GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Ammo), ammo, -1));
            // The client always claims 4, enough for its own check, so Craft returns true and the
            // refusal has to come from the host.
            GamePeers.In(client, () => me.inventory!.AddItemByIndex(TestCatalogue.Ammo, 4, -1));
            // Taken before the craft, so that only refusals it causes make the count grow.
            long before = GamePeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count);
            ItemCrafterManager crafting = GamePeers.In(client, () => Korvo.itemCraftManager!);
            GamePeers.In(client, () =>
            {
                if (recipe == 0)
                {
                    crafting.CraftSelected(crafting.ItemCraftList[0]);
                    Assert.True(crafting.Craft(me.inventory));
                }
                else
                {
                    // No such recipe can be selected, so the command is sent directly. The
                    // client's manager never starts a craft, and therefore no StopLine is expected
                    // below.
                    me.inventory!.CmdCraftStart(recipe);
                }
            });
            peers.StepSeconds(3f);
            Assert.True(GamePeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count) > before);
            Assert.Equal(ammo, Account(peers, onHost, TestCatalogue.Ammo));
            Assert.Equal(0, Account(peers, onHost, TestCatalogue.Wall));
            // For recipe 0 the client had already set 2 ammo aside, so a total of 4 means the
            // refusal gave them back.
            Assert.Equal(4, me.inventory!.GetItemTotal(GamePeers.Catalogue(client).GetItem(TestCatalogue.Ammo)));
            Assert.False(crafting.crafting);
            Assert.Equal(recipe == 0, client.Log.Lines.Any(l => l.Text == ItemCrafterManager.StopLine));
        }
    }

    [Fact]
    public void AResultWithNoRoomOnTheClientIsDroppedAtItsFeetForEveryPeerAndTheIngredientsAreNotLostWithIt()
    {
        (GamePeers peers, World client, CharacterSystem me, CharacterInventory onHost) = Start();
        using (peers)
        {
            Give(peers, client, me, onHost, TestCatalogue.Ammo, 2);
            // One entry in all: the 2 ammo fill it, the craft empties it, and the radio given
            // later takes it before the wall arrives.
            me.inventory!.Limited = true;
            me.inventory.LimitedSlot = 1;
            ItemCrafterManager crafting = GamePeers.In(client, () => Korvo.itemCraftManager!);
            GamePeers.In(client, () =>
            {
                crafting.CraftSelected(crafting.ItemCraftList[0]);
                Assert.True(crafting.Craft(me.inventory));
            });
            peers.Step(5);
            // The entry the ammunition left is taken by something else while the craft runs.
            Give(peers, client, me, onHost, TestCatalogue.Radio, 1);
            peers.StepSeconds(3f);
            Assert.Contains(client.Log.Lines, l => l.Text == "Inventory is full");
            Assert.Equal(0, me.inventory.GetItemTotal(GamePeers.Catalogue(client).GetItem(TestCatalogue.Wall)));
            // Each world must hold exactly one such wall, a single piece within 2 units of the
            // crafter; a drop made on the client alone would fail for the host.
            Assert.All(peers.All, w => Assert.Single(w.FindObjectsOfType<ItemData>(), i => i.ItemIndex == TestCatalogue.Wall && i.Quantity == 1
                && Vector3.Distance(i.transform.position, me.transform.position) < 2f));
            // 2 - 2 = 0: the craft counts as carried out, with its ammo spent on the wall now
            // lying on the ground.
            Assert.Equal(0, Account(peers, onHost, TestCatalogue.Ammo));
        }
    }
}
