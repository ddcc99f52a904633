/*
 * Plays out a trade between Bo and Cy that is cut off when Cy's client stops, in a hosted round
 * shared through the class fixture. The host first sets both players side by side and gives Bo
 * pills, then each client sends its own trade commands. Simulated time is stepped after each
 * command so it can cross the network before the next step relies on it. Bo's device and the
 * host's account are then checked against the pill count taken before the trade.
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

/// <summary>A trade partner who quits the game mid-trade: the trade ends for the one left, and nothing moves.</summary>
public class PlayerTradeLeavingTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public PlayerTradeLeavingTests(HostileRound round) => _round = round;

    [Fact]
    public void A_partner_who_leaves_the_game_ends_the_trade_and_the_other_keeps_what_he_had()
    {
        GameSession session = _round.Session;
        GameSession.In(_round.Host, () =>
        {
            CharacterSystem bo = HostileRound.On(_round.Host, "Bo");
            HostileRound.On(_round.Host, "Cy").ServerTeleport(bo.transform.position + new Vector3(0f, 0f, 1.5f));
            ItemData pills = Registry.itemManager!.GetItem(CatalogueItem.Pills)!;
            // Credits the server's account, while the delivery below fills Bo's device; the final
            // checks compare both with one number, so both are needed.
            bo.inventory!.CreditToOwner(pills, 3, -1);
            bo.DeliverItem(pills.ItemID, -1, 3);
        });
        session.StepSeconds(1f);
        CharacterInventory bo = HostileRound.On(_round.Bo, "Bo").inventory!;
        // Read after the delivery has arrived, so it includes the three pills and whatever Bo
        // already carried.
        int pills = bo.GetItemNumByIndex(CatalogueItem.Pills);
        GameSession.In(_round.Bo, () => bo.CmdOfferTrade(HostileRound.On(_round.Bo, "Cy").gameObject));
        session.StepSeconds(0.3f);
        // An offer in the opposite direction accepts Bo's, which opens the trade.
        GameSession.In(_round.Cy, () => HostileRound.On(_round.Cy, "Cy").inventory!.CmdOfferTrade(HostileRound.On(_round.Cy, "Bo").gameObject));
        session.StepSeconds(0.5f);
        GameSession.In(_round.Bo, () => bo.CmdSetTradeOffer(HostileRound.Id(CatalogueItem.Pills), 3, -1));
        session.StepSeconds(0.5f);
        // Proves the pills were on the table; otherwise an unchanged count at the end would show
        // nothing.
        Assert.Equal(3, bo.PlayerTradeView!.Mine.Count(CatalogueItem.Pills));

        GameSession.In(_round.Cy, () => Registry.gameNetwork!.StopClient());
        session.StepSeconds(2f);
        Assert.Null(bo.PlayerTradeView);
        Assert.False(GameSession.In(_round.Bo, () => Registry.Hud!.IsPanelOpened(PlayerTradeScreen.Panel)));
        Assert.Equal("Trade with Cy ended", GameSession.In(_round.Bo, () => _round.Bo.FindObjectOfType<InventoryNotice>()!.Current));
        Assert.Equal(pills, bo.GetItemNumByIndex(CatalogueItem.Pills));
        Assert.Equal(pills, GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Bo").inventory!.ServerCopy!.Count(CatalogueItem.Pills)));
        // The host must also drop the deal itself, not just close Bo's view of it.
        Assert.Empty(GameSession.In(_round.Host, () => PlayerTrades.Of(_round.Host).Deals));
        Assert.DoesNotContain(_round.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
