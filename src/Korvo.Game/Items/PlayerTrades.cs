using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// Server: the trades between players of one world and the offers to trade not answered yet. A player asks another;
/// when the other asks back (within <see cref="AskSeconds"/>) the trade opens for both. A player is in one trade at a time.
/// </summary>
public sealed class PlayerTrades
{
    /// <summary>How long an offer to trade waits for the other player's answer.</summary>
    public const float AskSeconds = 30f;

    private readonly List<TradeDeal> _deals = new();
    private readonly Dictionary<CharacterInventory, (CharacterInventory To, float At)> _asks = new();

    public static PlayerTrades Of(World world) => world.Services.GetOrCreate(() => new PlayerTrades());

    public IReadOnlyList<TradeDeal> Deals => _deals;

    public TradeDeal? DealOf(CharacterInventory? side)
    {
        foreach (TradeDeal deal in _deals)
        {
            if (deal.First == side || deal.Second == side)
            {
                return deal;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="from"/> asked <paramref name="to"/> to trade and the ask still stands.</summary>
    public bool Asked(CharacterInventory from, CharacterInventory to, float now) =>
        _asks.TryGetValue(from, out var ask) && ask.To == to && now - ask.At <= AskSeconds;

    public void Ask(CharacterInventory from, CharacterInventory to, float now) => _asks[from] = (to, now);

    public TradeDeal Open(CharacterInventory first, CharacterInventory second)
    {
        Forget(first);
        Forget(second);
        var deal = new TradeDeal(first, second);
        _deals.Add(deal);
        return deal;
    }

    public void Close(TradeDeal deal) => _deals.Remove(deal);

    /// <summary>Drops the asks made by or to an inventory (it traded, or left).</summary>
    public void Forget(CharacterInventory side)
    {
        _asks.Remove(side);
        var stale = new List<CharacterInventory>();
        foreach (KeyValuePair<CharacterInventory, (CharacterInventory To, float At)> ask in _asks)
        {
            if (ask.Value.To == side)
            {
                stale.Add(ask.Key);
            }
        }

        foreach (CharacterInventory from in stale)
        {
            _asks.Remove(from);
        }
    }
}
