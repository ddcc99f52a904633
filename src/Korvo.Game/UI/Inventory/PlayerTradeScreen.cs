using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI.Options;

namespace Korvo.Game.UI;

/// <summary>
/// The trade dialog between two players, and what the display says about the player's inventory from the server.
/// It sits on the display (always running): it opens the "PlayerTrade" panel when the server opens a trade, draws
/// both offers and both confirmations as the server last sent them, closes the panel when the trade ends, and takes
/// a panel the player closed as leaving the trade. Every change is a request to the server, which decides.
/// </summary>
public class PlayerTradeScreen : Behaviour
{
    public const string Panel = "PlayerTrade";
    public const string OfferType = "Offer";
    public const string PartnerOfferType = "PartnerOffer";

    /// <summary>How near another player must stand for the trade key to ask them (a little inside the server's reach).</summary>
    public const float AskReach = 3f;

    public GUITradeOfferLoader? Mine;
    public GUITradeOfferLoader? Theirs;
    public Text? Title;
    public Text? TheirsHeading;
    public Text? MineStatus;
    public Text? TheirsStatus;
    public Text? ConfirmCaption;

    private int _notices;
    private bool _shown;
    private TradeView? _cancelled;
    private TradeView? _drawn;

    protected override void Update()
    {
        if (InventoryScreen.PlayerInventory() is not { } inventory)
        {
            return;
        }

        if (inventory.NoticeCount != _notices)
        {
            _notices = inventory.NoticeCount;
            (string key, string value) = inventory.LastNotice;
            InventoryScreen.Notice(InventoryScreen.Word(key, ShownValue(value)));
        }

        PlayerHUDCanvas? hud = Korvo.Hud is { } h && h.IsAlive() ? h : null;
        TradeView? view = inventory.PlayerTradeView;
        if (view == null || hud == null)
        {
            if (_shown && hud != null && hud.IsPanelOpened(Panel))
            {
                hud.ClosePanelByName(Panel);
            }

            _shown = false;
            _cancelled = null;
            return;
        }

        if (view == _cancelled)
        {
            return;
        }

        if (!_shown)
        {
            hud.OpenPanelByName(Panel);
            _shown = true;
        }
        else if (!hud.IsPanelOpened(Panel))
        {
            // The player closed the dialog (its key, the X, or another panel): that leaves the trade.
            _cancelled = view;
            _shown = false;
            inventory.CmdCancelTrade();
            return;
        }

        if (view != _drawn)
        {
            Draw(view);
        }
    }

    private void Draw(TradeView view)
    {
        _drawn = view;
        Mine?.Show(view.Mine);
        Theirs?.Show(view.Theirs);
        Set(Title, InventoryScreen.Word("TradeTitle", view.Partner));
        Set(TheirsHeading, InventoryScreen.Word("TradeTheirOffer", view.Partner));
        Set(MineStatus, InventoryScreen.Word(view.MineConfirmed ? "TradeYouConfirmed" : "TradeYouNotConfirmed"));
        Set(TheirsStatus, InventoryScreen.Word(view.TheirsConfirmed ? "TradeTheyConfirmed" : "TradeTheyNotConfirmed", view.Partner));
        Set(ConfirmCaption, InventoryScreen.Word(view.MineConfirmed ? "TradeWaiting" : "TradeConfirm"));
    }

    /// <summary>A notice's value as shown: an item's name in the player's language; a player's name as it is.</summary>
    private static string ShownValue(string value) =>
        Korvo.itemManager is { } catalogue && catalogue.IsAlive() && catalogue.GetItemDataByName(value) is { } item ? InventoryScreen.ItemName(item) : value;

    /// <summary>Draws the dialog again in the current language.</summary>
    public void Redraw()
    {
        if (_drawn is { } view)
        {
            Draw(view);
        }
    }

    protected override void OnEnable() => Localisation.Table.LanguageChanged += Redraw;

    protected override void OnDisable() => Localisation.Table.LanguageChanged -= Redraw;

    private static void Set(Text? label, string text)
    {
        if (label.IsAlive())
        {
            label.text = text;
        }
    }

    /// <summary>Puts <paramref name="more"/> more of a carried entry's item on the player's side (no more than carried).</summary>
    public static void Offer(ItemCollector entry, int more)
    {
        if (InventoryScreen.PlayerInventory() is not { PlayerTradeView: { } view } inventory || entry.Item is not { } item)
        {
            InventoryScreen.Notice(InventoryScreen.Word("TradeOver"));
            return;
        }

        int held = 0;
        foreach (ItemCollector carried in inventory.Items)
        {
            if (carried.Item != null && carried.Item.ItemID == item.ItemID)
            {
                held += carried.Num;
            }
        }

        int offered = view.Mine.Count(item.ItemIndex);
        int total = System.Math.Min(held, offered + System.Math.Max(1, more));
        if (total <= offered)
        {
            InventoryScreen.Notice(InventoryScreen.Word("TradeAllOffered", InventoryScreen.ItemName(item)));
            return;
        }

        inventory.CmdSetTradeOffer(item.ItemID, total, entry.NumTag);
    }

    /// <summary>Takes an item off the player's side of the table.</summary>
    public static void Withdraw(int itemIndex)
    {
        if (InventoryScreen.PlayerInventory() is { PlayerTradeView: not null } inventory && Korvo.itemManager?.GetItem(itemIndex) is { } item)
        {
            inventory.CmdSetTradeOffer(item.ItemID, 0, -1);
        }
    }

    /// <summary>Confirms the table as drawn; the partner's items must fit first.</summary>
    public void Confirm()
    {
        if (InventoryScreen.PlayerInventory() is not { PlayerTradeView: { } view } inventory)
        {
            return;
        }

        foreach (TradeLine line in view.Theirs.Lines)
        {
            if (Korvo.itemManager?.GetItem(line.ItemIndex) is { } item && !inventory.AddItemTest(item, line.Num))
            {
                InventoryScreen.Notice(InventoryScreen.Word("InventoryFull"));
                return;
            }
        }

        inventory.CmdConfirmTrade(view.Version);
    }

    public void Cancel()
    {
        if (InventoryScreen.PlayerInventory() is { } inventory)
        {
            inventory.CmdCancelTrade();
        }
    }

    /// <summary>The nearest other living player within <see cref="AskReach"/> of the player, or null.</summary>
    public static CharacterSystem? NearestPartner(CharacterSystem me)
    {
        CharacterSystem? best = null;
        float bestDistance = AskReach;
        foreach (CharacterSystem other in World.Current!.FindObjectsOfType<CharacterSystem>())
        {
            if (other == me || !other.IsAlive() || !other.IsAlive || other.NetID < 0 || !other.gameObject.activeInHierarchy)
            {
                continue;
            }

            float distance = Vector3.Distance(other.transform.position, me.transform.position);
            if (distance <= bestDistance)
            {
                best = other;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>The trade key: asks the nearest player to trade (or answers their ask), or says nobody is near.</summary>
    public static void AskNearest()
    {
        if (InventoryScreen.Player() is not { } me || me.inventory is not { } inventory || !inventory.IsAlive())
        {
            return;
        }

        if (NearestPartner(me) is not { } partner)
        {
            InventoryScreen.Notice(InventoryScreen.Word("TradeNobody"));
            return;
        }

        inventory.CmdOfferTrade(partner.gameObject);
    }

    /// <summary>How often the prompt looks for the nearest player again (a search walks the whole scene).</summary>
    public const float PromptSearchSeconds = 0.25f;

    private CharacterSystem? _near;
    private float _nearAt = float.NegativeInfinity;

    /// <summary>The nearest player for the prompt: searched a few times a second, and dropped at once when no longer near.</summary>
    private CharacterSystem? Near(CharacterSystem me)
    {
        float now = CurrentWorld.Time.unscaledTime;
        if (now - _nearAt >= PromptSearchSeconds)
        {
            _nearAt = now;
            _near = NearestPartner(me);
        }

        return _near.IsAlive() && _near.IsAlive && Vector3.Distance(_near.transform.position, me.transform.position) <= AskReach ? _near : null;
    }

    /// <summary>The prompt for the trade key near another player: "[T] Trade with Cy", or the answer to their ask.</summary>
    public static string Prompt(CharacterSystem me)
    {
        CharacterSystem? partner = Korvo.Hud is { } hud && hud.IsAlive() && hud.GetComponent<PlayerTradeScreen>() is { } screen ? screen.Near(me) : NearestPartner(me);
        if (me.inventory is not { } inventory || inventory.PlayerTradeView != null || partner == null)
        {
            return string.Empty;
        }

        string key = KeyNames.ForAction(Control.GameActions.Trade);
        bool asked = inventory.TradeAskedBy == partner.UserName && World.Current!.Time.unscaledTime - inventory.TradeAskedAt <= PlayerTrades.AskSeconds;
        return InventoryScreen.Word(asked ? "HintTradeAnswer" : "HintTrade", key, partner.UserName);
    }
}
