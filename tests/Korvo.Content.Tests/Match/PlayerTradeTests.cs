using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI;
using Xunit;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// Players trading with each other in a round on Stonecross: Bo works the shipped trade dialog with keys and the
/// mouse, Cy answers from his own device, Ana plays on the host. Whatever happens, every piece ends up exactly once:
/// on each device and in the server's account.
/// </summary>
public class PlayerTradeTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public PlayerTradeTests(HostileRound round) => _round = round;

    private GameSession Session => _round.Session;

    [Fact]
    public void Two_players_offer_confirm_and_the_server_swaps_what_each_offered_a_change_asks_both_again()
    {
        var boKeys = new ScriptedInputBackend();
        var cyKeys = new ScriptedInputBackend();
        var boMouse = new ScriptedUIInput();
        GameSession.In(_round.Bo, () =>
        {
            InputSystem.Install(_round.Bo, boKeys);
            UISystem.Get(_round.Bo).inputSource = boMouse;
        });
        GameSession.In(_round.Cy, () => InputSystem.Install(_round.Cy, cyKeys));
        Give("Bo", CatalogueItem.CannedFood, 4);
        Give("Cy", CatalogueItem.Stone, 60);
        Together("Cy", "Bo");
        if (GameSession.In(_round.Bo, () => Registry.Hud!.IsBlockingPanelOpen()))
        {
            boKeys.Tap(KeyCode.Tab);
            Session.Step(3);
        }

        int boFood = Held(_round.Bo, "Bo", CatalogueItem.CannedFood);
        int cyStone = Held(_round.Cy, "Cy", CatalogueItem.Stone);
        int boStone = Held(_round.Bo, "Bo", CatalogueItem.Stone);
        int cyFood = Held(_round.Cy, "Cy", CatalogueItem.CannedFood);

        // Near Cy, Bo is told the key; T asks Cy, and Cy's T answers: the dialog opens on both devices.
        Assert.Equal("[T] Trade with Cy", GameSession.In(_round.Bo, () => PlayerTradeScreen.Prompt(HostileRound.On(_round.Bo, "Bo"))));
        boKeys.Tap(KeyCode.T);
        Session.StepSeconds(0.5f);
        Assert.Equal("Bo wants to trade with you", Notice(_round.Cy));
        Assert.Equal("[T] Accept Bo’s trade", GameSession.In(_round.Cy, () => PlayerTradeScreen.Prompt(HostileRound.On(_round.Cy, "Cy"))));
        cyKeys.Tap(KeyCode.T);
        Session.StepSeconds(0.5f);
        Assert.All(new[] { _round.Bo, _round.Cy }, w => Assert.True(GameSession.In(w, () => Registry.Hud!.IsPanelOpened(PlayerTradeScreen.Panel))));
        Assert.Equal("TRADE WITH Cy", Label(_round.Bo, "Window/Title Bar/Title"));

        // Bo drags his food onto his offer and asks for 3 of the 4; Cy puts 30 stones on his side.
        GameObject foodRow = GameSession.In(_round.Bo, () => Trade(_round.Bo).transform.Find("Window/Carried")!.gameObject.GetComponent<GUIPlayerItemLoader>()!
            .Rows.Single(r => r.Item?.ItemIndex == CatalogueItem.CannedFood).gameObject);
        SessionMouse.Drag(Session, _round.Bo, boMouse, foodRow, GameSession.In(_round.Bo, () => Trade(_round.Bo).transform.Find("Window/Your Offer")!.gameObject));
        GameSession.In(_round.Bo, () => TooltipTrade.Instance!.Number!.text = "3");
        SessionMouse.Click(Session, _round.Bo, boMouse, GameSession.In(_round.Bo, () => TooltipTrade.Instance!.transform.Find("Ok")!.gameObject));
        OfferOn(_round.Cy, "Cy", CatalogueItem.Stone, 30);
        Session.StepSeconds(0.5f);
        TradeView bo = View(_round.Bo, "Bo")!;
        Assert.Equal((3, 30), (bo.Mine.Count(CatalogueItem.CannedFood), bo.Theirs.Count(CatalogueItem.Stone)));
        Assert.Equal((3, 30), (View(_round.Cy, "Cy")!.Theirs.Count(CatalogueItem.CannedFood), View(_round.Cy, "Cy")!.Mine.Count(CatalogueItem.Stone)));
        Assert.Equal([30], GameSession.In(_round.Bo, () => Trade(_round.Bo).transform.Find("Window/Their Offer")!.gameObject.GetComponent<GUITradeOfferLoader>()!.Rows.Select(r => r.Item!.Num).ToArray()));

        // Bo confirms; Cy then adds 5 more stones: Bo's confirmation is taken back, nothing moves yet.
        SessionMouse.Click(Session, _round.Bo, boMouse, GameSession.In(_round.Bo, () => Trade(_round.Bo).transform.Find("Window/Confirm")!.gameObject));
        Session.StepSeconds(0.5f);
        Assert.True(View(_round.Bo, "Bo")!.MineConfirmed);
        Assert.True(View(_round.Cy, "Cy")!.TheirsConfirmed);
        OfferOn(_round.Cy, "Cy", CatalogueItem.Stone, 5);
        Session.StepSeconds(0.5f);
        Assert.False(View(_round.Bo, "Bo")!.MineConfirmed);
        Assert.Equal(35, View(_round.Bo, "Bo")!.Theirs.Count(CatalogueItem.Stone));
        Assert.Equal(boFood, Held(_round.Bo, "Bo", CatalogueItem.CannedFood));

        // Both confirm what is on the table now: the items change hands, once, on the devices and in the accounts.
        GameSession.In(_round.Cy, () => Trade(_round.Cy).GetComponentInParent<PlayerTradeScreen>()!.Confirm());
        SessionMouse.Click(Session, _round.Bo, boMouse, GameSession.In(_round.Bo, () => Trade(_round.Bo).transform.Find("Window/Confirm")!.gameObject));
        Session.StepSeconds(1.5f);
        Assert.Equal((boFood - 3, boStone + 35), (Held(_round.Bo, "Bo", CatalogueItem.CannedFood), Held(_round.Bo, "Bo", CatalogueItem.Stone)));
        Assert.Equal((cyFood + 3, cyStone - 35), (Held(_round.Cy, "Cy", CatalogueItem.CannedFood), Held(_round.Cy, "Cy", CatalogueItem.Stone)));
        Assert.Equal((boFood - 3, boStone + 35), (Account("Bo", CatalogueItem.CannedFood), Account("Bo", CatalogueItem.Stone)));
        Assert.Equal((cyFood + 3, cyStone - 35), (Account("Cy", CatalogueItem.CannedFood), Account("Cy", CatalogueItem.Stone)));
        Assert.All(new[] { _round.Bo, _round.Cy }, w => Assert.False(GameSession.In(w, () => Registry.Hud!.IsPanelOpened(PlayerTradeScreen.Panel))));
        Assert.Equal("Trade with Cy done", Notice(_round.Bo));
        Assert.Empty(GameSession.In(_round.Host, () => PlayerTrades.Of(_round.Host).Deals));
    }

    [Fact]
    public void A_claim_beyond_what_is_carried_a_stale_confirmation_an_item_gone_before_confirming_and_a_partner_walking_off_or_dying_move_nothing()
    {
        Give("Bo", CatalogueItem.Apple, 2);
        Give("Cy", CatalogueItem.WaterBottle, 2);
        Together("Cy", "Bo");
        Open("Bo", "Cy");
        string apple = HostileRound.Id(CatalogueItem.Apple);
        string water = HostileRound.Id(CatalogueItem.WaterBottle);
        int refused = _round.Refusals(string.Empty);

        // More than Bo carries: refused, the table stays empty and Bo's screen says why.
        GameSession.In(_round.Bo, () => HostileRound.On(_round.Bo, "Bo").inventory!.CmdSetTradeOffer(apple, 999, -1));
        Session.StepSeconds(0.5f);
        Assert.True(View(_round.Bo, "Bo")!.Mine.IsEmpty);
        Assert.Equal("You do not carry that much Apple", Notice(_round.Bo));

        // Bo offers both apples and Cy a bottle; Cy confirms a table he was shown before Bo's offer: refused.
        int before = View(_round.Cy, "Cy")!.Version;
        GameSession.In(_round.Bo, () => HostileRound.On(_round.Bo, "Bo").inventory!.CmdSetTradeOffer(apple, 2, -1));
        GameSession.In(_round.Cy, () => HostileRound.On(_round.Cy, "Cy").inventory!.CmdSetTradeOffer(water, 1, -1));
        Session.StepSeconds(0.5f);
        GameSession.In(_round.Cy, () => HostileRound.On(_round.Cy, "Cy").inventory!.CmdConfirmTrade(before));
        Session.StepSeconds(0.5f);
        Assert.False(View(_round.Cy, "Cy")!.MineConfirmed);
        Assert.Equal("Bo changed the trade: look again and confirm", Notice(_round.Cy));

        // Bo drops the apples, then both confirm: the server cuts Bo's offer to what he still carries and asks again.
        GameSession.In(_round.Bo, () =>
        {
            CharacterInventory bag = HostileRound.On(_round.Bo, "Bo").inventory!;
            bag.DropItemByCollector(bag.GetItemCollectorByItemIndex(CatalogueItem.Apple), 2);
        });
        Session.StepSeconds(0.5f);
        ConfirmOn(_round.Bo, "Bo");
        ConfirmOn(_round.Cy, "Cy");
        Session.StepSeconds(0.5f);
        Assert.True(View(_round.Cy, "Cy")!.Theirs.IsEmpty);
        Assert.False(View(_round.Cy, "Cy")!.MineConfirmed || View(_round.Cy, "Cy")!.TheirsConfirmed);
        Assert.Equal(2, Held(_round.Cy, "Cy", CatalogueItem.WaterBottle));
        Assert.Equal(0, Held(_round.Cy, "Cy", CatalogueItem.Apple) + Account("Cy", CatalogueItem.Apple));

        // Cy walks off: the trade ends on both devices and nothing changed hands.
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Cy").ServerTeleport(HostileRound.On(_round.Host, "Bo").transform.position + new Vector3(40f, 0f, 0f)));
        Session.StepSeconds(1f);
        Assert.Null(View(_round.Bo, "Bo"));
        Assert.Null(View(_round.Cy, "Cy"));
        Assert.Equal("Trade with Bo ended: too far apart", Notice(_round.Cy));
        Assert.Equal((2, 2), (Held(_round.Cy, "Cy", CatalogueItem.WaterBottle), Account("Cy", CatalogueItem.WaterBottle)));
        Assert.Equal(0, Account("Bo", CatalogueItem.WaterBottle));

        // From 40 m a trade is refused.
        GameSession.In(_round.Bo, () => HostileRound.On(_round.Bo, "Bo").inventory!.CmdOfferTrade(HostileRound.On(_round.Bo, "Cy").gameObject));
        Session.StepSeconds(0.5f);
        Assert.Equal("You cannot trade with them now", Notice(_round.Bo));
        Assert.True(_round.Refusals(string.Empty) > refused);

        // Ana, on the host, gives Bo wood: her own entries are the truth, his account counts what he got. Then,
        // in a second trade, she dies before anyone confirms: it ends, and Bo keeps what he has.
        int wood = Account("Bo", CatalogueItem.Wood);
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").inventory!.AddItemByItemData(Registry.itemManager!.GetItem(CatalogueItem.Wood), 5, -1, -1));
        Together("Ana", "Bo");
        Open("Ana", "Bo");
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").inventory!.CmdSetTradeOffer(HostileRound.Id(CatalogueItem.Wood), 5, -1));
        Session.StepSeconds(0.5f);
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").inventory!.CmdConfirmTrade(GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").inventory!.PlayerTradeView!.Version)));
        ConfirmOn(_round.Bo, "Bo");
        Session.StepSeconds(1f);
        Assert.Equal((wood + 5, wood + 5), (Held(_round.Bo, "Bo", CatalogueItem.Wood), Account("Bo", CatalogueItem.Wood)));
        Assert.Equal(0, GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").inventory!.GetItemNumByIndex(CatalogueItem.Wood)));

        Open("Bo", "Ana");
        GameSession.In(_round.Bo, () => HostileRound.On(_round.Bo, "Bo").inventory!.CmdSetTradeOffer(HostileRound.Id(CatalogueItem.Wood), 5, -1));
        Session.StepSeconds(0.5f);
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, "Ana").ApplyDamage(250, Vector3.UnitZ, -1, 0));
        Session.StepSeconds(1f);
        Assert.Null(View(_round.Bo, "Bo"));
        Assert.Equal((wood + 5, wood + 5), (Held(_round.Bo, "Bo", CatalogueItem.Wood), Account("Bo", CatalogueItem.Wood)));
        Assert.Empty(GameSession.In(_round.Host, () => PlayerTrades.Of(_round.Host).Deals));
        Assert.All(Session.Worlds, w => Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error));
    }

    /// <summary>The server hands a player items, as a pickup does: on the account and on the device.</summary>
    private void Give(string name, int index, int num) => GameSession.In(_round.Host, () =>
    {
        CharacterSystem c = HostileRound.On(_round.Host, name);
        ItemData item = Registry.itemManager!.GetItem(index)!;
        c.inventory!.CreditToOwner(item, num, -1);
        c.DeliverItem(item.ItemID, -1, num);
    });

    /// <summary>The server puts <paramref name="who"/> a step from <paramref name="next"/>.</summary>
    private void Together(string who, string next)
    {
        GameSession.In(_round.Host, () => HostileRound.On(_round.Host, who).ServerTeleport(HostileRound.On(_round.Host, next).transform.position + new Vector3(0f, 0f, 1.5f)));
        Session.StepSeconds(1f);
    }

    /// <summary>One asks, the other asks back: the trade is open on both.</summary>
    private void Open(string first, string second)
    {
        Ask(first, second);
        Ask(second, first);
        Session.StepSeconds(0.5f);
        Assert.NotNull(View(Device(first), first));
    }

    private void Ask(string from, string to)
    {
        World device = Device(from);
        GameSession.In(device, () => HostileRound.On(device, from).inventory!.CmdOfferTrade(HostileRound.On(device, to).gameObject));
        Session.StepSeconds(0.3f);
    }

    private World Device(string name) => name switch { "Bo" => _round.Bo, "Cy" => _round.Cy, _ => _round.Host };

    private void OfferOn(World device, string name, int index, int more) => GameSession.In(device, () =>
        PlayerTradeScreen.Offer(HostileRound.On(device, name).inventory!.GetItemCollectorByItemIndex(index)!, more));

    private static void ConfirmOn(World device, string name) => GameSession.In(device, () =>
    {
        CharacterInventory bag = HostileRound.On(device, name).inventory!;
        bag.CmdConfirmTrade(bag.PlayerTradeView!.Version);
    });

    private static TradeView? View(World device, string name) => GameSession.In(device, () => HostileRound.On(device, name).inventory!.PlayerTradeView);

    private static int Held(World device, string name, int index) => GameSession.In(device, () =>
        HostileRound.On(device, name).inventory!.Items.Where(e => e.ItemIndex == index).Sum(e => e.Num));

    private int Account(string name, int index) => GameSession.In(_round.Host, () => HostileRound.On(_round.Host, name).inventory!.ServerCopy!.Count(index));

    private static string Notice(World device) => GameSession.In(device, () => device.FindObjectOfType<InventoryNotice>()!.Current);

    private static GameObject Trade(World device) => Registry.Hud!.transform.Find(PlayerTradeScreen.Panel)!.gameObject;

    private static string Label(World device, string path) => GameSession.In(device, () => Trade(device).transform.Find(path)!.gameObject.GetComponent<Text>()!.text);
}
