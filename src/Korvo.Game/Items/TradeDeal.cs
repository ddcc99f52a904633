namespace Korvo.Game.Items;

/// <summary>
/// Server: a trade between two players' inventories. Each side has an offer and a confirmation; any change of
/// either offer moves <see cref="Version"/> on and takes both confirmations back, so nobody confirms what they did not see.
/// </summary>
public sealed class TradeDeal
{
    public TradeDeal(CharacterInventory first, CharacterInventory second)
    {
        First = first;
        Second = second;
    }

    public CharacterInventory First { get; }

    public CharacterInventory Second { get; }

    public TradeOffer FirstOffer { get; } = new();

    public TradeOffer SecondOffer { get; } = new();

    public bool FirstConfirmed { get; private set; }

    public bool SecondConfirmed { get; private set; }

    /// <summary>Moves on with every change of an offer; a confirmation names the version it saw.</summary>
    public int Version { get; private set; } = 1;

    public bool BothConfirmed => FirstConfirmed && SecondConfirmed;

    public CharacterInventory Partner(CharacterInventory side) => side == First ? Second : First;

    public TradeOffer OfferOf(CharacterInventory side) => side == First ? FirstOffer : SecondOffer;

    public bool ConfirmedBy(CharacterInventory side) => side == First ? FirstConfirmed : SecondConfirmed;

    public void Confirm(CharacterInventory side)
    {
        if (side == First)
        {
            FirstConfirmed = true;
        }
        else
        {
            SecondConfirmed = true;
        }
    }

    /// <summary>An offer changed: both must look again.</summary>
    public void Changed()
    {
        Version++;
        FirstConfirmed = false;
        SecondConfirmed = false;
    }
}
