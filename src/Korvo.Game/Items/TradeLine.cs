namespace Korvo.Game.Items;

/// <summary>One line of a trade offer: pieces of one catalogue item, and for a weapon the rounds in its magazine (-1: full).</summary>
public readonly record struct TradeLine(int ItemIndex, int Num, int NumTag);
