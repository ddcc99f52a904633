/*
 * Stages a race between two clients, Bo and Cy, at one storage box that the host owns, and then
 * the loss of one client's link to it. Both halves sit in one test because the second needs the
 * links and the box left by the first. Input runs inside the world it belongs to through
 * GameSession.In, and stepping the session carries it to the others. Results are read twice, from
 * the client's own inventory and from the host's ServerCopy, so that a disagreement between screen
 * and server shows.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI;
using Xunit;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>Two players at one storage box: what they take and put ends up exactly once, and each trade link is its user's own.</summary>
public class StorageBoxRaceTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public StorageBoxRaceTests(HostileRound round) => _round = round;

    [Fact]
    public void Two_users_taking_one_item_at_once_get_it_once_and_walking_away_cuts_only_the_walker()
    {
        GameSession session = _round.Session;
        ItemStocker box = _round.Box;
        CharacterSystem cyOnHost = HostileRound.On(_round.Host, "Cy");
        GameSession.In(_round.Host, () =>
        {
            cyOnHost.ServerTeleport(box.transform.position + new Vector3(-1f, 0f, 0f));
            box.inventory!.AddItemByItemData(Registry.itemManager!.GetItem(CatalogueItem.Pills), 1, -1, -1);
        });
        session.StepSeconds(1f);
        CharacterSystem cy = HostileRound.On(_round.Cy, "Cy");
        GameSession.In(_round.Cy, () => cy.Interactive(BoxOn(_round.Cy).gameObject));
        session.StepSeconds(1f);
        CharacterSystem boOnHost = HostileRound.On(_round.Host, "Bo");
        // Only Cy interacts with the box here, so Bo's link has to come from the fixture. Without
        // both links the race below would prove nothing.
        Assert.True(box.IsUsedBy(boOnHost) && box.IsUsedBy(cyOnHost));

        // Both take the one box of pills in the same frame, as the inventory screen does: into their own entries
        // first, then the request.
        foreach (World world in new[] { _round.Bo, _round.Cy })
        {
            // No step runs between the two passes, so the second client still sees the pills in
            // its own copy of the box; if it did not, Single would throw.
            GameSession.In(world, () =>
            {
                CharacterInventory mine = Registry.playerManager!.PlayingCharacter!.inventory!;
                ItemCollector pills = BoxOn(world).inventory!.Items.Single(e => e.ItemIndex == CatalogueItem.Pills);
                mine.AddItemByCollector(pills, 1);
                mine.RemoveItemByCollectorSync(pills, 1);
            });
        }

        session.StepSeconds(1f);
        int Held(World world, string name) => HostileRound.On(world, name).inventory!.GetItemNumByIndex(CatalogueItem.Pills);
        int Carried(string name) => HostileRound.On(_round.Host, name).inventory!.ServerCopy!.Count(CatalogueItem.Pills);
        Assert.Equal(0, box.inventory!.GetItemNumByIndex(CatalogueItem.Pills));
        Assert.Equal(1, Held(_round.Bo, "Bo") + Held(_round.Cy, "Cy"));
        Assert.Equal(1, Carried("Bo") + Carried("Cy"));
        // The sums above are 1 on both sides whoever wins. Agreement for Bo therefore settles Cy
        // as well: 1 and 1 leaves 0 and 0.
        Assert.Equal(Held(_round.Bo, "Bo"), Carried("Bo"));
        World loser = Held(_round.Bo, "Bo") == 0 ? _round.Bo : _round.Cy;
        Assert.Equal("Pills is no longer in the box", GameSession.In(loser, () => loser.FindObjectOfType<InventoryNotice>()!.Current));

        // Bo walks away: the server cuts Bo's link, not Cy's; Bo's puts are refused (his screen's knife comes back to
        // it, and it says why), Cy's go in.
        GameSession.In(_round.Host, () => boOnHost.ServerTeleport(box.transform.position + new Vector3(40f, 0f, 0f)));
        session.StepSeconds(1.2f);
        Assert.False(box.IsUsedBy(boOnHost));
        Assert.True(box.IsUsedBy(cyOnHost));
        string knife = HostileRound.Id(CatalogueItem.Knife);
        GameSession.In(_round.Bo, () =>
        {
            CharacterInventory bag = HostileRound.On(_round.Bo, "Bo").inventory!;
            ItemCollector held = bag.GetItemCollectorByItemIndex(CatalogueItem.Knife)!;
            bag.AddItemByCollectorSync(held, 1, -1);
            // The knife leaves Bo's own inventory at once, so the count of 1 checked later shows
            // that the refusal gave it back.
            bag.RemoveItemByCollector(held, 1);
        });
        GameSession.In(_round.Cy, () => cy.inventory!.CmdAddItemSync(knife, 1, -1, -1));
        session.StepSeconds(1f);
        // Two knives were offered: 2 here would mean Bo's got in, 0 that Cy's was refused too.
        Assert.Equal(1, box.inventory.GetItemNumByIndex(CatalogueItem.Knife));
        Assert.Equal(1, boOnHost.inventory!.ServerCopy!.Count(CatalogueItem.Knife));
        Assert.Equal(0, cyOnHost.inventory!.ServerCopy!.Count(CatalogueItem.Knife));
        Assert.Equal(1, HostileRound.On(_round.Bo, "Bo").inventory!.GetItemNumByIndex(CatalogueItem.Knife));
        Assert.Equal("The box is no longer open", GameSession.In(_round.Bo, () => _round.Bo.FindObjectOfType<InventoryNotice>()!.Current));
    }

    /// <summary>
    /// Every world has its own object for the box; the network id is what ties them together.
    /// </summary>
    private ItemStocker BoxOn(World world) => world.FindObjectsOfType<ItemStocker>().First(b => b.netId == _round.Box.netId);
}
