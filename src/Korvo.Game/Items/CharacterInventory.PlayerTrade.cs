using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Network;

namespace Korvo.Game.Items;

// Trading between two players: one asks, the other asks back, both put items on the table and confirm, and the
// server swaps exactly what each offered and still carries. Every step is the server's, checked against its own
// account of both inventories and its own positions of both characters.
public partial class CharacterInventory
{
    /// <summary>How near two players stand to trade, as the server sees them.</summary>
    public const float PlayerTradeReach = 4f;

    /// <summary>Trade commands a client may send a second (offers change one line at a time).</summary>
    public const float TradeCommandsPerSecond = 10f;

    [System.NonSerialized]
    private CommandRate? _tradeRate;

    [System.NonSerialized]
    private TradeDeal? _deal;

    /// <summary>The owner's device: the trade it is in, or null.</summary>
    public TradeView? PlayerTradeView { get; private set; }

    /// <summary>The owner's device: who asked to trade last, and when (unscaled seconds).</summary>
    public string TradeAskedBy { get; private set; } = string.Empty;

    public float TradeAskedAt { get; private set; } = float.NegativeInfinity;

    /// <summary>The owner's device: the last message the server sent about this inventory (a localisation key and its value), and how many came.</summary>
    public (string Key, string Value) LastNotice { get; private set; } = (string.Empty, string.Empty);

    public int NoticeCount { get; private set; }

    /// <summary>
    /// Asks the partner's player to trade, or, when the partner asked first, opens the trade for both. The partner
    /// is a living player other than the sender, within <see cref="PlayerTradeReach"/> of it, in no other trade.
    /// </summary>
    public void CmdOfferTrade(GameObject? partner)
    {
        if (SendCommand(nameof(CmdOfferTrade), partner))
        {
            return;
        }

        if (!TradeRateAllows(nameof(CmdOfferTrade)))
        {
            return;
        }

        CharacterInventory? other = partner.IsAlive() && partner.GetComponent<CharacterSystem>() is { } c && c.inventory.IsAlive() ? c.inventory : null;
        if (!CanTradeWith(other, out string why))
        {
            CommandRefusals.Refuse(this, nameof(CmdOfferTrade), why);
            Tell("TradeNotPossible", string.Empty);
            return;
        }

        PlayerTrades trades = PlayerTrades.Of(CurrentWorld);
        if (trades.DealOf(this) != null || trades.DealOf(other) != null)
        {
            CommandRefusals.Refuse(this, nameof(CmdOfferTrade), "one of the two is trading already");
            Tell("TradeBusy", TraderName(other!));
            return;
        }

        float now = CurrentWorld.Time.time;
        if (trades.Asked(other!, this, now))
        {
            TradeDeal deal = trades.Open(other!, this);
            other!._deal = deal;
            _deal = deal;
            CurrentWorld.Log.Info($"Trade opened between {TraderName(other)} and {TraderName(this)}");
            SendTradeState(deal);
            return;
        }

        trades.Ask(this, other!, now);
        other!.TargetTradeAsked(other.OwnerLink!, TraderName(this));
        Tell("TradeAskSent", TraderName(other));
    }

    /// <summary>Puts <paramref name="num"/> pieces of an item the sender carries on its side of the table (0 takes it off).</summary>
    public void CmdSetTradeOffer(string itemid, int num, int numtag)
    {
        if (SendCommand(nameof(CmdSetTradeOffer), itemid, num, numtag))
        {
            return;
        }

        if (!TradeRateAllows(nameof(CmdSetTradeOffer)))
        {
            return;
        }

        if (_deal is not { } deal)
        {
            CommandRefusals.Refuse(this, nameof(CmdSetTradeOffer), "is in no trade");
            return;
        }

        ItemData? item = Catalogue?.GetItemDataByID(itemid);
        if (item == null || num < 0 || num > Holding(item))
        {
            CommandRefusals.Refuse(this, nameof(CmdSetTradeOffer), $"offers {num} of {itemid}, carries {(item == null ? 0 : Holding(item))}");
            Tell("TradeNotHeld", item?.ItemName ?? itemid);
            SendTradeState(deal);
            return;
        }

        if (!deal.OfferOf(this).Set(item.ItemIndex, num, numtag))
        {
            CommandRefusals.Refuse(this, nameof(CmdSetTradeOffer), $"offer already holds {TradeOffer.MaxLines} items");
            Tell("TradeOfferFull", string.Empty);
            SendTradeState(deal);
            return;
        }

        deal.Changed();
        SendTradeState(deal);
    }

    /// <summary>Confirms the offers as they stood at <paramref name="version"/>; once both have, the items change hands.</summary>
    public void CmdConfirmTrade(int version)
    {
        if (SendCommand(nameof(CmdConfirmTrade), version))
        {
            return;
        }

        if (!TradeRateAllows(nameof(CmdConfirmTrade)))
        {
            return;
        }

        if (_deal is not { } deal)
        {
            CommandRefusals.Refuse(this, nameof(CmdConfirmTrade), "is in no trade");
            return;
        }

        if (version != deal.Version)
        {
            // The partner changed the table after this device drew it: confirm again on what is there now.
            CommandRefusals.Refuse(this, nameof(CmdConfirmTrade), $"confirmed offer {version}, the table is at {deal.Version}");
            Tell("TradeChanged", TraderName(deal.Partner(this)));
            SendTradeState(deal);
            return;
        }

        deal.Confirm(this);
        if (deal.BothConfirmed)
        {
            CompleteTrade(deal);
        }
        else
        {
            SendTradeState(deal);
        }
    }

    /// <summary>Leaves the trade (or takes back an offer to trade); nothing changes hands.</summary>
    public void CmdCancelTrade()
    {
        if (SendCommand(nameof(CmdCancelTrade)))
        {
            return;
        }

        PlayerTrades.Of(CurrentWorld).Forget(this);
        if (_deal is { } deal)
        {
            CloseTrade(deal, "TradeCancelled");
        }
    }

    /// <summary>The owner's device: the trade as it stands now.</summary>
    public void TargetTradeState(NetworkConnection target, string partner, string mine, string theirs, bool mineConfirmed, bool theirsConfirmed, int version)
    {
        if (SendTarget(nameof(TargetTradeState), target, partner, mine, theirs, mineConfirmed, theirsConfirmed, version))
        {
            return;
        }

        PlayerTradeView = new TradeView(partner, TradeOffer.Parse(mine), TradeOffer.Parse(theirs), mineConfirmed, theirsConfirmed, version);
        TradeAskedBy = string.Empty;
    }

    /// <summary>The owner's device: the trade ended (done, cancelled, or cut off); the key says how.</summary>
    public void TargetTradeClosed(NetworkConnection target, string key, string partner)
    {
        if (SendTarget(nameof(TargetTradeClosed), target, key, partner))
        {
            return;
        }

        PlayerTradeView = null;
        Noticed(key, partner);
    }

    /// <summary>The owner's device: another player asks to trade.</summary>
    public void TargetTradeAsked(NetworkConnection target, string from)
    {
        if (SendTarget(nameof(TargetTradeAsked), target, from))
        {
            return;
        }

        TradeAskedBy = from;
        TradeAskedAt = CurrentWorld.Time.unscaledTime;
        Noticed("TradeAsked", from);
    }

    /// <summary>The owner's device: a message from the server about this inventory (why a move was refused), by localisation key.</summary>
    public void TargetInventoryNotice(NetworkConnection target, string key, string value)
    {
        if (SendTarget(nameof(TargetInventoryNotice), target, key, value))
        {
            return;
        }

        Noticed(key, value);
    }

    /// <summary>Server: a trade this inventory is in ends when either player dies, leaves or walks off.</summary>
    private void WatchTrade()
    {
        if (_deal is { } deal && !TradeStillPossible(deal, out string key))
        {
            CloseTrade(deal, key);
        }
    }

    protected override void OnDestroy()
    {
        EndTradeOnDestroy();
        base.OnDestroy();
    }

    private void EndTradeOnDestroy()
    {
        if (_deal is { } deal && World.Current is { } world)
        {
            PlayerTrades.Of(world).Forget(this);
            CloseTrade(deal, "TradeEnded");
        }
    }

    private bool TradeStillPossible(TradeDeal deal, out string key)
    {
        CharacterInventory partner = deal.Partner(this);
        key = "TradeEnded";
        if (!partner.IsAlive() || !partner.character.IsAlive() || !partner.character.IsAlive || !character.IsAlive() || !character.IsAlive)
        {
            return false;
        }

        key = "TradeTooFar";
        return Vector3.Distance(character.transform.position, partner.character.transform.position) <= PlayerTradeReach + TradeReachSlack;
    }

    private bool CanTradeWith(CharacterInventory? other, out string why)
    {
        why = string.Empty;
        if (other == null || other == this || !other.character.IsAlive() || !other.character.IsAlive || other.connectionToClient == null)
        {
            why = "the partner is no living player";
            return false;
        }

        if (!character.IsAlive() || !character.IsAlive)
        {
            why = "the sender is not alive";
            return false;
        }

        float reach = PlayerTradeReach + (commandSender != null ? TradeReachSlack : 0f);
        if (Vector3.Distance(character.transform.position, other.character.transform.position) > reach)
        {
            why = $"{TraderName(other)} is farther than {PlayerTradeReach} m";
            return false;
        }

        return true;
    }

    /// <summary>Server: what the owner carries of an item: the account for a remote client, the entries for the host's own player.</summary>
    private int Holding(ItemData item)
    {
        if (ServerCopy is { } copy)
        {
            return copy.Count(item);
        }

        int held = 0;
        foreach (ItemCollector entry in Items)
        {
            if (entry.Item != null && entry.Item.ItemID == item.ItemID)
            {
                held += entry.Num;
            }
        }

        return held;
    }

    private void CompleteTrade(TradeDeal deal)
    {
        if (!TradeStillPossible(deal, out string key))
        {
            CloseTrade(deal, key);
            return;
        }

        CharacterInventory partner = deal.Partner(this);

        // Something offered was dropped, used or spent since: the offer shrinks to what is there and both look again.
        if (CutToHeld(deal.First, deal.FirstOffer) | CutToHeld(deal.Second, deal.SecondOffer))
        {
            deal.Changed();
            SendTradeState(deal);
            Tell("TradeOfferCut", string.Empty);
            partner.Tell("TradeOfferCut", string.Empty);
            return;
        }

        Hand(deal.First, deal.Second, deal.FirstOffer);
        Hand(deal.Second, deal.First, deal.SecondOffer);
        CurrentWorld.Log.Info($"Trade done between {TraderName(deal.First)} ({deal.FirstOffer.ToText()}) and {TraderName(deal.Second)} ({deal.SecondOffer.ToText()})");
        CloseTrade(deal, "TradeDone");
    }

    private static bool CutToHeld(CharacterInventory side, TradeOffer offer)
    {
        bool cut = false;
        foreach (TradeLine line in offer.Lines.ToArray())
        {
            int held = Catalogue?.GetItem(line.ItemIndex) is { } item ? side.Holding(item) : 0;
            if (held < line.Num)
            {
                offer.Set(line.ItemIndex, held, line.NumTag);
                cut = true;
            }
        }

        return cut;
    }

    /// <summary>Moves an offer from one side to the other: out of the giver's account and device first, then to the receiver.</summary>
    private static void Hand(CharacterInventory giver, CharacterInventory receiver, TradeOffer offer)
    {
        foreach (TradeLine line in offer.Lines)
        {
            if (Catalogue?.GetItem(line.ItemIndex) is not { } item)
            {
                continue;
            }

            // Pieces of an item that does not stack are entries of their own: they go one by one.
            int chunk = item.Stack ? line.Num : 1;
            for (int given = 0; given < line.Num; given += chunk)
            {
                int numtag = line.NumTag;
                if (giver.ServerCopy is { } copy)
                {
                    if (!copy.TryTake(item, chunk, ref numtag))
                    {
                        break;
                    }
                }
                else if (giver.FindByID(item.ItemID) is { } entry)
                {
                    numtag = entry.NumTag;
                }
                else
                {
                    break;
                }

                giver.TargetTakeBack(giver.OwnerLink!, item.ItemID, chunk);
                receiver.CreditToOwner(item, chunk, numtag);
                receiver.character!.DeliverItem(item.ItemID, numtag, chunk);
            }
        }
    }

    private void SendTradeState(TradeDeal deal)
    {
        foreach (CharacterInventory side in new[] { deal.First, deal.Second })
        {
            CharacterInventory partner = deal.Partner(side);
            if (side.OwnerLink is { } link)
            {
                side.TargetTradeState(link, TraderName(partner), deal.OfferOf(side).ToText(), deal.OfferOf(partner).ToText(),
                    deal.ConfirmedBy(side), deal.ConfirmedBy(partner), deal.Version);
            }
        }
    }

    private static void CloseTrade(TradeDeal deal, string key)
    {
        if (World.Current is { } world)
        {
            PlayerTrades.Of(world).Close(deal);
        }

        foreach (CharacterInventory side in new[] { deal.First, deal.Second })
        {
            side._deal = null;
            if (side.IsAlive() && side.OwnerLink is { } link)
            {
                side.TargetTradeClosed(link, key, TraderName(deal.Partner(side)));
            }
        }
    }

    /// <summary>Server: tells the owner's device why something it asked for did not happen (or what did).</summary>
    public void Tell(string key, string value)
    {
        if (isServer && OwnerLink is { } link)
        {
            TargetInventoryNotice(link, key, value);
        }
    }

    private void Noticed(string key, string value)
    {
        LastNotice = (key, value);
        NoticeCount++;
    }

    private bool TradeRateAllows(string command)
    {
        _tradeRate ??= new CommandRate();
        return commandSender == null || _tradeRate.TryTake(CurrentWorld.Time.time, TradeCommandsPerSecond, TradeCommandsPerSecond)
            || CommandRefusals.Refuse(this, command, "trades faster than its rate");
    }

    /// <summary>The connection of the player that owns this inventory (the host's own for its player), or null for a bot or a box.</summary>
    private NetworkConnection? OwnerLink => isServer ? connectionToClient : null;

    private static string TraderName(CharacterInventory side) =>
        side.IsAlive() && side.character.IsAlive() && side.character.UserName.Length > 0 ? side.character.UserName : "?";
}
