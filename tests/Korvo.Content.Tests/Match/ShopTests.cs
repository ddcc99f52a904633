/*
 * Buys a bandage at the level's only stall as a client, then sends two purchases the server must
 * refuse. Cy is moved to the counter on the host, opens the stall by interacting on his own device
 * and buys there. Counts are taken before each purchase and compared after stepped time, on Cy's
 * device and in the host's accounts, because the round is shared by the class and may already hold
 * items or refusals.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Xunit;

namespace Korvo.Content.Tests.Match;

/// <summary>The level's market stall: a player at the counter gets what it buys from the server; nobody else does.</summary>
public class ShopTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public ShopTests(HostileRound round) => _round = round;

    [Fact]
    public void A_player_at_the_stall_buys_from_the_server_and_a_purchase_from_afar_or_off_the_shelf_is_refused()
    {
        GameSession session = _round.Session;
        // Single throws unless exactly one stall exists, so the host and the clients are sure to
        // mean the same one.
        ItemShop stall = _round.Host.FindObjectsOfType<ItemShop>().Single();
        Assert.Equal(ShopStall.Name, stall.gameObject.name);
        CharacterSystem cyOnHost = HostileRound.On(_round.Host, "Cy");
        GameSession.In(_round.Host, () => cyOnHost.ServerTeleport(stall.transform.position + new Vector3(0f, 0f, 1.5f)));
        session.StepSeconds(1f);

        CharacterSystem cy = HostileRound.On(_round.Cy, "Cy");
        ItemShop cyStall = _round.Cy.FindObjectsOfType<ItemShop>().Single();
        // Cy looks at the counter and presses interact: the window opens on Cy's device only.
        Vector3 eye = cy.transform.position + cy.DamageOffset;
        // The direction runs from Cy's eye to a point 0.7 above the stall's origin, normalized to
        // unit length.
        GameSession.In(_round.Cy, () => cy.Interactive(eye, Vector3.Normalize(cyStall.transform.position + new Vector3(0f, 0.7f, 0f) - eye)));
        session.Step();
        Assert.True(cyStall.IsOpen);
        Assert.False(_round.Bo.FindObjectsOfType<ItemShop>().Single().IsOpen);

        int held = cy.inventory!.GetItemNumByIndex(CatalogueItem.Bandage);
        int carried = cyOnHost.inventory!.ServerCopy!.Count(CatalogueItem.Bandage);
        ItemData bandage = cyStall.Items.First(i => i!.ItemIndex == CatalogueItem.Bandage)!;
        // True only says the client accepted the request; the bandage is counted after the half
        // second that lets the server answer.
        Assert.True(GameSession.In(_round.Cy, () => cyStall.Buy(bandage)));
        session.StepSeconds(0.5f);
        Assert.Equal(held + 1, cy.inventory.GetItemNumByIndex(CatalogueItem.Bandage));
        Assert.Equal(carried + 1, cyOnHost.inventory.ServerCopy.Count(CatalogueItem.Bandage));

        // Bo is far from the stall; Cy asks for a rifle the stall does not sell.
        session.StepSeconds(1.2f);
        // Counts refusals of this command alone, so other refused commands cannot disturb the
        // difference.
        int refused = _round.Refusals(nameof(CharacterInventory.CmdBuyItem));
        // The account is kept to be read again at the end, while the number below preserves its
        // state before the request.
        ServerInventory boCarries = HostileRound.On(_round.Host, "Bo").inventory!.ServerCopy!;
        int boBandages = boCarries.Count(CatalogueItem.Bandage);
        // Sends the command directly instead of going through a stall's Buy, so the refusal has to
        // come from the server.
        GameSession.In(_round.Bo, () => HostileRound.On(_round.Bo, "Bo").inventory!.CmdBuyItem(HostileRound.Id(CatalogueItem.Bandage)));
        GameSession.In(_round.Cy, () => cy.inventory.CmdBuyItem(HostileRound.Id(CatalogueItem.AssaultRifle)));
        session.StepSeconds(0.5f);
        // One refusal for Bo's distance and one for Cy's rifle: from 0 the count must reach
        // exactly 2.
        Assert.Equal(refused + 2, _round.Refusals(nameof(CharacterInventory.CmdBuyItem)));
        // Compared with zero rather than an earlier count, so Cy must not have gained a rifle
        // before this point.
        Assert.Equal(0, cyOnHost.inventory.ServerCopy.Count(CatalogueItem.AssaultRifle));
        Assert.Equal(0, cy.inventory.GetItemNumByIndex(CatalogueItem.AssaultRifle));
        Assert.Equal(boBandages, boCarries.Count(CatalogueItem.Bandage));
    }
}
