namespace Korvo.Game.Items;

/// <summary>A player's device: the trade it is in as the server last told it (both offers, both confirmations).</summary>
public sealed record TradeView(string Partner, TradeOffer Mine, TradeOffer Theirs, bool MineConfirmed, bool TheirsConfirmed, int Version);
